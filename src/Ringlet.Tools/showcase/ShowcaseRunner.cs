using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Tools.Showcase;

/// <summary>Runs one of the showcase scenes in a window until it is closed or its time is up.</summary>
public static class ShowcaseRunner
{
    /// <summary>The scenes, by the name the program's "--showcase" takes: the engine's is the default.</summary>
    public static readonly string[] Names = ["engine", "ui", "rendering", "puzzle"];

    /// <returns>The process exit code: 0, <see cref="DisplayCheck.ExitCode"/> without a display, 1 when the shot failed.</returns>
    public static int Run(ShowcaseOptions options, TextWriter output, TextWriter error)
    {
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            error.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        switch (options.Scene)
        {
            case "ui":
                return UiDemo.Run(options.QuitAfterSeconds, options.ScreenshotPath, output, error);
            case "rendering":
                return DemoScene.Run(output, error, options.QuitAfterSeconds, options.ScreenshotPath, options.Window);
        }

        using var host = RaylibHost.Open(options.Window, new WorldOptions { DataDirectory = options.DataDirectory });
        if (options.Scene == "puzzle")
        {
            host.ScenePass = host.Window.Track(new WorldRenderer(host.Renderer3D));
            host.Overlays.Add(host.Window.Track(new UiRenderer(host.Font)));
            PuzzleLookScene.Register(host.World);
            host.World.Scenes.LoadScene(PuzzleLookScene.SceneName);
        }
        else
        {
            ShowcaseScene.Install(host);
        }
        return host.Run(options.QuitAfterSeconds, options.ScreenshotPath, output, error);
    }
}
