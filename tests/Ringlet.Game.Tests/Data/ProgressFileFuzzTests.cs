/*
 * Feeds randomly damaged progress files to the codec and then to the JSON reader, neither of which
 * may throw. Every sample goes through both TryDecode overloads, which must agree on result and
 * text, and decoded text goes on to UserProgress.TryParse.
 */
using System.Text;
using CsCheck;
using Helpers.User;
using Ringlet.Game.Tests.DataStore;

namespace Ringlet.Game.Tests.Data;

public class ProgressFileFuzzTests
{
    private const string ValidJson =
        """{"level":12,"coin":340,"mechanic_save_datas":[{"type":"MergeMechanic","times_played":11}],"user_id":"device","advertisement_id":null,"apps_flyer_id":null,"last_asked_version":"1.2"}""";

    // Half damaged files, half well-formed files around damaged JSON, so both readers get real work.
    private static readonly Gen<byte[]> ProgressFiles = Gen.OneOf(
        Mutations.Bytes(ProgressFileCodec.Encode(ValidJson)),
        Mutations.Bytes(Encoding.UTF8.GetBytes(ValidJson)).Select(text => ProgressFileCodec.Encode(Encoding.UTF8.GetString(text))));

    [Fact]
    public void Mutated_progress_files_never_make_the_readers_throw()
    {
        // CsCheck runs samples on several threads, so these shared counters are raised with
        // Interlocked.
        var decoded = 0;
        var parsed = 0;
        ProgressFiles.Sample(bytes =>
        {
            using var stream = new MemoryStream(bytes);
            var fromStream = ProgressFileCodec.TryDecode(stream, out var streamJson);
            Assert.Equal(fromStream, ProgressFileCodec.TryDecode(bytes, out var json));
            Assert.Equal(streamJson, json);
            // A refusal is a valid outcome for a damaged file.
            if (!fromStream)
                return;
            Interlocked.Increment(ref decoded);
            if (UserProgress.TryParse(json, out var progress))
            {
                Interlocked.Increment(ref parsed);
                Assert.NotNull(progress!.MechanicSaveDatas);
                Assert.DoesNotContain(null, progress.MechanicSaveDatas);
            }
        }, iter: 5000);

        // These floors stop the test from passing emptily. About half of the 5000 samples are
        // properly wrapped, so far more than 1000 should decode.
        Assert.True(decoded > 1000, $"only {decoded} files reached the JSON reader");
        Assert.True(parsed > 100, $"only {parsed} files parsed");
    }
}
