namespace Ringlet.Engine.Injection;

/// <summary>
/// Marks a component that the rest of its scene reaches through the scene's container. A scene with a composition
/// root that holds one must bind it (its installer's job): <see cref="Container.CheckScene"/> refuses to start the
/// scene otherwise, so a forgotten binding shows at scene start and not when something first asks for the component.
/// A scene without an installer is wired by hand and is not checked for it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneServiceAttribute : Attribute
{
}
