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

    /// <summary>Runs when the debug options panel is enabled (set by the program before the scene loads).</summary>
    public static Action<Container>? DebugPanelSetup { get; set; }

    public void Configure(ClientEnvironment clientEnvironment, InternetConnection internetConnection, InfoText infoText,
        TransitionCanvas transitionCanvas, AudioManager audioManager)
    {
        _clientEnvironment = clientEnvironment;
        _internetConnection = internetConnection;
        _infoText = infoText;
        _transitionCanvas = transitionCanvas;
        _audioManager = audioManager;
    }

    public override void InstallBindings()
    {
        World.Time.TargetFrameRate = TargetFrameRate;
        var container = Container.Parent ?? Container;

        TouchInteractor.InitializeTouchSystem(container, true);

        container.BindInstance(_clientEnvironment);
        container.BindInstance(_internetConnection);
        container.BindInstance(_infoText);
        container.BindInstance(_transitionCanvas);
        container.BindInstance(_audioManager);

        container.BindSingle<GameConfigManager>();
        container.BindSingle<UserDataManager>();
        container.BindSingle<AdManager>();
        container.BindSingle<SettingsManager>();
        container.BindSingle<NotificationManager>();

        AnalyticsManager.Initialize();
        SocialSdk.InitializeSocialSdk();
        AttributionTracker.InitializeAttribution(_clientEnvironment.EnvironmentType);
        ContainerManager.MainContainer = container;
        DebugPanelSetup?.Invoke(container);
    }
}
