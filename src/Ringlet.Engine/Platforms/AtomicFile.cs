namespace Ringlet.Engine.Platforms;

/// <summary>
/// Writes a file so that a crash mid-write never leaves it half written: a temporary file made new (never opened
/// through a link left in its place), flushed, then renamed over the file.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = DataFile.CreateNew(temp))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (backupPath is not null && File.Exists(path))
            File.Copy(path, backupPath, overwrite: true);
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);
}
