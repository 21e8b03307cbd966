/*
 * Fills the container shared across scenes with the opening scene's objects, values taken from the
 * start-up setup, and single services bound by type. Configure, or the serialized fields, must
 * supply those objects before InstallBindings runs, because it binds them and reads the
 * environment type. Once the bindings are in place it starts analytics, the social SDK and
 * attribution, then publishes the container for debug tools.
 */
using Game.Debug;
using Game.Level;
using Game.Scenes;
using Helpers;
using Helpers.Ads;
using Helpers.Analytics;
using Helpers.Audio;
using Helpers.Config;
using Helpers.InGameNotification;
using Helpers.Notifications;
using Helpers.Sdk;
using Helpers.Settings;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;
using TouchSystem;

namespace Game.Installers;

/// <summary>The opening scene's composition root: binds the long-lived services into the project-wide container.</summary>
public sealed class OpeningInstaller : SceneInstaller
{
    public const int TargetFrameRate = 30;

    [SerializeField] private ClientEnvironment _clientEnvironment = null!;
    [SerializeField] private InternetConnection _internetConnection = null!;
    [SerializeField] private InfoText _infoText = null!;
    [SerializeField] private TransitionCanvas _transitionCanvas = null!;
    [SerializeField] private AudioManager _audioManager = null!;
    /// <summary>
    /// Not serialized, unlike the fields above: if Configure is not called, the bindings come from
    /// a default GameSetup.
    /// </summary>
    private GameSetup _setup = new();

    /// <param name="setup">What the program was started with: the store address and crash reporting are bound from it.</param>
    public void Configure(ClientEnvironment clientEnvironment, InternetConnection internetConnection, InfoText infoText,
        TransitionCanvas transitionCanvas, AudioManager audioManager, GameSetup setup)
    {
        _clientEnvironment = clientEnvironment;
        _internetConnection = internetConnection;
        _infoText = infoText;
        _transitionCanvas = transitionCanvas;
        _audioManager = audioManager;
        _setup = setup;
    }

    public override void InstallBindings()
    {
        World.Time.TargetFrameRate = TargetFrameRate;
        // The parent is preferred so that the services are not tied to this scene's container; a
        // container without a parent takes them itself.
        var container = Container.Parent ?? Container;

        TouchInteractor.InitializeTouchSystem(container, true);

        container.BindInstance(_clientEnvironment);
        container.BindInstance(_internetConnection);
        container.BindInstance(_infoText);
        container.BindInstance(_transitionCanvas);
        container.BindInstance(_audioManager);
        container.BindInstance(ConfigStoreAddress.For(_setup.ConfigUrlPrefix));
        // Without crash reporting in the setup, no binding is made for it at all.
        if (_setup.CrashReporting is { } crashReporting)
            container.BindInstance(crashReporting);
        // A calendar is bound either way: the setup's own, or the system one when that is null.
        container.BindInstance(_setup.Calendar ?? GameCalendar.System());

        container.BindSingle<GameConfigManager>();
        container.BindSingle<UserDataManager>();
        container.BindSingle<AdManager>();
        container.BindSingle<NoAdsStore>();
        container.BindSingle<SettingsManager>();
        container.BindSingle<NotificationManager>();
        container.BindSingle<PlayerRecords>();
        container.BindSingle<DailyPuzzles>();

        AnalyticsManager.Initialize();
        SocialSdk.InitializeSocialSdk();
        AttributionTracker.InitializeAttribution(_clientEnvironment.EnvironmentType);
        // The reference is kept in a slot of the current world; MainContainer reads null in a
        // world where it was never set.
        ContainerManager.MainContainer = container;
        DebugPanelBootstrap.Setup(container);
    }
}
