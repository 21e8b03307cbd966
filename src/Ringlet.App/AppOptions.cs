namespace Ringlet.App;

/// <summary>The program's options after parsing and checking.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public string Environment { get; init; } = "Production";
    public Uri? ConfigUrl { get; init; }
    public string? ScreenshotPath { get; init; }
    public double? QuitAfterSeconds { get; init; }
    public string? LevelFile { get; init; }
    public bool Editor { get; init; }
    public bool Debug { get; init; }
    public bool ReportLayout { get; init; }
    public bool Headless { get; init; }
    /// <summary>The window size the command line asked for (window-system pixels), overriding the remembered one.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public int? Autoplay { get; init; }

    /// <summary>Seconds of game time each window frame advances, drawn uncapped; null for real time.</summary>
    public double? FrameTime { get; init; }

    /// <summary>Where the screen tour saves its pictures; null for no tour.</summary>
    public string? ScreenTour { get; init; }
    /// <summary>The showcase scene to show instead of the game; null for the game.</summary>
    public string? Showcase { get; init; }
}
