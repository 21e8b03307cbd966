/*
 * Stores one hit by value and looks up its owner through the collider.
 */
using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>
    /// Throws after a missed raycast, whose default hit has a null Collider.
    /// </summary>
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.GetComponent<Rigidbody>();
}
