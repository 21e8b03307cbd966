using Game.Input;
using Game.Level;
using Game.Managers;
using Game.PopupSystem;
using Game.Ring;
using Game.Tutorial;
using Helpers.Camera;
using Helpers.Config;
using Helpers.User;
using Ringlet.Engine;

namespace Game.LevelTools;

/// <summary>
/// The level editor scene's composition root: binds the puzzle's components found in the scene, creates the game
/// state and level data managers, and keeps the container in <see cref="MainContainer"/>.
/// </summary>
public sealed class EditorInstaller : SceneInstaller
{
    [ThreadStatic] private static Container? _mainContainer;

    /// <summary>The editor scene's container.</summary>
    public static Container? MainContainer => _mainContainer;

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
        BindProjectServicesIfMissing();
        Container.BindSingle<GameStateManager>();
        Container.BindSingle<LevelDataManager>();
        _mainContainer = Container;
    }

    /// <summary>
    /// The mechanic controllers need the configuration and the player data, which the opening scene provides. An
    /// editor opened on its own makes them here: the shipped configuration, and the player data of this data folder.
    /// </summary>
    private void BindProjectServicesIfMissing()
    {
        var config = Container.TryResolve<GameConfigManager>(out var existing) ? existing : null;
        if (config is null)
        {
            config = new GameConfigManager();
            config.ConfigLoaded(config.LoadLocalConfig());
            Container.BindInstance(config);
        }
        if (!Container.HasBinding(typeof(UserDataManager)))
        {
            var userData = new UserDataManager(new PrefsManager(null));
            userData.Initialize(config.GetConfig());
            Container.BindInstance(userData);
        }
    }
}
