namespace Ringlet.Engine.Raylib;

/// <summary>Runs the showcase in a window until it is closed or its time is up.</summary>
public static class ShowcaseRunner
{
    /// <returns>The process exit code: 0, <see cref="DisplayCheck.ExitCode"/> without a display, 1 when the shot failed.</returns>
    public static int Run(ShowcaseOptions options, TextWriter output, TextWriter error)
    {
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            error.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        using var host = RaylibHost.Open(options.Window, new WorldOptions { DataDirectory = options.DataDirectory });
        ShowcaseScene.Install(host);
        return host.Run(options.QuitAfterSeconds, options.ScreenshotPath, output, error);
    }
}
