/*
 * Runs the opening scene as one coroutine: configuration first, then the player data that needs
 * it, then ads, settings, audio, haptics and notifications, with the loading bar moved after each
 * stage. Start launches that sequence and, beside it, a crash reporting check that the sequence
 * does not wait for. When the bar is full, CheckPopups either shows the update popup, whose
 * callback runs CheckPopups again, or loads the game scene. The injected fields and the two
 * serialized ones must be set before Start runs.
 */
using System.Collections;
using Game.PopupSystem;
using Game.Installers;
using Helpers;
using Helpers.Ads;
using Helpers.Audio;
using Helpers.Config;
using Helpers.Haptics;
using Helpers.Notifications;
using Helpers.Sdk;
using Helpers.Settings;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;
using SceneUtils;

namespace Game.Views;

/// <summary>
/// The opening scene's view: configuration, player data, the remaining services with a progress bar, an update
/// prompt when due, then the change to the game scene.
/// </summary>
public sealed class OpeningView : Component
{
    private UserDataManager _userDataManager = null!;
    private GameConfigManager _gameConfigManager = null!;
    private ClientEnvironment _clientEnvironment = null!;
    private AdManager _adManager = null!;
    private SettingsManager _settingsManager = null!;
    private NotificationManager _notificationManager = null!;
    private TransitionCanvas _transitionCanvas = null!;
    private AudioManager _audioManager = null!;
    [SerializeField] private UpdatePopup _updatePopup = null!;
    [SerializeField] private OrvoSlider _loadingBar = null!;
    // Optional: the program hands one in through the game's setup; tests that do not ask for one run without.
    private CrashReporter? _crashReporting;

    /// <summary>
    /// Sets the two serialized references from code; call it before Start, which already writes to
    /// the bar.
    /// </summary>
    public void Configure(UpdatePopup updatePopup, OrvoSlider loadingBar)
    {
        _updatePopup = updatePopup;
        _loadingBar = loadingBar;
    }

    [Inject]
    public void OnInstaller(UserDataManager userDataManager, GameConfigManager gameConfigManager, ClientEnvironment clientEnvironment,
        AdManager adManager, TransitionCanvas transitionCanvas, SettingsManager settingsManager,
        NotificationManager notificationManager, AudioManager audioManager, CrashReporter? crashReporting = null)
    {
        _crashReporting = crashReporting;
        _userDataManager = userDataManager;
        _gameConfigManager = gameConfigManager;
        _clientEnvironment = clientEnvironment;
        _adManager = adManager;
        _transitionCanvas = transitionCanvas;
        _settingsManager = settingsManager;
        _notificationManager = notificationManager;
        _audioManager = audioManager;
    }

    protected override void Start()
    {
        StartCoroutine(StartUp());
        _loadingBar.SetValue(0);
        InitializeCrashReporting();
    }

    /// <summary>
    /// Does nothing without a reporter. Otherwise it only begins the check and hands the wait to
    /// another runner, so startup goes on whatever the answer is.
    /// </summary>
    private void InitializeCrashReporting()
    {
        if (_crashReporting is not { } reporter)
            return;
        reporter.LogLevel = "debug";
        Task<string> check;
        try
        {
            check = reporter.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            // A call that throws at once becomes a faulted task, so FinishCrashReporting logs it
            // like a failure that comes later, and the exception does not escape Start.
            check = Task.FromException<string>(e);
        }
        // The check completes on the service's side; its answer is taken on the main thread, by the runner that
        // outlives this scene, so a late answer is neither lost with the opening scene nor logged from a worker.
        OrvoCoroutine.Instance.Coroutine(FinishCrashReporting(reporter, check, World.Log));
    }

    private static IEnumerator FinishCrashReporting(CrashReporter reporter, Task<string> check, Log log)
    {
        yield return check;
        // The status is tested before Result is read, because Result throws on a faulted or
        // cancelled task. Only the exact answer "available" starts the reporter.
        if (check.Status == TaskStatus.RanToCompletion && check.Result == "available")
        {
            reporter.Start();
            yield break;
        }
        // Builds the text to log: another answer is logged as it stands, a fault with its
        // innermost message, and a cancelled check as "Canceled".
        var status = check.Status switch
        {
            TaskStatus.RanToCompletion => check.Result,
            TaskStatus.Faulted => "Faulted (" + check.Exception!.GetBaseException().Message + ")",
            _ => check.Status.ToString(),
        };
        log.Error("Could not resolve all crash reporting dependencies: " + status);
    }

    /// <summary>
    /// The order matters: user data takes the loaded config, and ads take both the config and the
    /// user id from the loaded progress. Each wait loop polls once per frame and has no time limit.
    /// </summary>
    private IEnumerator StartUp()
    {
        var environment = _clientEnvironment.EnvironmentType;
        _gameConfigManager.OnInitialize(environment);
        while (!_gameConfigManager.IsInitialized)
            yield return null;
        yield return AnimateBar(0.3f);

        var config = _gameConfigManager.GetConfig()!;
        _userDataManager.Initialize(config);
        while (!_userDataManager.IsUserDataLoaded)
            yield return null;
        yield return AnimateBar(0.6f);

        _adManager.Initialize(_userDataManager.Progress!.UserId ?? "", config, environment);
        _settingsManager.Initialize();
        // Read only after Initialize, since audio and haptics are both given this settings object.
        var settings = _settingsManager.Settings!;
        _audioManager.Initialize(settings);
        HapticManager.Initialize(_settingsManager, settings);
        _notificationManager.Initialize(config);
        yield return AnimateBar(1f);

        CheckPopups();
    }

    /// <summary>Moves the bar to <paramref name="percent"/> over half a second.</summary>
    private IEnumerator AnimateBar(float percent)
    {
        var start = _loadingBar.GetValue();
        var elapsed = 0f;
        while (elapsed <= 0.5f)
        {
            // Linear from the value the bar had at the start: from 0.3 to 0.6, after 0.25 seconds,
            // it shows 0.3 + 0.3 * 0.5 = 0.45.
            _loadingBar.SetValue(start + (percent - start) * (elapsed / 0.5f));
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        // The last frame drawn in the loop usually falls short of half a second, so the exact end
        // value is set here.
        _loadingBar.SetValue(percent);
    }

    /// <summary>
    /// Also the popup's callback, so the decision is taken afresh each time the popup calls back;
    /// the game loads only when no prompt is due.
    /// </summary>
    public void CheckPopups()
    {
        if (!ShowUpdatePopupIfNecessary())
            LoadGame();
    }

    private bool ShowUpdatePopupIfNecessary()
    {
        var available = false;
        var necessary = false;
        var target = string.Empty;
        _gameConfigManager.IsUpdateAvailable(ref available, ref necessary, ref target);
        if (!available)
            return false;
        // An optional update is offered once per target version; a necessary one is prompted for
        // even if that version was asked about before.
        if (_userDataManager.Progress?.LastAskedAppVersion == target && !necessary)
            return false;
        // Reported before the popup opens, because the popup's callback comes back through the
        // version test above.
        _userDataManager.AskedToUpdate(target);
        _updatePopup.Show(necessary, CheckPopups);
        return true;
    }

    public void LoadGame() => OrvoSceneManager.LoadScene(OrvoScene.Game, _transitionCanvas);
}
