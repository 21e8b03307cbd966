namespace Ringlet.Engine.Logging;

/// <summary>The engine's log: every line goes to all sinks (console, the log file, test recorders).</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly MemoryLogSink _tail = new(capacity: 200);

    public Log() => _sinks.Add(_tail);

    /// <summary>The most recent lines, kept for crash reports.</summary>
    public MemoryLogSink Tail => _tail;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(level, message);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with its log.
            }
        }
    }
}
