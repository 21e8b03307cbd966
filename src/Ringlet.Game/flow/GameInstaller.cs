/*
 * Registers the puzzle's scene components and two further classes in the scene's own container,
 * which feeds [Inject] methods such as those of GameplayManager and InputManager.
 */
using Game.Input;
using Game.Level;
using Game.Managers;
using Game.PopupSystem;
using Game.Ring;
using Game.Tutorial;
using Game.Views;
using Helpers.Camera;
using Ringlet.Engine;

namespace Game.Installers;

/// <summary>The game scene's composition root: binds the puzzle's components into the scene's own container.</summary>
public sealed class GameInstaller : SceneInstaller
{
    public override void InstallBindings()
    {
        var scene = GameObject.Scene;
        Container.BindFromScene<PopupController>(scene);
        // GameplayManager takes this as optional; without it, moves would be counted on a blank
        // LevelData instead of CurrentLevelData.
        Container.BindFromScene<LevelManager>(scene);
        Container.BindFromScene<LevelGrader>(scene);
        Container.BindFromScene<TutorialManager>(scene);
        Container.BindFromScene<OrvoCameraController>(scene);
        Container.BindFromScene<RingManager>(scene);
        Container.BindFromScene<GameplayManager>(scene);
        Container.BindFromScene<InputManager>(scene);
        Container.BindFromScene<LevelView>(scene);
        Container.BindFromScene<EnvironmentController>(scene);
        Container.BindFromScene<MergeMechanicController>(scene);
        // A plain class, not a component, so it is bound by type rather than looked up in the
        // scene.
        Container.BindSingle<GameStateManager>();
        Container.BindSingle<LevelDataManager>();
    }
}
