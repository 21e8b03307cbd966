using System.Text;
using CsCheck;

namespace Ringlet.Game.Tests.DataStore;

/// <summary>Generators of damaged copies of good inputs: a few edits each, so most results are nearly right.</summary>
public static class Mutations
{
    // Pieces that turn JSON into its awkward cousins: wrong kinds, huge numbers, nulls, broken nesting.
    private static readonly string[] Fragments =
    [
        "null", "\"", "{", "}", "[", "]", ",", ":", "-", "1e400", "-1e400", "99999999999999999999", "2147483648", "true",
        "\"x\"", "\u0000", "\\", "\\u12", "0.5", "-1", "{\"a\":[", "]}", "NaN", "\"MergeMechanic\"", "\"level\":", "[[[[[[[[",
        "\"type\":7", "\"mechanics\":null", "\uFFFF", "\uD800", " ",
        // Numbers at and beyond the bounds of what the game takes.
        "0", "-2147483648", "1000001", "1e-12", "[]", "[99]",
    ];

    private static readonly Gen<Func<string, string>> TextEdit = Gen.OneOf(
        // delete a stretch
        Gen.Select(Gen.Int, Gen.Int[1, 12], (at, length) => (Func<string, string>)(s =>
        {
            if (s.Length == 0) return s;
            var i = (int)((uint)at % s.Length);
            return s.Remove(i, Math.Min(length, s.Length - i));
        })),
        // insert a fragment
        Gen.Select(Gen.Int, Gen.Int[0, Fragments.Length - 1], (at, f) => (Func<string, string>)(s =>
            s.Insert((int)((uint)at % (s.Length + 1)), Fragments[f]))),
        // replace a stretch with a fragment
        Gen.Select(Gen.Int, Gen.Int[1, 8], Gen.Int[0, Fragments.Length - 1], (at, length, f) => (Func<string, string>)(s =>
        {
            if (s.Length == 0) return Fragments[f];
            var i = (int)((uint)at % s.Length);
            return s.Remove(i, Math.Min(length, s.Length - i)).Insert(i, Fragments[f]);
        })),
        // repeat a stretch
        Gen.Select(Gen.Int, Gen.Int[1, 30], (at, length) => (Func<string, string>)(s =>
        {
            if (s.Length == 0) return s;
            var i = (int)((uint)at % s.Length);
            var piece = s.Substring(i, Math.Min(length, s.Length - i));
            return s.Insert(i, piece);
        })),
        // cut short
        Gen.Int.Select(at => (Func<string, string>)(s => s[..(int)((uint)at % (s.Length + 1))])));

    private static readonly Gen<Func<byte[], byte[]>> ByteEdit = Gen.OneOf(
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

    /// <summary>The seed itself now and then, otherwise one to five edits of it.</summary>
    public static Gen<string> Text(string seed) => Gen.Frequency(
        (1, Gen.Const(seed)),
        (12, TextEdit.Array[1, 5].Select(edits =>
        {
            var text = seed;
            foreach (var edit in edits)
                text = edit(text);
            return text;
        })));

    public static Gen<byte[]> Bytes(byte[] seed) => ByteEdit.Array[1, 6].Select(edits =>
    {
        var bytes = seed;
        foreach (var edit in edits)
            bytes = edit(bytes);
        return bytes;
    });

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
