using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ringlet.App.Tests;

/// <summary>
/// The built program run as a child process, with its output lines collected as they arrive so a
/// test can wait for one (with a time-out, never a sleep).
/// </summary>
internal sealed class RingletProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _stdout = [];
    private readonly List<string> _stderr = [];
    private readonly TaskCompletionSource _stdoutClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _stderrClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RingletProcess(Process process)
    {
        _process = process;
    }

    public IReadOnlyList<string> Stdout
    {
        get
        {
            lock (_stdout)
            {
                return [.. _stdout];
            }
        }
    }

    public IReadOnlyList<string> Stderr
    {
        get
        {
            lock (_stderr)
            {
                return [.. _stderr];
            }
        }
    }

    /// <summary>The program's main assembly, as built next to the tests.</summary>
    public static string AppAssembly
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Ringlet.dll");
            if (!File.Exists(path) || !File.Exists(Path.Combine(AppContext.BaseDirectory, "Ringlet.runtimeconfig.json")))
            {
                throw new FileNotFoundException("the program was not built next to the tests", path);
            }

            return path;
        }
    }

    /// <summary>Starts <c>dotnet Ringlet.dll args</c> with the given environment changes (null removes a variable).</summary>
    public static RingletProcess StartApp(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        Start("dotnet", [AppAssembly, .. args], environment);

    /// <summary>
    /// Starts the program on a private X server (its one monitor <paramref name="screen"/> pixels, "WxH"): first line
    /// out is "xvfb: DISPLAY XAUTHORITY".
    /// </summary>
    public static RingletProcess StartAppUnderXvfb(IEnumerable<string> args, string screen = "1200x2000")
    {
        var inner = "echo \"xvfb: $DISPLAY $XAUTHORITY\"; exec dotnet \"$0\" \"$@\"";
        return Start("xvfb-run", ["-a", "-s", $"-screen 0 {screen}x24", "bash", "-c", inner, AppAssembly, .. args], null);
    }

    public static RingletProcess Start(string fileName, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var info = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DOTNET_NOLOGO"] = "1";
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                {
                    info.Environment.Remove(key);
                }
                else
                {
                    info.Environment[key] = value;
                }
            }
        }

        var process = new Process { StartInfo = info };
        var runner = new RingletProcess(process);
        process.OutputDataReceived += (_, e) => runner.OnLine(e.Data, runner._stdout, runner._stdoutClosed, collect: true);
        process.ErrorDataReceived += (_, e) => runner.OnLine(e.Data, runner._stderr, runner._stderrClosed, collect: false);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return runner;
    }

    /// <summary>Waits for an output line starting with <paramref name="prefix"/> and returns it.</summary>
    public string WaitForLine(string prefix, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_lines.TryTake(out var line, left))
            {
                throw new TimeoutException($"no line starting with '{prefix}'. {Describe()}");
            }

            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line;
            }
        }
    }

    /// <summary>Waits for the process to end and its output to drain; returns the exit code.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? DefaultTimeout))
        {
            Kill();
            throw new TimeoutException($"the program did not exit. {Describe()}");
        }

        Task.WaitAll([_stdoutClosed.Task, _stderrClosed.Task], TimeSpan.FromSeconds(10));
        return _process.ExitCode;
    }

    /// <summary>
    /// Kills the program (SIGKILL, the whole tree), lets its output drain, and returns the lines it wrote that no
    /// wait has taken yet: the program runs ahead of a test reading its lines.
    /// </summary>
    public List<string> KillAndDrain()
    {
        Kill();
        _process.WaitForExit(DefaultTimeout);
        Task.WaitAll([_stdoutClosed.Task, _stderrClosed.Task], TimeSpan.FromSeconds(10));
        var unread = new List<string>();
        while (_lines.TryTake(out var line))
        {
            unread.Add(line);
        }

        return unread;
    }

    public string Describe() =>
        $"stdout: [{string.Join(" | ", Stdout)}] stderr: [{string.Join(" | ", Stderr)}]";

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        _lines.Dispose();
    }

    private void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // never started or already gone
        }
    }

    private void OnLine(string? line, List<string> sink, TaskCompletionSource closed, bool collect)
    {
        if (line is null)
        {
            closed.TrySetResult();
            return;
        }

        lock (sink)
        {
            sink.Add(line);
        }

        if (collect)
        {
            try
            {
                _lines.Add(line);
            }
            catch (ObjectDisposedException)
            {
                // the test is done with this process
            }
        }
    }
}
