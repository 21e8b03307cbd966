using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>
/// A flat shape on the world's XY plane, for contact and trigger notifications (see
/// <see cref="PhysicsWorld"/>). Its outline is the object's, seen along the Z axis: position, rotation and scale
/// all count; Z does not. It takes part while enabled on an active object. 2D shapes only notify: nothing
/// pushes them apart, and rays and taps do not hit them.
/// </summary>
public abstract class Collider2D : Component
{
    [SerializeField] private Vector2 _offset;
    [SerializeField] private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>
    /// A trigger area reports what enters, stays in and leaves it, with the other collider; a contact between
    /// two plain colliders comes with a <see cref="Collision2D"/> record instead. Read when a contact begins.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Key of the collider's pairs in the physics world, given when it first takes part.</summary>
    internal int PhysicsId;

    protected internal override void OnEnable() => World.Physics.AddCollider2D(this);

    protected internal override void OnDisable() => World.Physics.RemoveCollider2D(this);

    /// <summary>The outline on the world's XY plane now.</summary>
    internal abstract Shape2D WorldShape();
}
