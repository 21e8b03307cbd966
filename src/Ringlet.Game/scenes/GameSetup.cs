using Game.Level;
using Helpers;
using Helpers.Sdk;
using EnvironmentType = Helpers.Config.EnvironmentType;

namespace Game.Scenes;

/// <summary>
/// How the program starts the game: environment, configuration store, crash reporting, tools, and a level to play.
/// The opening scene binds the services among them in the project container.
/// </summary>
public sealed record GameSetup
{
    public EnvironmentType Environment { get; init; } = EnvironmentType.Production;

    /// <summary>The configuration store's base address (the program's --config-url); null keeps the settings file's.</summary>
    public string? ConfigUrlPrefix { get; init; }

    /// <summary>Show the debug options panel.</summary>
    public bool DebugPanel { get; init; }

    /// <summary>
    /// Write where the fingers and the result buttons are on screen, and each accepted tap and finished move, as
    /// "layout:", "tap:" and "move: done" log lines, for scripts that drive the program from outside.
    /// </summary>
    public bool ReportLayout { get; init; }

    /// <summary>A level record played for every level (the program's "--level FILE").</summary>
    public LevelContentData? LevelOverride { get; init; }

    /// <summary>Crash reporting, which the opening starts; none runs without it (tests that do not ask for one).</summary>
    public CrashReporter? CrashReporting { get; init; }

    /// <summary>The game's "today" (the daily puzzle's day); the machine's clock when none is given.</summary>
    public GameCalendar? Calendar { get; init; }

    /// <summary>The first scene: "Opening" for the game, "Editor" for the level editor.</summary>
    public string StartScene { get; init; } = "Opening";
}
