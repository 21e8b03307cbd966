using System.Numerics;
using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Game.Scenes;
using Game.Views;
using Helpers;
using Helpers.Ads;
using Helpers.Config;
using Helpers.Sdk;
using Helpers.Settings;
using Helpers.User;
using Ringlet.Engine;
using SceneUtils;
using EnvironmentType = Helpers.Config.EnvironmentType;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>
/// The real program on the headless host: the game's scenes installed and the opening scene loaded, in a data
/// directory of its own (kept for a second start when asked). Frames are 1/64 s so that every clock reading is
/// exact and interval edges can be hit to the frame. The tests reach the services and scene objects they need
/// through the same containers the game uses.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    public const float FrameTime = 1f / 64f;

    private readonly bool _ownsDirectory;

    /// <param name="directory">An existing data directory (a later start of the game); a new one when none.</param>
    /// <param name="beforeFirstFrame">Runs once the opening scene is built and its services exist, before any frame.</param>
    /// <param name="crashCheck">Answers crash reporting's dependency check; no crash reporting without it.</param>
    /// <param name="levelOverride">A level record played for every level, as the program's --level FILE does.</param>
    public BootedGame(string? directory = null, bool online = false, string? configUrl = null,
        Action<BootedGame>? beforeFirstFrame = null, EnvironmentType environment = EnvironmentType.Production,
        Func<Task<string>>? crashCheck = null, bool reportLayout = false, LevelContentData? levelOverride = null,
        GameCalendar? calendar = null)
    {
        _ownsDirectory = directory is null;
        Directory = directory ?? Path.Combine(Path.GetTempPath(), "ringlet-flow-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Host = new HeadlessHost(frameTime: FrameTime, dataDirectory: Directory) { NetworkReachable = online };
        CrashReporting = crashCheck is null ? null : new CrashReporter(World.Log, Directory, crashCheck);
        // As the program's --config-url does: the store address goes in through the game's setup.
        GameScenes.Install(World, new GameSetup
        {
            Environment = environment, ConfigUrlPrefix = configUrl, CrashReporting = CrashReporting, ReportLayout = reportLayout,
            LevelOverride = levelOverride, Calendar = calendar,
        });
        World.Scenes.LoadScene(GameScenes.Opening);
        beforeFirstFrame?.Invoke(this);
    }

    public string Directory { get; }
    public HeadlessHost Host { get; }
    public CrashReporter? CrashReporting { get; }
    public World World => Host.World;
    public Container Project => World.ProjectContainer;

    public AdManager Ads => Project.Resolve<AdManager>();
    public UserDataManager UserData => Project.Resolve<UserDataManager>();
    public SettingsManager Settings => Project.Resolve<SettingsManager>();
    public GameConfigManager Config => Project.Resolve<GameConfigManager>();
    public PlayerRecords Records => Project.Resolve<PlayerRecords>();
    public DailyPuzzles Dailies => Project.Resolve<DailyPuzzles>();

    public bool InGame => World.Scenes.ActiveScene.Name == GameScenes.Game && World.Scenes.ActiveScene.Container is not null;
    private Container GameContainer => World.Scenes.ActiveScene.Container ?? throw new InvalidOperationException("No game scene.");
    public GameStateManager States => GameContainer.Resolve<GameStateManager>();
    public LevelManager LevelManager => GameContainer.Resolve<LevelManager>();
    public RingManager Rings => GameContainer.Resolve<RingManager>();
    public GameplayManager Gameplay => GameContainer.Resolve<GameplayManager>();
    public EnvironmentController Environment => GameContainer.Resolve<EnvironmentController>();
    public SuccessView SuccessView => World.FindObjectOfType<SuccessView>()!;
    public LevelView LevelView => World.FindObjectOfType<LevelView>()!;
    public LevelGrader Grader => GameContainer.Resolve<LevelGrader>();
    public EditorAds? EditorAds => Ads.Provider as EditorAds;

    public string ProgressPath => Path.Combine(Directory, "PlayerProgress_Production.dat");

    /// <summary>Steps until the game scene plays a level; false if that did not happen within the game-time limit.</summary>
    public bool StepUntilPlaying(double maxSeconds = 30) =>
        Host.StepUntil(() => InGame && States.CurrentState == GameState.Level && LevelManager.CurrentLevelData is not null
                             && !TransitionShown, maxSeconds);

    // The fade over a scene change is switched off once it has uncovered the screen.
    private bool TransitionShown => World.FindObjectOfType<Helpers.UI.TransitionCanvas>() is not null;

    /// <summary>Boots a fresh game and returns it playing; fails the test when it does not get there.</summary>
    public static BootedGame Playing(Action<BootedGame>? beforeFirstFrame = null, string? directory = null, LevelContentData? levelOverride = null)
    {
        var game = new BootedGame(directory, beforeFirstFrame: beforeFirstFrame, levelOverride: levelOverride);
        Assert.True(game.StepUntilPlaying(), "the game scene was not reached");
        return game;
    }

    /// <summary>Writes a progress file as an earlier run of the game would have left it.</summary>
    public static void WriteProgress(string directory, UserProgress progress)
    {
        System.IO.Directory.CreateDirectory(directory);
        File.WriteAllBytes(Path.Combine(directory, "PlayerProgress_Production.dat"), ProgressFileCodec.Encode(progress.ToJson()));
    }

    public static string NewDirectory() => Path.Combine(Path.GetTempPath(), "ringlet-flow-" + Guid.NewGuid().ToString("N"));

    /// <summary>The progress as the file on disk holds it now.</summary>
    public UserProgress ReadProgressFile()
    {
        Assert.True(ProgressFileCodec.TryDecode(File.ReadAllBytes(ProgressPath), out var json));
        Assert.True(UserProgress.TryParse(json, out var progress));
        return progress!;
    }

    public int LogCount(string fragment) => Host.LogTail.Count(fragment);

    /// <summary>A player's tap on a finger: press and release at its collider's place on screen.</summary>
    public void TapFinger(RingGroupController finger)
    {
        Host.Tap(ScreenPointOf(finger));
        Host.Step();
    }

    /// <summary>Where a finger's collider is on screen (pixels, origin lower left).</summary>
    public Vector2 ScreenPointOf(RingGroupController finger)
    {
        var collider = finger.GameObject.GetComponent<Collider>();
        var point = collider is null ? finger.Transform.Position : collider.Transform.TransformPoint(collider.Center);
        var screen = Camera.MainOf(World)!.WorldToScreenPoint(point);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Lays the hand out afresh from text stacks per finger ("0 1", "*2" for ice), as a level start does.</summary>
    public void LayOut(FingerType[] closed, params string[] stacks)
    {
        var records = new List<RingData>();
        for (var f = 0; f < stacks.Length; f++)
        {
            var order = 0;
            foreach (var token in stacks[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                records.Add(new RingData(int.Parse(token.TrimStart('*')), order++, (FingerType)f,
                    token.StartsWith('*') ? RingSpeciality.iced : RingSpeciality.none));
            }
        }
        Rings.Initialize(records, closed.ToList());
        Host.StepSeconds(0.5);
    }

    /// <summary>Plays the level on screen by taps on the fingers, each move chosen by the solver, until it ends.</summary>
    public void PlayLevelByTaps(double maxSeconds = 60)
    {
        var solver = new LevelSolver(maxStates: 200_000);
        var until = World.Time.TimeAsDouble + maxSeconds;
        while (States.CurrentState == GameState.Level)
        {
            Assert.True(World.Time.TimeAsDouble < until, "the level did not end");
            if (GameConstants.IsInputActive && GameConstants.InMergeSequence == 0 && RingManager.MovingRings.Count == 0
                && !GameConstants.IsLevelCompleted && !Rings.isRingSelected && NextMove(solver) is { } move)
            {
                TapFinger(Rings.Fingers[move.From]);
                TapFinger(Rings.Fingers[move.To]);
            }
            Host.Step();
        }
    }

    private FingerMove? NextMove(LevelSolver solver)
    {
        var hand = Rings.Hand;
        var byType = new int[StackRules.FingerCount];
        for (var f = 0; f < Rings.Fingers.Count; f++)
        {
            var finger = Rings.Fingers[f];
            hand.SetClosed((int)finger.FingerType, !finger.isActive);
            byType[(int)finger.FingerType] = f;
        }
        var used = Gameplay.LevelData?.UsedMoves ?? 0;
        var remaining = Gameplay.MaxMoveCount == int.MaxValue ? int.MaxValue : Gameplay.MaxMoveCount - used;
        if (remaining <= 0 || !solver.TryGetBestMove(hand, Rings.Rules, remaining, out var best))
            return null;
        return new FingerMove(byType[best.From], byType[best.To]);
    }

    /// <summary>A real click on a UI element: press and release over its centre, one frame apart.</summary>
    public void Click(Component element)
    {
        var rect = (RectTransform)element.Transform;
        rect.EnsureLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Host.Tap(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
    }

    /// <summary>Stores a configuration record as an earlier download would have left it (read at the next start).</summary>
    public static void StoreConfig(World world, string json) => GamePreferences.For(world).SetString("config", json);

    /// <summary>
    /// Waits in real time (on the transfers themselves, no sleep) until the store's answers or refusals are in; no
    /// frame runs meanwhile, so no time-out can fire.
    /// </summary>
    public void WaitForStoreAnswers()
    {
        var transfers = new List<Task>();
        if (Config.ConfigRequest?.Transfer is { } config)
            transfers.Add(config);
        if (Config.RemoteConfig.FetchRequest?.Transfer is { } remote)
            transfers.Add(remote);
        Assert.Equal(2, transfers.Count);
        Assert.True(Task.WaitAll([.. transfers], TimeSpan.FromSeconds(30)), "the store did not answer");
    }

    /// <summary>Presses a button of the simulated advertisement and lets the frame run.</summary>
    public void ClickAdvert(string label)
    {
        Assert.True(World.Ui.Gui.Click(label), $"no \"{label}\" button on screen");
        Host.Step();
    }

    public void Dispose()
    {
        if (!_ownsDirectory)
            return;
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
