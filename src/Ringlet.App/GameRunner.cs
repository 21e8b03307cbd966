using System.Globalization;
using Game.Autoplay;
using Game.Level;
using Game.Scenes;
using Game.Views;
using Helpers.Config;
using Helpers.Sdk;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;
using EnvironmentType = Helpers.Config.EnvironmentType;

namespace Ringlet.App;

/// <summary>Runs the game: in a window, or headless as fast as the machine allows.</summary>
public static class GameRunner
{
    public const string LogFileName = "ringlet.log";

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? DataDirectory.Default("Ringlet"));
        LevelContentData? level = null;
        if (options.LevelFile is { } file)
        {
            if (!LevelFile.TryLoad(file, out level, out var problem))
            {
                error.WriteLine($"Ringlet: {file}: {problem}");
                return 1;
            }
            // A level tried from a file must not move the player's own progress.
            dataDir = Path.Combine(dataDir, "level-play");
        }

        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Ringlet: cannot use the data folder {dataDir}: {e.Message}");
            return 1;
        }

        if (options.Headless)
            return RunHeadless(options, SetupFor(options, level), dataDir, output, error);

        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            error.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        // The editor's inspector needs room beside the hand; the game itself is portrait. Either opens unseen at its
        // first-start size and is placed on its monitor before the first frame shows.
        var firstStart = options.Editor ? EditorFirstStart : GameFirstStart;
        var window = new WindowOptions
        {
            Width = options.WindowSize?.Width ?? firstStart.Width,
            Height = options.WindowSize?.Height ?? firstStart.Height,
            StartHidden = true,
            Icon = Game.Content.GameIcon.Paint(),
            VerboseNativeLog = options.Debug,
        };
        // Opening the window is most of the start-up, and none of the rest needs it: the world and its first scene
        // are made on a worker meanwhile (with the settings, the shipped configuration and the first frame's pictures
        // read and painted on others), so this thread goes straight to the window. The other pictures are painted
        // once the first frame is shown.
        FileLogSink? fileLog = null;
        NativeHeap.LimitArenas();
        using var host = RaylibHost.Open(window, () =>
        {
            StartPreloads();
            Game.UI.UiSprites.PaintOpeningInBackground();
            var setup = SetupFor(options, level);
            var made = new World(new WorldOptions
            {
                DataDirectory = dataDir,
                ReturnFreedMemory = true,
                ReturnFreedNativeMemory = NativeHeap.ReturnFreePages,
                BackgroundFileWrites = true,
            });
            made.Time.TargetFrameRate = window.TargetFrameRate;
            // Until the window reports its own size, the world's screen is the size asked for.
            made.Platform.ScreenWidth = window.Width;
            made.Platform.ScreenHeight = window.Height;
            made.Log.AddSink(new ConsoleLogSink());
            fileLog = AttachLog(made, dataDir, ref setup);
            GameScenes.Install(made, setup);
            made.Scenes.LoadScene(setup.StartScene);
            // The first frame checks the network: asking once here makes the system's answer quick by then.
            _ = made.Platform.InternetReachability;
            return made;
        }, audio: true);
        using var log = fileLog;
        var world = host.World;
        PlaceWindow(host, window, options, firstStart);
        host.FirstFrameShown += Game.UI.UiSprites.PaintInBackground;
        var scenePass = host.Window.Track(new WorldRenderer(host.Renderer3D));
        host.ScenePass = scenePass;
        host.ScreenshotFolder = Path.Combine(dataDir, "screenshots");
        host.Overlays.Add(host.Window.Track(new UiRenderer(host.Font)));
        if (options.Autoplay is { } levels)
            AutoplayBot.Start(world, levels, output, error);
        if (options.ScreenTour is { } tour)
            ScreenTour.Start(world, host.RequestScreenshot, Path.GetFullPath(tour));
        if (options.FrameTime is { } step)
            host.FixedFrameTime = (float)step;
        try
        {
            return host.Run(options.QuitAfterSeconds, options.ScreenshotPath, output, error);
        }
        finally
        {
            // The last save may still be on its way to the disk.
            world.Platform.FileWrites.Flush();
            world.Log.Info($"frames: {host.FrameCount} shown, {scenePass.StillFrameCount} of them with the world's kept picture");
        }
    }

    /// <summary>The settings and the shipped configuration, read on workers: the opening's first frame needs them.</summary>
    private static void StartPreloads()
    {
        Constants.PreloadInBackground();
        ShippedConfigPreload.Start(Path.Combine(AppContext.BaseDirectory, "Resources"));
    }

    public static readonly (int Width, int Height) GameFirstStart = (540, 960);
    public static readonly (int Width, int Height) EditorFirstStart = (1280, 960);

    /// <summary>The preference keys of the game's and the editor's window placements (each remembers its own).</summary>
    public const string GameWindowKey = "window";
    public const string EditorWindowKey = "editor_window";

    /// <summary>
    /// Sizes and places the hidden window (the command line's size, else the remembered placement, else the first
    /// start's), shows it, and keeps its placement from now on.
    /// </summary>
    private static void PlaceWindow(RaylibHost host, WindowOptions window, AppOptions options, (int Width, int Height) firstStart)
    {
        var store = Helpers.User.GamePreferences.For(host.World);
        var key = options.Editor ? EditorWindowKey : GameWindowKey;
        var stored = WindowPlacement.Read(store.GetString(key), out var problem);
        if (problem is not null)
            host.World.Log.Warning($"The remembered window placement is unreadable ({problem}); the window opens at its first size.");
        var plan = WindowPlanner.Plan(options.WindowSize, stored, firstStart, (window.MinWidth, window.MinHeight),
            host.Window.Monitors(), host.Window.CurrentMonitor);
        host.Window.Place(plan);
        host.Window.Show();
        host.PlacementKeeper = new WindowPlacementKeeper(host.Window, store, key);
    }

    /// <summary>What the game is told of the command line.</summary>
    internal static GameSetup SetupFor(AppOptions options, LevelContentData? level) => new()
    {
        Environment = Enum.Parse<EnvironmentType>(options.Environment),
        ConfigUrlPrefix = options.ConfigUrl?.ToString().TrimEnd('/'),
        DebugPanel = options.Debug,
        // Scripts read where things are on screen; so may whoever watches an autoplay run or debugs.
        ReportLayout = options.ReportLayout || options.Debug || options.Autoplay is not null,
        LevelOverride = level,
        StartScene = options.Editor ? GameScenes.Editor : GameScenes.Opening,
    };

    private static int RunHeadless(AppOptions options, GameSetup setup, string dataDir, TextWriter output, TextWriter error)
    {
        if (options.QuitAfterSeconds is null && options.Autoplay is null)
        {
            error.WriteLine("Ringlet: --headless needs --quit-after SECONDS (or --autoplay N)");
            return 1;
        }

        // No window to open: the sounds and pictures can be made from the start.
        StartPreloads();
        Helpers.Audio.AudioContent.PreloadInBackground();
        Game.UI.UiSprites.PaintInBackground();
        var size = options.WindowSize ?? (1080, 1920);
        var host = new HeadlessHost(size.Width, size.Height, dataDirectory: dataDir, rethrowExceptions: false, returnFreedMemory: true,
            backgroundFileWrites: true);
        // The network is the machine's, as in the window: with a store address the configuration is downloaded.
        host.World.Platform.ReachabilityCheck = Platform.CheckNetworkInterfaces;
        host.World.Log.AddSink(new ConsoleLogSink());
        using var fileLog = AttachLog(host.World, dataDir, ref setup);
        GameScenes.Install(host.World, setup);
        host.World.Scenes.LoadScene(setup.StartScene);
        try
        {
            if (options.Autoplay is { } levels)
            {
                var bot = AutoplayBot.Start(host.World, levels, output, error);
                // A generous bound of game time per level, so a stuck level cannot spin forever.
                var limit = options.QuitAfterSeconds ?? levels * 120.0;
                if (host.StepUntil(() => host.World.QuitRequested is not null, limit))
                    return host.World.QuitRequested ?? 1;
                error.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "Ringlet: autoplay did not finish within {0:0.#} s of game time: {1} of {2} levels played, {3} won", limit, bot.Played, levels, bot.Won));
                return 1;
            }
            host.StepSeconds(options.QuitAfterSeconds!.Value);
            return host.World.QuitRequested ?? 0;
        }
        finally
        {
            host.World.Platform.FileWrites.Flush();
        }
    }

    /// <summary>The log file and crash reporting; the opening scene of <paramref name="setup"/> starts the latter.</summary>
    private static FileLogSink AttachLog(World world, string dataDir, ref GameSetup setup)
    {
        var sink = new FileLogSink(Path.Combine(dataDir, LogFileName));
        world.Log.AddSink(sink);
        var crashes = new CrashReporter(world.Log, dataDir);
        crashes.AnnouncePreviousCrash();
        setup = setup with { CrashReporting = crashes };
        return sink;
    }
}
