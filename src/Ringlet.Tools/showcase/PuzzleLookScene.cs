using Game.Content;
using Game.Input;
using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.Scenes;
using Game.Tutorial;
using Helpers;
using Helpers.User;
using Ringlet.Engine;
using TouchSystem;
using ClientEnvironment = Helpers.Config.ClientEnvironment;
using GameConfigManager = Helpers.Config.GameConfigManager;

namespace Ringlet.Tools.Showcase;

/// <summary>
/// "PuzzleLook": the hand, its rings, the sky and the camera with a few sample layouts, for looking at the
/// content and trying it with the mouse. The puzzle's services are made and wired by hand (there is no level
/// flow here). Keys: Space next layout, 1/2/3 the three skies, N ring numbers, I break the ice, W the win.
/// </summary>
public static class PuzzleLookScene
{
    public const string SceneName = "PuzzleLook";

    /// <summary>The layouts, by name: rings bottom first, "*" for ice, and the fingers shown closed.</summary>
    public static readonly IReadOnlyList<(string Name, string[] Stacks, FingerType[] Closed)> Layouts =
    [
        ("Showcase", ["0 1 2 3 4 5", "6 *7 8", "9 10 11", ""], [FingerType.Pinky3]),
        ("Play", ["2 0", "1 0", "*1 1", ""], []),
        ("Full hand", ["5 4 3 2 1 0", "6 7 8 9 10 11", "0 *1 2 *3 4 5", "11 10 9 8 7 6"], []),
    ];

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(SceneName))
            world.Scenes.Register(SceneName, Build);
    }

    /// <summary>The ring records of a layout's stacks (finger k gets stack k).</summary>
    public static List<RingData> Records(string[] stacks)
    {
        var records = new List<RingData>();
        for (var finger = 0; finger < stacks.Length; finger++)
        {
            var order = 0;
            foreach (var token in stacks[finger].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var iced = token.StartsWith('*');
                var level = int.Parse(token.TrimStart('*'), System.Globalization.CultureInfo.InvariantCulture);
                records.Add(new RingData(level, order++, (FingerType)finger, iced ? RingSpeciality.iced : RingSpeciality.none));
            }
        }
        return records;
    }

    private static void Build(Scene scene)
    {
        RingTemplates.Register(scene.World);
        EnvironmentFactory.BuildCamera();
        EnvironmentFactory.BuildLight();
        var environment = EnvironmentFactory.Build();
        var director = new GameObject("PuzzleLook").AddComponent<Director>();
        director.Environment = environment;
    }

    /// <summary>Builds the hand once the scene is up (outside the scene's injection) and lays out the first layout.</summary>
    private sealed class Director : Component
    {
        public EnvironmentController Environment = null!;
        private HandRig? _hand;
        private GameStateManager? _states;
        private int _layout;

        public HandRig? Hand => _hand;

        protected override void Awake()
        {
            GameConstants.ResetFlags();
            _hand = HandFactory.Build();
            _states = new GameStateManager();
            var services = new GameObject("Puzzle Services");
            var gameplay = services.AddComponent<GameplayManager>();
            var gate = services.AddComponent<InputManager>();
            var merge = services.AddComponent<MergeMechanicController>();
            var tutorial = GameUiFactory.BuildTutorial();
            tutorial.OnInject();
            gate.OnInstaller(_states);
            gameplay.OnInstaller(_hand.RingManager);
            merge.OnInject(Configuration(), tutorial, PlayerData(services), services.AddComponent<TouchSimulator>());
            merge.OnInstaller(gameplay, Environment);
            gameplay.MaxMoveCount = int.MaxValue;
            _hand.RingManager.OnInstaller(gate, tutorial, gameplay, merge, _states);
            merge.OnComplete += () => LogManager.Log(this, "Level won");
            merge.OnFailed += reason => LogManager.Log(this, "Level lost: " + reason);
            _hand.RingManager.OnRingMerged += level => LogManager.Log(this, "Merged into " + (level + 1));
        }

        // The mechanic's collaborators: the default configuration and a local player record (no level flow runs).
        private static GameConfigManager Configuration()
        {
            var config = new GameConfigManager();
            config.ConfigLoaded(null);
            return config;
        }

        private static UserDataManager PlayerData(GameObject services)
        {
            var environment = services.AddComponent<ClientEnvironment>();
            environment.EnvironmentType = Helpers.Config.EnvironmentType.Local;
            var data = new UserDataManager(environment);
            data.Initialize(null);
            return data;
        }

        protected override void Start()
        {
            Environment.Set(EnvironmentType.ClearSky);
            LayOut(0);
        }

        protected override void Update()
        {
            var input = World.Input;
            if (input.GetKeyDown(Key.Space))
                LayOut((_layout + 1) % Layouts.Count);
            if (input.GetKeyDown(Key.D1))
                Environment.Set(EnvironmentType.ClearSky);
            if (input.GetKeyDown(Key.D2))
                Environment.Set(EnvironmentType.PinkSky);
            if (input.GetKeyDown(Key.D3))
                Environment.Set(EnvironmentType.BrownSky);
            if (input.GetKeyDown(Key.N))
                RingTemplates.ShowNumbers = !RingTemplates.ShowNumbers;
            if (input.GetKeyDown(Key.I))
                _hand?.RingManager.BrokeIce();
            if (input.GetKeyDown(Key.W))
                Win();
        }

        private void LayOut(int index)
        {
            if (_hand is null || _states is null)
                return;
            _layout = index;
            var (name, stacks, closed) = Layouts[index];
            _hand.RingManager.Initialize(Records(stacks), closed.ToList());
            _states.TapToStartTapped();
            LogManager.Log(this, "Layout " + name);
        }

        // The win as the puzzle plays it: every ring's confetti, then the hand cheers.
        private void Win()
        {
            if (_hand is null)
                return;
            foreach (var finger in _hand.Fingers)
            {
                finger.isActive = false;
                foreach (var ring in finger.GetRings())
                    ring.Finish();
            }
            _hand.HandAnimator.SetBool(RingManager.IsSuccess, true);
        }
    }
}
