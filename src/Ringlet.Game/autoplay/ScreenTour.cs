using System.Collections;
using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.PopupSystem;
using Game.Scenes;
using Game.UI;
using Game.Views;
using Helpers.Ads;
using Helpers.InGameNotification;
using Helpers.UI;
using Game.Ring;
using Ringlet.Engine;

namespace Game.Autoplay;

/// <summary>
/// Brings every screen of the game up in turn in the real window and saves a picture of each once it has finished
/// appearing, named after the window's size and the screen ("1280x720-settings.png"), then quits: the loading
/// screen, the transition, the level with the tutorial hand and the banner, the popups (the level map among them), the
/// daily puzzle with its result, the information text, the buy-moves panel, the fail, success (a perfect win, stars
/// and all) and tap-to-start views, both simulated advertisements, the simulated store and the update prompt.
/// The program's hidden "--screen-tour DIR" starts it, on a fresh data folder, for the pictures in docs/; the window
/// host saves each picture (<see cref="Start"/>'s shot callback).
/// </summary>
public sealed class ScreenTour : Component
{
    /// <summary>Seconds a screen is given to finish its appearing animations (the slowest, settings, takes 0.8 s).</summary>
    private const float SettleSeconds = 1.2f;

    private const string UpdateSceneName = "ScreenTourUpdate";

    private Action<string> _shoot = null!;
    private string _folder = "";
    private string _prefix = "";

    /// <param name="shoot">Saves the next frame shown as a PNG at the path given.</param>
    public static void Start(World world, Action<string> shoot, string folder)
    {
        world.Scenes.Register(UpdateSceneName, BuildUpdateScene);
        var go = new GameObject("ScreenTour");
        world.DontDestroyOnLoad(go);
        var tour = go.AddComponent<ScreenTour>();
        tour._shoot = shoot;
        tour._folder = folder;
    }

    protected override void Start() => StartCoroutine(Tour());

    private IEnumerator Tour()
    {
        Directory.CreateDirectory(_folder);
        var platform = World.Platform;
        _prefix = $"{MathF.Round(platform.ScreenWidth / platform.PixelsPerWindowUnit.X)}x{MathF.Round(platform.ScreenHeight / platform.PixelsPerWindowUnit.Y)}-";
        while (World.FindObjectOfType<OrvoSlider>() is null)
            yield return null;
        yield return WaitSeconds(0.3f);
        yield return Shot("loading");
        while (World.FindObjectOfType<TransitionCanvas>() is null)
            yield return null;
        yield return WaitSeconds(0.2f);
        yield return Shot("transition");

        while (Game() is not { } game || game.States.CurrentState != GameState.Level || World.FindObjectOfType<TransitionCanvas>() is not null)
            yield return null;
        yield return WaitSeconds(1.5f);
        yield return Shot("level");

        var (states, popups) = Game()!.Value;
        popups.Present(new PopupRequest(PopupType.Settings), false);
        yield return Settled("settings");
        popups.CloseCurrent();
        yield return WaitSeconds(0.6f);
        popups.Present(new PopupRequest(PopupType.RateUs), false);
        yield return Settled("rate-us");
        popups.CloseCurrent();
        yield return WaitSeconds(0.6f);
        popups.Present(new PopupRequest(PopupType.LevelMap), false);
        yield return Settled("level-map");
        popups.CloseCurrent();
        yield return WaitSeconds(0.6f);
        yield return PlayDailyPuzzle();

        // The result screens come after the first level's hand has gone.
        World.FindObjectOfType<Game.Tutorial.TutorialManager>()?.Hide();
        InfoText.Instance?.Show(InfoText.Type.NoRewarded);
        yield return WaitSeconds(0.5f);
        yield return Shot("info-text");
        yield return WaitSeconds(2f);

        if (World.FindObjectOfType<BuyMovesPanel>() is { } panel)
        {
            panel.Show();
            yield return WaitSeconds(BuyMovesPanel.ShowDelay + 3.5f);
            yield return Shot("buy-moves");
            yield return Press(panel._tryAgainButton);
            yield return WaitForLevel();
        }

        states.ForceState(GameState.FailView);
        yield return WaitSeconds(FailView.ShowDelay + 3.5f);
        yield return Shot("fail");
        if (World.FindObjectOfType<FailView>() is { } fail)
            yield return Press(fail._tryAgainButton);
        yield return WaitForLevel();

        states.ForceState(GameState.GameView);
        yield return Settled("game-view");
        states.TapToStartTapped();
        yield return WaitSeconds(0.5f);

        var ads = AdManager.Instance?.Provider as EditorAds;
        ads?.ShowRewardedAd("screen_tour");
        yield return WaitSeconds(0.3f);
        yield return Shot("rewarded-ad");
        World.Ui.Gui.Click("Skip");
        yield return WaitSeconds(0.3f);
        ads?.ShowInterstitialAd("screen_tour");
        yield return WaitSeconds(0.3f);
        yield return Shot("interstitial");
        World.Ui.Gui.Click("Complete");
        yield return WaitSeconds(0.3f);
        if (World.ProjectContainer.TryResolve<NoAdsStore>(out var store))
        {
            store.BuyNoAds();
            yield return WaitSeconds(0.3f);
            yield return Shot("store");
            World.Ui.Gui.Click("Cancel");
            yield return WaitSeconds(0.5f);
        }

        Graded(perfect: true);
        states.ForceState(GameState.SuccessView);
        yield return WaitSeconds(4f);
        // Nothing moves behind the view by now: the window shows the world as the picture it kept. Game time stands
        // while the same view is drawn once more with the 3D pass, two frames on: the two pictures must be the same.
        World.Time.TimeScale = 0f;
        yield return Shot("success");
        if (Camera.MainOf(World) is { } camera)
        {
            camera.ReusesStill = false;
            yield return Shot("success-live");
            camera.ReusesStill = true;
        }
        World.Time.TimeScale = 1f;

        World.Scenes.LoadScene(UpdateSceneName);
        yield return null;
        World.FindObjectOfType<UpdatePopup>(includeInactive: true)?.Show(required: false, dismissCallback: null);
        yield return Settled("update");
        World.RequestQuit(0);
    }

    /// <summary>The day's puzzle once it is proven, then its result screen, then back to the player's level.</summary>
    private IEnumerator PlayDailyPuzzle()
    {
        var dailies = World.ProjectContainer.Resolve<DailyPuzzles>();
        var until = World.Time.UnscaledTime + 20f;
        DailyLevel? daily = null;
        while (dailies.Today(out daily) == DailyStatus.Making && World.Time.UnscaledTime < until)
            yield return null;
        var levelManager = World.Scenes.ActiveScene.Container!.Resolve<LevelManager>();
        if (daily is null)
            yield break;
        levelManager.PlayDaily(daily);
        yield return WaitForLevel();
        yield return Settled("daily");
        // Won as a player would win it (in one move more than its minimum): the level manager's own path, which also
        // sends the next level load back to the player's level.
        if (levelManager.CurrentLevelData is { } data && World.Scenes.ActiveScene.Container!.Resolve<LevelGrader>().MinimumMoves is > 0 and var minimum)
        {
            data.UsedMoves = minimum + 1;
            levelManager.LevelComplete();
        }
        yield return WaitSeconds(3f);
        yield return Shot("daily-success");
        if (World.FindObjectOfType<SuccessView>() is { } view)
            yield return Press(view._continueButton);
        yield return WaitForLevel();
    }

    /// <summary>The level on screen won as the success view shows it: in its minimum of moves, or in one move more.</summary>
    private void Graded(bool perfect)
    {
        var container = World.Scenes.ActiveScene.Container!;
        var grader = container.Resolve<LevelGrader>();
        if (container.Resolve<LevelManager>().CurrentLevelData is not { } data || grader.MinimumMoves < 1)
            return;
        data.UsedMoves = grader.MinimumMoves + (perfect ? 0 : 1);
        grader.LevelWon(data);
    }

    private (GameStateManager States, PopupController Popups)? Game()
    {
        var container = World.Scenes.ActiveScene.Container;
        return container is not null && container.TryResolve<GameStateManager>(out var states) &&
               container.TryResolve<PopupController>(out var popups)
            ? (states, popups)
            : null;
    }

    private IEnumerator WaitForLevel()
    {
        while (Game() is not { } game || game.States.CurrentState != GameState.Level || !GameConstants.IsInputActive)
            yield return null;
        yield return WaitSeconds(0.5f);
    }

    private IEnumerator Settled(string name)
    {
        yield return WaitSeconds(SettleSeconds);
        yield return Shot(name);
    }

    private IEnumerator Press(ButtonBase button)
    {
        while (!ButtonScreen.IsClickable(button, out _))
            yield return null;
        button.Click();
        World.Ui.EventSystem.SetSelectedGameObject(null);
    }

    private IEnumerator Shot(string name)
    {
        _shoot(Path.Combine(_folder, _prefix + name + ".png"));
        yield return null;
        yield return null;
    }

    private IEnumerator WaitSeconds(float seconds)
    {
        var until = World.Time.UnscaledTime + seconds;
        while (World.Time.UnscaledTime < until)
            yield return null;
    }

    /// <summary>The opening's overlays on a sky, the store's update prompt among them.</summary>
    private static void BuildUpdateScene(Scene scene)
    {
        var (canvas, _) = UiBuilder.Canvas("Sky", 0, safeArea: false);
        UiBuilder.Backdrop("Sky", canvas.Transform, Color.FromHex("#8FC8FF"));
        UiBuilder.Activate(canvas);
        OpeningUiFactory.Build(scene);
    }
}
