using System.Globalization;
using System.Runtime.InteropServices;

namespace Ringlet.Engine.Platforms;

/// <summary>
/// Reading the files of the data folder as what they are: anything put there from outside. Only regular files are
/// read (a FIFO would block the start for ever, a device like /dev/zero never ends), never more than a cap, and a
/// file that cannot be used is moved aside under a name that no earlier copy holds, never deleted.
/// </summary>
public static class DataFile
{
    /// <summary>Cap of the small files: preferences, device id, debug settings, markers.</summary>
    public const int SmallFileLimit = 4 * 1024 * 1024;

    /// <summary>What a path holds, as far as reading it is concerned.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        /// <summary>A directory, FIFO, socket or device: never opened.</summary>
        Other,
    }

    /// <summary>The kind of the file at <paramref name="path"/>, following symbolic links.</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path))
            return Kind.Other;
        if (!File.Exists(path))
            return Kind.Missing;
        if (OperatingSystem.IsLinux() && LinuxFileType(path) is { } type)
            return type == LinuxRegularFile ? Kind.Regular : Kind.Other;
        return Kind.Regular;
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. False with <paramref name="problem"/>
    /// empty when there is no file; false with the reason when there is one that cannot be used.
    /// </summary>
    public static bool TryReadAllBytes(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = string.Empty;
        switch (KindOf(path))
        {
            case Kind.Missing:
                return false;
            case Kind.Other:
                problem = "it is not a regular file";
                return false;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file";
                return false;
            }
            if (stream.Length > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return false;
            }
            // The length is only a hint: read at most one byte past the cap, whatever the file claims.
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    problem = TooLarge(maxBytes);
                    return false;
                }
                buffer.Write(chunk, 0, read);
            }
            bytes = buffer.ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>As <see cref="TryReadAllBytes"/>, decoded as UTF-8 (a leading byte-order mark dropped).</summary>
    public static bool TryReadAllText(string path, int maxBytes, out string text, out string problem)
    {
        text = string.Empty;
        if (!TryReadAllBytes(path, maxBytes, out var bytes, out problem))
            return false;
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        text = System.Text.Encoding.UTF8.GetString(span);
        return true;
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (file, directory, FIFO, link) to "path.unreadable-time", with a
    /// number added when that name is taken, so an earlier set-aside copy is never overwritten. Null when it cannot be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        var stamp = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 1; Exists(aside); n++)
            aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> as a new file for writing: whatever stands there (a stale temporary file, or a
    /// symbolic link planted in its place) is removed first, and the file is created exclusively, so a write never
    /// follows a link somewhere else.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        if (Exists(path))
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
                throw new IOException("'" + path + "' is a directory.");
            File.Delete(path);
        }
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>True when anything at all stands at <paramref name="path"/>, a dangling link included.</summary>
    public static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static string TooLarge(int maxBytes) =>
        "it is larger than " + maxBytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes";

    // statx has one layout on every Linux architecture; its file type sits in the top bits of stx_mode (offset 28).
    private const int LinuxRegularFile = 0x8000;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private static bool _statxMissing;

    private static unsafe int? LinuxFileType(string path)
    {
        if (_statxMissing)
            return null;
        var buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return null;
        }
        return *(ushort*)(buffer + 28) & 0xF000;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
