namespace Ringlet.Engine.Scenes;

/// <summary>
/// A scene's composition root: when the scene is built, <see cref="InstallBindings"/> runs on the scene's
/// container before any component of the scene is injected or created.
/// </summary>
public abstract class SceneInstaller : Component
{
    /// <summary>The scene's container; its parent is the project-wide container.</summary>
    public Container Container { get; internal set; } = null!;

    public abstract void InstallBindings();
}
