using System.Diagnostics;

namespace Ringlet.App.Tests;

/// <summary>The X server a program under xvfb-run got, for driving it with xdotool.</summary>
internal sealed record XServer(string Display, string Authority)
{
    /// <summary>Parses the "xvfb: DISPLAY XAUTHORITY" line the harness prints first.</summary>
    public static XServer FromLine(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new XServer(parts[1], parts.Length > 2 ? parts[2] : "");
    }

    /// <summary>Runs xdotool with the arguments and returns its output; fails the test on an error.</summary>
    public string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = Display;
        info.Environment["XAUTHORITY"] = Authority;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
        return output.Result.Trim();
    }

    /// <summary>The id of the window titled exactly <paramref name="title"/>, waiting for it to appear.</summary>
    public string FindWindow(string title) => Xdotool("search", "--sync", "--name", $"^{title}$").Split('\n')[0].Trim();

    /// <summary>
    /// A left click at window coordinates. The press is held for a moment: raylib samples the
    /// buttons once a frame and misses an instant click.
    /// </summary>
    public void Click(string window, int x, int y) =>
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
}
