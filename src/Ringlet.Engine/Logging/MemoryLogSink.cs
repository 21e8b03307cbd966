/*
 * Holds the most recent log lines in a queue that is locked for every access, while searches run
 * on a snapshot array, so they neither block writers for long nor see the queue change under them.
 */
namespace Ringlet.Engine.Logging;

/// <summary>Keeps the last lines in memory (tests read them; crash reports quote them).</summary>
public sealed class MemoryLogSink(int capacity = 10_000) : ILogSink
{
    private readonly Queue<(LogLevel Level, string Message)> _lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Enqueue((level, message));
            while (_lines.Count > capacity)
                _lines.Dequeue();
        }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines)
            _lines.Clear();
    }
}
