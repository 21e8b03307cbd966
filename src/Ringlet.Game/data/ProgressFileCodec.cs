using System.Buffers.Binary;
using System.Text;

namespace Helpers.User;

/// <summary>
/// The byte form of the progress file: the JSON text as a single string object in MS-NRBF (serialization
/// header, one string record, message end). Written and read by hand so that nothing but this exact form,
/// and nothing that could instantiate types, is ever accepted.
/// </summary>
public static class ProgressFileCodec
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte BinaryObjectString = 0x06;
    private const byte MessageEnd = 0x0B;
    private const int RootId = 1;
    private const int HeaderId = -1;
    private const int MajorVersion = 1;
    private const int MinorVersion = 0;
    private const int ObjectId = 1;

    private const int PrefixLength = 22; // header (17) + record type (1) + object id (4)

    /// <summary>Files larger than this are not progress files; they are refused without being read whole.</summary>
    public const int MaximumFileLength = 16 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var textLength = Encoding.UTF8.GetByteCount(json);
        var lengthSize = SevenBitSize(textLength);
        var bytes = new byte[PrefixLength + lengthSize + textLength + 1];

        var span = bytes.AsSpan();
        span[0] = SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], RootId);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], HeaderId);
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], MajorVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], MinorVersion);
        span[17] = BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], ObjectId);

        var position = PrefixLength;
        var value = (uint)textLength;
        while (value >= 0x80)
        {
            span[position++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[position++] = (byte)value;

        Encoding.UTF8.GetBytes(json, span.Slice(position, textLength));
        span[^1] = MessageEnd;
        return bytes;
    }

    /// <summary>Reads the JSON text back; false for anything but the exact form <see cref="Encode"/> writes.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out string? json)
    {
        json = null;
        if (bytes.Length < PrefixLength + 2)
            return false;

        if (bytes[0] != SerializedStreamHeader
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[1..]) != RootId
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[5..]) != HeaderId
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[9..]) != MajorVersion
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[13..]) != MinorVersion
            || bytes[17] != BinaryObjectString
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[18..]) != ObjectId)
        {
            return false;
        }

        if (!TryReadSevenBit(bytes[PrefixLength..], out var textLength, out var lengthSize))
            return false;

        var textStart = PrefixLength + lengthSize;
        // The text must fill the rest exactly, with the end record as the very last byte.
        if ((long)textStart + textLength + 1 != bytes.Length || bytes[^1] != MessageEnd)
            return false;

        try
        {
            json = StrictUtf8.GetString(bytes.Slice(textStart, textLength));
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        return true;
    }

    /// <summary>Reads the stream to its end (refusing more than <see cref="MaximumFileLength"/> bytes) and decodes it.</summary>
    public static bool TryDecode(Stream stream, out string? json)
    {
        ArgumentNullException.ThrowIfNull(stream);
        json = null;
        if (stream.CanSeek && stream.Length - stream.Position > MaximumFileLength)
            return false;

        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaximumFileLength)
                return false;
            buffer.Write(chunk, 0, read);
        }
        return TryDecode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), out json);
    }

    private static int SevenBitSize(int value)
    {
        var size = 1;
        for (var v = (uint)value; v >= 0x80; v >>= 7)
            size++;
        return size;
    }

    // Canonical 7-bit length only (no padding bytes), at most five bytes, not above int.MaxValue.
    private static bool TryReadSevenBit(ReadOnlySpan<byte> bytes, out int value, out int size)
    {
        value = 0;
        size = 0;
        uint result = 0;
        for (var i = 0; i < 5; i++)
        {
            if (i >= bytes.Length)
                return false;
            var b = bytes[i];
            if (i == 4 && b > 0x07)
                return false; // more than 31 bits
            result |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                if (i > 0 && b == 0)
                    return false;
                value = (int)result;
                size = i + 1;
                return true;
            }
        }
        return false;
    }
}
