namespace Ringlet.Engine;

/// <summary>Rigid bodies, colliders and taps over colliders.</summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One fixed step of the simulation.</summary>
    internal void Simulate(float fixedDeltaTime) => SimulateBodies(fixedDeltaTime);

    /// <summary>Turns this frame's pointer presses and releases into taps on colliders.</summary>
    internal void DispatchTaps(bool pointerOverUi) => DispatchColliderTaps(pointerOverUi);

    partial void SimulateBodies(float fixedDeltaTime);
    partial void DispatchColliderTaps(bool pointerOverUi);
}
