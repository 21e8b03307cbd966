namespace Ringlet.Engine.Raylib;

/// <summary>
/// Opening a window with no display makes raylib's GLFW segfault instead of failing, so look first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The process exit code for "no display".</summary>
    public const int ExitCode = 3;

    public const string Message =
        "Ringlet: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run it under xvfb-run or on a desktop.";

    /// <summary>The one-line message to print when no window can be opened, or null when one can.</summary>
    public static string? MissingDisplayMessage() =>
        MissingDisplayMessage(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static string? MissingDisplayMessage(Func<string, string?> environment, bool usesX11OrWayland)
    {
        if (!usesX11OrWayland)
        {
            return null;
        }

        return string.IsNullOrWhiteSpace(environment("DISPLAY")) && string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
            ? Message
            : null;
    }
}
