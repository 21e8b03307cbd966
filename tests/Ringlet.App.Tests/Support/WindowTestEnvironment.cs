using System.Diagnostics;

namespace Ringlet.App.Tests;

/// <summary>
/// What the real-window tests need from the machine: xvfb-run and xdotool. Without them the tests
/// skip with the reason, except in CI, which installs them, where their absence is a failure.
/// </summary>
internal static class WindowTestEnvironment
{
    private static readonly Lazy<string?> s_missing = new(FindMissingTools);

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips (or, in CI, fails) the calling test when the tools are missing.</summary>
    public static void RequireXvfb()
    {
        if (s_missing.Value is not { } missing)
        {
            return;
        }

        var reason = $"window tests need {missing} on the PATH (.ci/run installs them with apt-get)";
        if (InCi)
        {
            Assert.Fail(reason);
        }

        Skip.If(true, reason);
    }

    /// <summary>Skips (or, in CI, fails) the calling test when <paramref name="tool"/> is not on the PATH.</summary>
    public static void RequireTool(string tool)
    {
        if (FindOnPath(tool) is not null)
        {
            return;
        }

        var reason = $"this window test needs {tool} on the PATH (.ci/run installs it with apt-get)";
        if (InCi)
        {
            Assert.Fail(reason);
        }

        Skip.If(true, reason);
    }

    public static string? FindOnPath(string tool)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static string? FindMissingTools()
    {
        var missing = new List<string>();
        foreach (var tool in (string[])["xvfb-run", "Xvfb", "xdotool", "xauth"])
        {
            if (FindOnPath(tool) is null)
            {
                missing.Add(tool);
            }
        }

        return missing.Count == 0 ? null : string.Join(", ", missing);
    }
}
