/*
 * Pins the byte layout of the progress file and the reader's strictness about it.
 * ProgressFileCodec wraps a JSON text in a binary string record: a 17-byte header, a record type
 * and object id, a length prefix at offset 22, the UTF-8 text and one end byte. Tests go through
 * Encode and then TryDecode, compare the bytes with literals, or hand them to the platform's own
 * NRBF decoder. UserProgress forms the layer above, which decides whether the decoded text
 * describes a player.
 */
using System.Formats.Nrbf;
using System.Text;
using Game.Level;
using Helpers.User;

namespace Ringlet.Game.Tests.Data;

public class ProgressFileCodecTests
{
    [Fact]
    public void Encode_writes_the_header_the_string_record_and_the_end_record()
    {
        var bytes = ProgressFileCodec.Encode("{}");
        Assert.Equal(new byte[]
        {
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00,
            0x02, (byte)'{', (byte)'}',
            0x0B,
        }, bytes);
    }

    /// <summary>
    /// Each length byte carries seven bits, lowest group first, with the top bit set while more
    /// follow. For example 200 = 1 * 128 + 72 gives 0x48 | 0x80 = 0xC8 and then 0x01. The rows sit
    /// on both sides of the points where another byte is needed.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void The_length_is_the_UTF8_byte_count_in_seven_bit_groups(int byteCount, byte[] lengthBytes)
    {
        // With two-byte characters the character count differs from the byte count. A codec that
        // counted characters would write 100 instead of 200 and fail here.
        var text = new string('é', byteCount / 2) + new string('a', byteCount % 2); // two bytes per é
        var bytes = ProgressFileCodec.Encode(text);

        Assert.Equal(lengthBytes, bytes[22..(22 + lengthBytes.Length)]);
        Assert.Equal(22 + lengthBytes.Length + byteCount + 1, bytes.Length);
        Assert.True(ProgressFileCodec.TryDecode(bytes, out var back));
        Assert.Equal(text, back);
    }

    [Fact]
    public void The_bytes_are_a_string_record_to_the_standard_decoder()
    {
        const string json = """{"level":3,"user_id":"Ünïcødé ✓"}""";
        using var stream = new MemoryStream(ProgressFileCodec.Encode(json));
        // The stream has to stay open because its position is read afterwards. Position equal to
        // length shows that the decoder consumed the end record too and found nothing left over.
        var record = NrbfDecoder.Decode(stream, leaveOpen: true);
        var text = Assert.IsAssignableFrom<PrimitiveTypeRecord<string>>(record);
        Assert.Equal(json, text.Value);
        Assert.Equal(stream.Length, stream.Position);
    }

    /// <summary>
    /// The edits rely on the fixed offsets and on the 11-byte text {"level":1}, whose length fits
    /// the single byte at 22. One too many swallows the end record as text; one too few leaves the
    /// closing brace where the end record belongs. The padded form 0x8B 0x00 still means 11 but is
    /// not the shortest spelling. A changed seed of 128 bytes or more would shift these offsets.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "header only", b => b[..17] },
        { "no end record", b => b[..^1] },
        { "trailing byte", b => [.. b, 0x0B] },
        { "wrong end record", b => With(b, ^1, 0x0C) },
        { "wrong header record", b => With(b, 0, 0x01) },
        { "root id 2", b => With(b, 1, 0x02) },
        { "header id 0", b => With(b, 5, 0x00) },
        { "major version 2", b => With(b, 9, 0x02) },
        { "minor version 1", b => With(b, 13, 0x01) },
        { "not a string record", b => With(b, 17, 0x07) },
        { "object id 2", b => With(b, 18, 0x02) },
        { "length too long", b => With(b, 22, (byte)(b[22] + 1)) },
        { "length too short", b => With(b, 22, (byte)(b[22] - 1)) },
        { "padded length", b => [.. b[..22], (byte)(b[22] | 0x80), 0x00, .. b[23..]] },
        { "invalid UTF-8", b => With(b, 23, 0xFF) },
        { "six-byte length", b => [.. b[..22], 0x80, 0x80, 0x80, 0x80, 0x80, 0x01, .. b[23..]] },
    };

    /// <summary>
    /// Edits a copy, so the caller's array stays as it was; Index allows counting from the end, as
    /// in ^1.
    /// </summary>
    private static byte[] With(byte[] bytes, Index index, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] = value;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Anything_but_the_exact_form_is_refused(string damage, Func<byte[], byte[]> corrupt)
    {
        var bytes = corrupt(ProgressFileCodec.Encode("""{"level":1}"""));
        Assert.False(ProgressFileCodec.TryDecode(bytes, out var json), damage);
        Assert.Null(json);
    }

    [Fact]
    public void A_stream_decodes_like_its_bytes()
    {
        // 20000 needs a three-byte length. Cutting five bytes removes the end record and four
        // characters, while the prefix still promises 20000.
        var bytes = ProgressFileCodec.Encode(new string('x', 20000));
        using var stream = new MemoryStream(bytes);
        Assert.True(ProgressFileCodec.TryDecode(stream, out var json));
        Assert.Equal(20000, json!.Length);
        using var cut = new MemoryStream(bytes[..^5]);
        Assert.False(ProgressFileCodec.TryDecode(cut, out _));
    }

    [Fact]
    public void A_file_holding_null_or_an_empty_text_decodes_but_is_no_player()
    {
        // The codec judges only the wrapping, so both texts decode; refusing them is left to
        // UserProgress.TryParse.
        foreach (var text in new[] { "null", "" })
        {
            Assert.True(ProgressFileCodec.TryDecode(ProgressFileCodec.Encode(text), out var json));
            Assert.False(UserProgress.TryParse(json, out _));
        }
    }

    [Fact]
    public void Progress_survives_a_save_and_load()
    {
        var progress = new UserProgress { Level = 42, CoinAmount = 1234, UserId = "device-1", LastAskedAppVersion = "1.6" };
        progress.MechanicSaveDatas.Add(new MechanicSaveData(MechanicType.MergeMechanic) { TimesPlayed = 41 });

        Assert.True(ProgressFileCodec.TryDecode(ProgressFileCodec.Encode(progress.ToJson()), out var json));
        Assert.True(UserProgress.TryParse(json, out var back));
        Assert.Equal(progress.ToJson(), back!.ToJson());
        // Equal byte and character counts show that this saved JSON is pure ASCII.
        Assert.Equal(Encoding.UTF8.GetByteCount(json!), json!.Length);
    }
}
