/*
 * Sets up a world for the game and builds its opening, game and loading scenes in code, object by
 * object. Install runs first: it makes the world current and registers one builder per scene name,
 * so a builder does its work when its scene is built, not at registration. The opening and game
 * builders receive the GameSetup given to Install. Each builder creates its objects, adds
 * components and then fills in the references between them. The UI of the game scene comes from
 * GameUiFactory, and the canvases made here are activated as the last step of their construction.
 */
using System.Numerics;
using Game.Content;
using Game.Input;
using Game.Installers;
using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.Views;
using Helpers.Audio;
using Helpers.Camera;
using Helpers.Config;
using Helpers.Sdk;
using Helpers.UI;
using Ringlet.Engine;
using SceneUtils;
using Game.UI;
using B = Game.UI.UiBuilder;

namespace Game.Scenes;

/// <summary>Registers the game's scenes and builds them, as a designer would lay them out.</summary>
public static class GameScenes
{
    /// <summary>
    /// The names are taken from the members themselves, so renaming a member renames its scene.
    /// GameSetup.StartScene defaults to the literal "Opening", which has to be changed along with
    /// it.
    /// </summary>
    public const string Opening = nameof(OrvoScene.Opening);
    public const string Game = nameof(OrvoScene.Game);
    public const string Loading = OrvoSceneManager.LoadingSceneName;
    public const string Editor = EditorScene.SceneName;

    /// <summary>Seconds between two connectivity checks.</summary>
    public const float ConnectivityCheckSeconds = 5f;

    /// <summary>
    /// Prepares a world but asks for no scene to be loaded; that is left to the caller. The debug
    /// panel and the layout reporter are started only when the setup asks for them.
    /// </summary>
    public static void Install(World world, GameSetup setup)
    {
        world.MakeCurrent();
        GameConstants.ResetFlags();
        if (setup.DebugPanel)
            global::Game.Debug.DebugSettings.EnableForWorld(world);
        // The lambda captures the setup, so a scene that is built again gets the same environment,
        // level override and other choices.
        world.Scenes.Register(Opening, scene => BuildOpening(scene, setup));
        world.Scenes.Register(Game, scene => BuildGame(scene, setup));
        world.Scenes.Register(Loading, BuildLoading);
        EditorScene.Register(world);
        FocusNavigator.Start(world);
        HoverCursor.Start(world);
        if (setup.ReportLayout)
            global::Game.Autoplay.LayoutReporter.Start(world);
    }

    /// <summary>Start-up: the long-lived services, the loading bar, and the overlays that outlive the scene.</summary>
    public static void BuildOpening(Scene scene, GameSetup setup)
    {
        var installer = new GameObject("OpeningInstaller").AddComponent<OpeningInstaller>();
        var environment = new GameObject("ClientEnvironment").AddComponent<ClientEnvironment>();
        environment.EnvironmentType = setup.Environment;
        var internet = new GameObject("InternetConnection").AddComponent<InternetConnection>();
        internet.CheckDuration = ConnectivityCheckSeconds;
        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        AudioContent.Configure(audio, waitForClips: false);
        new GameObject("AttributionTracker").AddComponent<AttributionTracker>();

        var overlays = OpeningUiFactory.Build(scene);
        var bar = BuildLoadingScreen();
        var view = new GameObject("OpeningView").AddComponent<OpeningView>();
        view.Configure(overlays.UpdatePopup, bar);
        // Comes last because it hands the installer what the steps above made: the environment,
        // the connection check, the information text, the transition canvas and the audio. The
        // setup goes along for the services it carries.
        installer.Configure(environment, internet, overlays.InfoText, overlays.TransitionCanvas, audio, setup);
    }

    /// <summary>The title screen behind the start-up: the name, a row of rings, and the progress bar.</summary>
    private static OrvoSlider BuildLoadingScreen()
    {
        var (canvas, content) = B.Canvas("LoadingScreen", 0, safeArea: false);
        B.Backdrop("Sky", canvas.Transform, Color.FromHex("#8FC8FF"));
        var glow = B.Icon("Glow", content, UiSprites.Glow, Color.White with { A = 0.55f }, B.Centre, new Vector2(0, 260), 900);
        glow.RaycastTarget = false;
        // Five rings in a shallow zigzag: x runs -300, -150, 0, 150, 300, y alternates between 120
        // and 156, and the palette is read at 0, 2, 4, 6 and 8.
        for (var i = 0; i < 5; i++)
        {
            var ring = B.Icon($"Ring {i}", content, ProceduralSprites.Ring, RingPalette.Of(i * 2), B.Centre,
                new Vector2((i - 2) * 150, 120 + (i % 2) * 36), 140);
            ring.RaycastTarget = false;
        }
        var title = B.Title("Title", content, "Ringlet", 190, B.Centre, new Vector2(0, 420), new Vector2(1000, 240), UiPalette.Outline);
        title.Color = Color.White;
        B.Label("Tagline", content, "Lift, stack and merge!", 56, UiPalette.Ink, B.Centre, new Vector2(0, 250), new Vector2(1000, 90));

        var track = B.Panel("Track", content, new Color(1, 1, 1, 0.55f), B.Bottom, new Vector2(0, 300), new Vector2(760, 56), radius: 28);
        var fillRect = B.Rect("Fill", track.Transform, B.Centre, Vector2.Zero, new Vector2(744, 40));
        // The fill is stretched over the track with 8 units left free on each side: 760 × 56
        // becomes 744 × 40, the size given above.
        fillRect.AnchorMin = new Vector2(0, 0);
        fillRect.AnchorMax = new Vector2(1, 1);
        fillRect.OffsetMin = new Vector2(8, 8);
        fillRect.OffsetMax = new Vector2(-8, -8);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Sprite = ProceduralSprites.RoundedRectangle;
        fill.Type = ImageType.Sliced;
        fill.Color = UiPalette.Gold;
        var slider = fillRect.GameObject.AddComponent<OrvoSlider>();
        B.Label("Loading", content, "Loading...", 44, UiPalette.Ink, B.Bottom, new Vector2(0, 390), new Vector2(600, 70));
        B.Activate(canvas);
        return slider;
    }

    /// <summary>The game scene: sky, camera and light, the hand, the managers, the mechanics and the UI.</summary>
    public static void BuildGame(Scene scene, GameSetup setup)
    {
        // Install has reset the flags once already; doing it here as well gives each build of the
        // game scene a fresh start.
        GameConstants.ResetFlags();
        RingTemplates.Register(scene.World);
        new GameObject("GameInstaller").AddComponent<GameInstaller>();
        // The component is added even without an override; its record is then null.
        new GameObject("LevelOverride").AddComponent<LevelOverrideInstaller>().Record = setup.LevelOverride;

        var camera = EnvironmentFactory.BuildCamera();
        camera.GameObject.AddComponent<CameraNudge>();
        EnvironmentFactory.BuildLight();
        EnvironmentFactory.Build();
        HandFactory.Build();

        var managers = new GameObject("Managers");
        managers.AddComponent<GameplayManager>();
        managers.AddComponent<InputManager>();
        new GameObject("CameraController", managers.Transform).AddComponent<OrvoCameraController>();

        var mechanics = new GameObject("Mechanics", managers.Transform);
        var merge = new GameObject("MergeMechanic", mechanics.Transform).AddComponent<MergeMechanicController>();
        merge.AuthoredType = MechanicType.MergeMechanic;
        var fake = new GameObject("FakeMechanic", mechanics.Transform).AddComponent<MechanicController>();
        fake.AuthoredType = MechanicType.Fake;

        var level = new GameObject("LevelManager", managers.Transform).AddComponent<LevelManager>();
        // The level manager knows the mechanics through this list, so a new mechanic has to be
        // added here as well as created above.
        level._availableMechanics.Add(merge);
        level._availableMechanics.Add(fake);
        new GameObject("LevelGrader", managers.Transform).AddComponent<LevelGrader>();
        new GameObject("StatisticsRecorder", managers.Transform).AddComponent<StatisticsRecorder>();

        new GameObject("SoundCues").AddComponent<GameSoundCues>();
        // The camera built above is passed on so that the tutorial hand projects scene objects
        // with the same one.
        GameUiFactory.Build(scene, camera);
    }

    /// <summary>The optional loading scene: a progress bar that follows the load.</summary>
    public static void BuildLoading(Scene scene)
    {
        var (canvas, content) = B.Canvas("Loading", 0, safeArea: false);
        B.Backdrop("Sky", canvas.Transform, Color.FromHex("#8FC8FF"));
        B.Title("Title", content, "Loading...", 96, B.Centre, new Vector2(0, 80), new Vector2(900, 140), UiPalette.Outline).Color = Color.White;
        var progress = canvas.GameObject.AddComponent<LoadingProgressText>();
        progress.Label = B.Label("Percent", content, "0%", 56, UiPalette.Ink, B.Centre, new Vector2(0, -60), new Vector2(600, 90));
        B.Activate(canvas);
    }
}
