using System.Numerics;
using Game.Input;
using Game.Level;
using Game.Managers;
using Game.PopupSystem;
using Game.Ring;
using Game.Scenes;
using Game.Tutorial;
using Helpers;
using Helpers.Ads;
using Helpers.Analytics;
using Helpers.Config;
using Helpers.Haptics;
using Helpers.Settings;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;
using EnvironmentType = Helpers.Config.EnvironmentType;

namespace Ringlet.Game.Tests.Views;

using Ring = global::Game.Ring.Ring;

/// <summary>
/// A game scene on the headless host built the way the game builds it: the real UI from the factories, the real
/// state machine, level manager, move counter and ring manager over four hand-made fingers with light ring
/// templates, a scene installer that binds it all, and stand-ins for the advertisement and analytics services.
/// The level list is the test's own; the player starts on level 1.
/// </summary>
internal sealed class ViewsGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string DataDirectory;
    public readonly FakeAds Ads = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly DesktopHaptics Haptics = new();
    public readonly ConfigData Config;
    public readonly GameConfigManager ConfigManager;
    public readonly UserDataManager UserData;
    public readonly SettingsManager Settings;
    public readonly AdManager AdManager;
    public NoAdsStore NoAds = null!;
    public readonly GameStateManager States = new();
    public readonly PlayerRecords Records;
    public readonly GameCalendar Calendar;
    public readonly DailyPuzzles Dailies;
    public readonly List<GameState> SeenStates = new();
    public GameUiFactory.GameUi Ui = null!;
    public OpeningUiFactory.OpeningUi Opening = null!;
    public RingManager Rings = null!;
    public GameplayManager Gameplay = null!;
    public LevelManager LevelManager = null!;
    public LevelGrader Grader = null!;
    public Camera Camera = null!;
    public readonly List<RingGroupController> Fingers = new();

    /// <param name="levels">Level 1, 2, … as text stacks per finger ("0 1", "*2" for ice); see <see cref="Level"/>.</param>
    /// <param name="playerLevel">The level the player is on; from 2 on the first-level hand stays away.</param>
    public ViewsGame(IReadOnlyList<LevelContentData> levels, int coins = 0, EconomyConfig? economy = null, int playerLevel = 2,
        int width = 1080, int height = 1920, bool start = true)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "ringlet-views-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(width, height, dataDirectory: DataDirectory);
        HapticsLibrary.Device = Haptics;
        RandomSource.ReseedShared(1234);
        AnalyticsManager.Initialize(Analytics);

        ConfigManager = new GameConfigManager();
        Config = new ConfigData();
        ConfigManager.ConfigLoaded(Config);
        // The loader fills the record from the shipped copies; the test plays its own levels and economy.
        Config.LevelContentDatas = levels.ToList();
        Config.EconomyConfig = economy ?? new EconomyConfig();
        Config.Mechanics = [new MechanicConfigData(MechanicType.MergeMechanic, 1)];

        var environment = new GameObject("ClientEnvironment").AddComponent<ClientEnvironment>();
        UserData = new UserDataManager(environment);
        UserData.Initialize(Config);
        UserData.Progress!.CoinAmount = coins;
        UserData.Progress.Level = playerLevel;
        Calendar = GameCalendar.Fixed(new DateOnly(2026, 12, 25));
        Records = new PlayerRecords(GamePreferences.For(Host.World), Calendar);
        Dailies = new DailyPuzzles(Calendar);
        Settings = new SettingsManager();
        Settings.Initialize();
        HapticManager.Initialize(Settings, Settings.Settings!);
        AdManager = new AdManager(new GameObject("InternetConnection").AddComponent<InternetConnection>()) { ProviderFactory = () => Ads };
        AdManager.Initialize("player", Config, EnvironmentType.Local);

        BareRingTemplates.Register(Host.World);
        Host.World.Scenes.Register("Game", Build);
        States.OnStateChanged += SeenStates.Add;
        if (start)
            Start();
    }

    public World World => Host.World;

    public void Start()
    {
        World.Scenes.LoadScene("Game");
        Host.Step();
    }

    /// <summary>
    /// A level record: a move budget (<see cref="MergeMechanicContent.UnlimitedMoves"/> for none) and stacks per finger;
    /// a stack that starts with "#" is a closed finger.
    /// </summary>
    public static LevelContentData Level(int number, int budget, params string[] stacks)
    {
        var records = new List<RingData>();
        var closed = new List<FingerType>();
        for (var f = 0; f < stacks.Length; f++)
        {
            var order = 0;
            var stack = stacks[f].Trim();
            if (stack.StartsWith('#'))
            {
                closed.Add((FingerType)f);
                stack = stack[1..];
            }
            foreach (var token in stack.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var iced = token.StartsWith('*');
                records.Add(new RingData(int.Parse(token.TrimStart('*')), order++, (FingerType)f,
                    iced ? RingSpeciality.iced : RingSpeciality.none));
            }
        }

        var level = new LevelContentData { Level = number, IncludedMechanics = [MechanicType.MergeMechanic] };
        level.MechanicContents.Add(new MergeMechanicContent { NumberOfMoves = budget, RingData = records, ClosedFingers = closed });
        return level;
    }

    /// <summary>Levels 1..n, all the same layout (so a restart or the next level plays it again).</summary>
    public static List<LevelContentData> Levels(int count, int budget, params string[] stacks) =>
        Enumerable.Range(1, count).Select(n => Level(n, budget, stacks)).ToList();

    public int Coins => UserData.Progress!.CoinAmount;

    public string Stack(int finger) => string.Join(' ', Fingers[finger].GetRings().Select(r => r.RingLevel));

    /// <summary>Lifts the top ring of one finger, sends it to another and lets the move and its merges finish.</summary>
    public void Move(int from, int to)
    {
        Fingers[from].OnPointerTap();
        Host.Step();
        Fingers[to].OnPointerTap();
        Host.Step();
        Host.StepUntil(() => GameConstants.InMergeSequence == 0 && RingManager.MovingRings.Count == 0, 10);
        Host.Step();
    }

    /// <summary>The screen point at the centre of a UI element (overlay canvases: world space is screen pixels).</summary>
    public static Vector2 CentreOf(Component element)
    {
        var rect = (RectTransform)element.Transform;
        rect.EnsureLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>A real click: press and release over the element, one frame apart.</summary>
    public void Click(Component element) => Host.Tap(CentreOf(element));

    public int Count(HapticTypes kind) => Haptics.Count(kind);

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Build(Scene scene)
    {
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(2.1f, 1.2f, 10f);
        Camera = eye.AddComponent<Camera>();

        var hand = new GameObject("Hand");
        for (var i = 0; i < 4; i++)
        {
            var top = new GameObject($"Top {i}");
            top.Transform.Position = new Vector3(i * 1.4f, 2.4f, 0);
            // Built right to left, so the fingers' order on screen is not their order in the scene.
            var fingerObject = new GameObject(((FingerType)(3 - i)).ToString(), hand.Transform);
            fingerObject.Transform.Position = new Vector3((3 - i) * 1.4f, 0, 0);
            var finger = fingerObject.AddComponent<RingGroupController>();
            finger.FingerWidth = 1.5f;
            finger.FingerType = (FingerType)(3 - i);
            finger.topPoint = top.Transform;
        }
        Rings = hand.AddComponent<RingManager>();

        var managers = new GameObject("Managers");
        Gameplay = managers.AddComponent<GameplayManager>();
        managers.AddComponent<InputManager>();
        var merge = managers.AddComponent<MergeMechanicController>();
        merge.AuthoredType = MechanicType.MergeMechanic;
        managers.AddComponent<EnvironmentController>();
        LevelManager = managers.AddComponent<LevelManager>();
        LevelManager._availableMechanics.Add(merge);
        Grader = managers.AddComponent<LevelGrader>();
        managers.AddComponent<StatisticsRecorder>();

        Ui = GameUiFactory.Build(scene);
        Opening = OpeningUiFactory.Build(scene);
        var installer = new GameObject("Installer").AddComponent<Installer>();
        installer.Game = this;
    }

    private sealed class Installer : SceneInstaller
    {
        public ViewsGame Game = null!;

        public override void InstallBindings()
        {
            var scene = GameObject.Scene;
            Container.BindInstance(Game.States);
            var levelData = new LevelDataManager();
            levelData.UseConfig(Game.Config);
            Container.BindInstance(levelData);
            Container.BindInstance(Game.ConfigManager);
            Container.BindInstance(Game.UserData);
            Container.BindInstance(Game.Settings);
            Container.BindInstance(Game.AdManager);
            Game.AdManager.OnInject(Game.Opening.InfoText);
            Container.BindInstance(Game.Opening.InfoText);
            Game.NoAds = new NoAdsStore(Game.AdManager, Game.Opening.InfoText);
            Container.BindInstance(Game.NoAds);
            TouchSystem.TouchInteractor.InitializeTouchSystem(Container, dontDestroy: false);
            Container.BindFromScene<RingManager>(scene);
            Container.BindFromScene<GameplayManager>(scene);
            Container.BindFromScene<InputManager>(scene);
            Container.BindFromScene<MergeMechanicController>(scene);
            Container.BindFromScene<EnvironmentController>(scene);
            Container.BindFromScene<LevelManager>(scene);
            Container.BindFromScene<LevelGrader>(scene);
            Container.BindInstance(Game.Records);
            Container.BindInstance(Game.Dailies);
            Container.BindFromScene<TutorialManager>(scene);
            Container.BindFromScene<PopupController>(scene);
            Container.BindFromScene<global::Game.Views.LevelView>(scene);
        }

        protected override void Awake()
        {
            foreach (var finger in Game.Rings.Fingers)
                Game.Fingers.Add(finger);
            Game.Fingers.Sort((a, b) => a.FingerType.CompareTo(b.FingerType));
        }
    }
}

/// <summary>An advertisement back end the test drives: ready or not, and the outcome of each rewarded advert.</summary>
internal sealed class FakeAds : IAdProvider
{
    public bool Ready = true;
    public readonly List<string> RewardedShown = new();

    public event Action? OnSdkInitialized;
    public event Action? OnInterstitialStarted;
    public event Action<AdResult>? OnInterstitialClosed;
    public event Action? OnRewardedStarted;
    public event Action<AdResult>? OnRewardedResult;

    public void OnInitialize(AdManager adManager, string userId, EnvironmentType environmentType)
    {
    }

    public bool IsInterstitialReady() => false;
    public bool IsRewardedReady() => Ready;

    public void LoadInterstitialAd()
    {
    }

    public void LoadRewardedAd()
    {
    }

    public void ShowRewardedAd(string placement)
    {
        RewardedShown.Add(placement);
        OnRewardedStarted?.Invoke();
    }

    public void ShowInterstitialAd(string placement) => OnInterstitialClosed?.Invoke(AdResult.Completed);

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    /// <summary>The player finished (or skipped) the advert on screen.</summary>
    public void Finish(AdResult result) => OnRewardedResult?.Invoke(result);

    // Keeps the compiler from flagging the events this fake never raises.
    public void Touch()
    {
        OnSdkInitialized?.Invoke();
        OnInterstitialStarted?.Invoke();
    }
}

internal sealed class RecordingAnalytics : IAnalyticsSdk
{
    public readonly List<(string Kind, int Level, string? Reason)> Events = new();
    public readonly List<(string Name, int Amount, string Source)> Transactions = new();
    public readonly List<(string Name, int Level, IReadOnlyList<AnalyticsParameter> Parameters)> Custom = new();

    public void LevelStarted(int level, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add(("started", level, null));
    public void LevelCompleted(int level, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add(("completed", level, null));
    public void LevelFailed(int level, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add(("failed", level, Reason(parameters)));
    public void LevelRestarted(int level, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add(("restarted", level, Reason(parameters)));

    public void CustomEvent(string name, int level, IReadOnlyList<AnalyticsParameter> parameters) => Custom.Add((name, level, parameters));

    /// <summary>The custom events of one name as (level, price, ad) — the form the hint and undo events take.</summary>
    public List<(int Level, object? Price, object? Ad)> Aids(string name) => Custom.Where(e => e.Name == name)
        .Select(e => (e.Level, e.Parameters.First(p => p.Id == "price").Object, e.Parameters.First(p => p.Id == "ad").Object)).ToList();

    public void Transaction(string name, int level, int amount, int finalAmount, string source) => Transactions.Add((name, amount, source));

    public int Count(string kind, string? reason = null) => Events.Count(e => e.Kind == kind && (reason is null || e.Reason == reason));

    private static string? Reason(IReadOnlyList<AnalyticsParameter> parameters) =>
        parameters.FirstOrDefault(p => p.Id == "reason")?.String;
}
