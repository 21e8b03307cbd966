using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>
/// What a 2D contact looks like from one of its two objects: the collider it touches, its own collider, and
/// where and how deep they meet. A value: keeping one keeps no physics state alive.
/// </summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D ownCollider, Vector2 point, Vector2 normal, float separation)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider of the object being told.</summary>
    public Collider2D OwnCollider { get; }

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>A point of the overlap, on the world's XY plane.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit direction from the other collider into this one: the shortest way out of the overlap.</summary>
    public Vector2 Normal { get; }

    /// <summary>Zero when the outlines just touch, negative by the depth of the overlap (at the last step).</summary>
    public float Separation { get; }
}
