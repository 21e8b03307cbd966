/*
 * Runs an assembly under dotnet and turns its standard output into a timed list that a caller can
 * wait on. The output callback set up at the start appends each line with its elapsed milliseconds
 * and wakes the waiter, which scans the list for a prefix; disposal ends the child. The callback
 * runs on another thread, so the list is touched only under its own lock.
 */
using System.Diagnostics;

namespace Ringlet.Bench;

/// <summary>A child process whose output lines are read as they come, each stamped with the time since its start.</summary>
internal sealed class ChildRun : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<(double Ms, string Line)> _lines = [];

    private ChildRun(Process process, Stopwatch clock)
    {
        _process = process;
        _clock = clock;
    }

    /// <summary>The program and this bench are built side by side: both run as `dotnet NAME.dll`.</summary>
    public static ChildRun Start(string assembly, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.Environment["DOTNET_NOLOGO"] = "1";
        var process = new Process { StartInfo = info };
        var clock = new Stopwatch();
        var run = new ChildRun(process, clock);
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data is null)
                return;
            lock (run._lines)
            {
                run._lines.Add((clock.Elapsed.TotalMilliseconds, e.Data));
                Monitor.PulseAll(run._lines);
            }
        };
        // Redirected errors must be drained, or a child that fills the pipe would block; the text
        // is dropped.
        process.ErrorDataReceived += (_, _) => { };
        // Runs before the process starts, so each stamp includes the launch.
        clock.Start();
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    public int ProcessId => _process.Id;

    /// <summary>Ms from the start to the first line starting with <paramref name="prefix"/>, with the line; throws after the timeout.</summary>
    public (double Ms, string Line) WaitFor(string prefix, double timeoutSeconds = 120)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        lock (_lines)
        {
            // Each call scans from the first line, so one that arrived before the call still
            // matches, with its own stamp.
            var seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                {
                    if (_lines[seen].Line.StartsWith(prefix, StringComparison.Ordinal))
                        return _lines[seen];
                }
                var left = deadline - DateTime.UtcNow;
                // Gives up before the deadline if the child has exited and another 500 ms bring no
                // line, which leaves time for output still in the pipe.
                if (left <= TimeSpan.Zero || (_process.HasExited && seen == _lines.Count && !Monitor.Wait(_lines, 500)))
                    throw new TimeoutException($"no line starting with '{prefix}' from {_process.StartInfo.ArgumentList[0]}");
                // Waiting releases the lock so the callback can add lines; the one-second cap lets
                // a silent child's exit be noticed.
                Monitor.Wait(_lines, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
