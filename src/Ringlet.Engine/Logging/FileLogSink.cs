using System.Globalization;

namespace Ringlet.Engine.Logging;

/// <summary>
/// Appends timestamped lines to a log file. The previous run's file is kept beside it as "*.prev.log".
/// Write failures (a full disk) are reported once and otherwise ignored.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;
    private bool _failed;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (File.Exists(path))
                File.Copy(path, System.IO.Path.ChangeExtension(path, ".prev.log"), overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
            _failed = true;
        }
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        if (_writer is null || _failed)
            return;
        try
        {
            var stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
            var tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
            _writer.WriteLine($"{stamp} {tag} {message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _failed = true;
            Console.Error.WriteLine($"warning: log file writes stopped: {e.Message}");
        }
    }

    public void Dispose() => _writer?.Dispose();
}
