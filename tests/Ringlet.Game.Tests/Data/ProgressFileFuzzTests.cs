using System.Text;
using CsCheck;
using Helpers.User;

namespace Ringlet.Game.Tests.Data;

public class ProgressFileFuzzTests
{
    private const string ValidJson =
        """{"level":12,"coin":340,"mechanic_save_datas":[{"type":"MergeMechanic","times_played":11}],"user_id":"device","advertisement_id":null,"apps_flyer_id":null,"last_asked_version":"1.2"}""";

    // One edit of a byte string: overwrite, insert or delete a byte, or cut it short.
    private static readonly Gen<Func<byte[], byte[]>> Edit = Gen.OneOf(
        Gen.Select(Gen.Int, Gen.Byte, (at, value) => (Func<byte[], byte[]>)(b =>
        {
            if (b.Length == 0) return b;
            var c = (byte[])b.Clone();
            c[(int)((uint)at % b.Length)] = value;
            return c;
        })),
        Gen.Select(Gen.Int, Gen.Byte, (at, value) => (Func<byte[], byte[]>)(b =>
        {
            var i = (int)((uint)at % (b.Length + 1));
            return [.. b[..i], value, .. b[i..]];
        })),
        Gen.Int.Select(at => (Func<byte[], byte[]>)(b =>
        {
            if (b.Length == 0) return b;
            var i = (int)((uint)at % b.Length);
            return [.. b[..i], .. b[(i + 1)..]];
        })),
        Gen.Int.Select(at => (Func<byte[], byte[]>)(b => b[..(int)((uint)at % (b.Length + 1))])));

    private static Gen<byte[]> Mutated(byte[] start) => Edit.Array[1, 6].Select(edits =>
    {
        var bytes = start;
        foreach (var edit in edits)
            bytes = edit(bytes);
        return bytes;
    });

    // Half damaged files, half well-formed files around damaged JSON, so both readers get real work.
    private static readonly Gen<byte[]> ProgressFiles = Gen.OneOf(
        Mutated(ProgressFileCodec.Encode(ValidJson)),
        Mutated(Encoding.UTF8.GetBytes(ValidJson)).Select(text => ProgressFileCodec.Encode(Encoding.UTF8.GetString(text))));

    [Fact]
    public void Mutated_progress_files_never_make_the_readers_throw()
    {
        var decoded = 0;
        var parsed = 0;
        ProgressFiles.Sample(bytes =>
        {
            using var stream = new MemoryStream(bytes);
            var fromStream = ProgressFileCodec.TryDecode(stream, out var streamJson);
            Assert.Equal(fromStream, ProgressFileCodec.TryDecode(bytes, out var json));
            Assert.Equal(streamJson, json);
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

        Assert.True(decoded > 1000, $"only {decoded} files reached the JSON reader");
        Assert.True(parsed > 100, $"only {parsed} files parsed");
    }
}
