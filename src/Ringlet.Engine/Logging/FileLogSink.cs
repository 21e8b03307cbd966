using System.Globalization;

namespace Ringlet.Engine.Logging;

/// <summary>
/// Appends timestamped lines to a log file. The previous run's file is kept beside it as "*.prev.log".
/// Write failures (a full disk) are reported once and otherwise ignored.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly Stream? _stream;
    private readonly TextWriter _error;
    private bool _failed;

    public FileLogSink(string path) : this(path, null, Console.Error)
    {
    }

    /// <param name="stream">Where the lines go instead of the file (tests); the file is then not touched.</param>
    /// <param name="error">Where the sink's own troubles are told.</param>
    internal FileLogSink(string path, Stream? stream, TextWriter error)
    {
        Path = path;
        _error = error;
        try
        {
            if (stream is null)
            {
                var dir = System.IO.Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                    Directory.CreateDirectory(dir);
                // Only a real file is kept as the previous log; a FIFO or device in its place would never end.
                var kind = DataFile.KindOf(path);
                if (kind == DataFile.Kind.Regular)
                    File.Copy(path, System.IO.Path.ChangeExtension(path, ".prev.log"), overwrite: true);
                else if (kind == DataFile.Kind.Other)
                    DataFile.SetAside(path);
                // Unbuffered below the writer: what the writer could not flush is all there is to lose at exit.
                stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            }
            _stream = stream;
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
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
            _error.WriteLine($"warning: log file writes stopped: {e.Message}");
        }
    }

    /// <summary>Closes the file. A log that cannot be flushed (a full disk) is told on standard error; it never fails the run.</summary>
    public void Dispose()
    {
        if (_writer is null)
            return;
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _error.WriteLine($"warning: the log file {Path} could not be flushed at exit: {e.Message}");
            try
            {
                _stream?.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
            }
        }
    }
}
