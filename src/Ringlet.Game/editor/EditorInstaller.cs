using Game.Input;
using Game.Level;
using Game.Managers;
using Game.PopupSystem;
using Game.Ring;
using Game.Tutorial;
using Helpers.Ads;
using Helpers.Camera;
using Helpers.Config;
using Helpers.InGameNotification;
using Helpers.Settings;
using Helpers.User;
using Ringlet.Engine;
using TouchSystem;

namespace Game.LevelTools;

/// <summary>
/// The level editor scene's composition root: binds the puzzle's components found in the scene, creates the game
/// state manager, and keeps the container in <see cref="MainContainer"/>. The editor plays without a level manager:
/// its level is the one on the fingers.
/// </summary>
public sealed class EditorInstaller : SceneInstaller
{
    [SerializeField] private InternetConnection _internetConnection = null!;
    [SerializeField] private InfoText _infoText = null!;
    // The advertisements this editor made itself; none when the opening scene made them.
    private AdManager? _ownAds;
    private string _userId = string.Empty;
    private ConfigData? _config;

    /// <summary>The editor scene's container, in the running world.</summary>
    public static Container? MainContainer => World.Current?.Slots.Find<Holder>()?.Container;

    /// <summary>The scene's connectivity monitor and information text, for the advertisements of an editor opened alone.</summary>
    public void Configure(InternetConnection internetConnection, InfoText infoText)
    {
        _internetConnection = internetConnection;
        _infoText = infoText;
    }

    public override void InstallBindings()
    {
        var scene = GameObject.Scene;
        Container.BindFromScene<PopupController>(scene);
        Container.BindFromScene<TutorialManager>(scene);
        Container.BindFromScene<OrvoCameraController>(scene);
        Container.BindFromScene<RingManager>(scene);
        Container.BindFromScene<GameplayManager>(scene);
        Container.BindFromScene<InputManager>(scene);
        Container.BindFromScene<EnvironmentController>(scene);
        Container.BindFromScene<MergeMechanicController>(scene);
        Container.BindFromScene<EditorManager>(scene);
        BindMissingProjectServices();
        Container.BindSingle<GameStateManager>();
        World.Slots.Get<Holder>().Container = Container;
    }

    // Started like the opening view starts them: once the scene is up.
    protected override void Start() => _ownAds?.Initialize(_userId, _config!, Helpers.Config.EnvironmentType.Local);

    /// <summary>
    /// The editor's components need the configuration, the player data, the settings, the touch source and the
    /// advertisements, which the opening scene provides. An editor opened on its own makes them here: the shipped
    /// configuration, the player data and settings of this data folder, and the desktop's simulated advertisements.
    /// </summary>
    private void BindMissingProjectServices()
    {
        var config = Container.TryResolve<GameConfigManager>(out var existing) ? existing : null;
        if (config is null)
        {
            config = new GameConfigManager();
            config.ConfigLoaded(config.LoadLocalConfig());
            Container.BindInstance(config);
        }
        if (!Container.TryResolve<UserDataManager>(out var userData))
        {
            userData = new UserDataManager(new PrefsManager(null));
            userData.Initialize(config.GetConfig());
            Container.BindInstance(userData);
        }
        if (!Container.HasBinding(typeof(SettingsManager)))
        {
            var settings = new SettingsManager();
            settings.Initialize();
            Container.BindInstance(settings);
        }
        if (!Container.HasBinding(typeof(TouchInteractor)))
            TouchInteractor.InitializeTouchSystem(Container, dontDestroy: false);
        if (!Container.HasBinding(typeof(AdManager)))
        {
            _ownAds = new AdManager(_internetConnection);
            _ownAds.OnInject(_infoText);
            _userId = userData.Progress?.UserId ?? string.Empty;
            _config = config.GetConfig() ?? new ConfigData();
            Container.BindInstance(_ownAds);
        }
        if (!Container.HasBinding(typeof(NoAdsStore)))
            Container.BindInstance(new NoAdsStore(Container.Resolve<AdManager>(), _infoText));
    }

    private sealed class Holder
    {
        public Container? Container;
    }
}
