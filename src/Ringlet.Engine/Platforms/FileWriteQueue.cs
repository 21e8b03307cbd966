namespace Ringlet.Engine.Platforms;

/// <summary>
/// Runs the game's file writes (a save flushed to the disk) away from the frame: on one worker thread, one at a
/// time, in the order they were asked for, so that the disk never stalls a frame. A write still waiting when a newer
/// one for the same file arrives is dropped, as only the latest content counts. <see cref="Flush"/> waits for every
/// write asked for so far (the program calls it before it exits). In immediate mode (tests, tools) each write runs
/// at once on the caller's thread.
/// </summary>
/// <remarks>
/// A write runs on the worker: it must touch only files and what it captured, never the game's objects; it
/// reports its outcome through state the game reads on its own thread.
/// </remarks>
public sealed class FileWriteQueue
{
    private readonly object _gate = new();
    private readonly List<(string? Key, Action Write)> _pending = new();
    private Thread? _worker;
    private bool _busy;

    /// <param name="background">Write on a worker; otherwise at once.</param>
    public FileWriteQueue(bool background) => Background = background;

    public bool Background { get; }

    /// <summary>Asks for <paramref name="write"/>, replacing one for the same <paramref name="key"/> that has not started.</summary>
    public void Enqueue(string key, Action write)
    {
        ArgumentNullException.ThrowIfNull(key);
        Add(key, write);
    }

    /// <summary>Asks for <paramref name="write"/> after those asked for before (an append: nothing replaces it).</summary>
    public void Enqueue(Action write) => Add(null, write);

    private void Add(string? key, Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (!Background)
        {
            write();
            return;
        }
        lock (_gate)
        {
            if (key is not null)
                _pending.RemoveAll(p => p.Key == key);
            _pending.Add((key, write));
            _worker ??= StartWorker();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every write asked for so far has run.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_pending.Count > 0 || _busy)
                Monitor.Wait(_gate);
        }
    }

    private Thread StartWorker()
    {
        // A background thread: a crash ends the program without waiting (the file being replaced stays whole, as
        // every write goes to a temporary file first); a normal exit flushes.
        var thread = new Thread(Run) { IsBackground = true, Name = "File writes", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private void Run()
    {
        while (true)
        {
            Action write;
            lock (_gate)
            {
                while (_pending.Count == 0)
                    Monitor.Wait(_gate);
                write = _pending[0].Write;
                _pending.RemoveAt(0);
                _busy = true;
            }
            try
            {
                write();
            }
            catch (Exception)
            {
                // A write reports its own failures; one that throws regardless must not end the writing of the rest.
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
