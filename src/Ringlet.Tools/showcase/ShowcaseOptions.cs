using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Tools.Showcase;

/// <summary>What the program asked of a showcase run.</summary>
public sealed record ShowcaseOptions
{
    /// <summary>Which scene (<see cref="ShowcaseRunner.Names"/>): "engine" unless named.</summary>
    public string Scene { get; init; } = "engine";

    public WindowOptions Window { get; init; } = new();

    /// <summary>Save the frame shown once <see cref="QuitAfterSeconds"/> have passed, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Close by itself after this many seconds of running; null runs until the window closes.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>The world's persistent data folder; null uses the engine's default.</summary>
    public string? DataDirectory { get; init; }
}
