using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>
/// A shape rays and taps can hit. It takes part while enabled on an active object; the shape follows
/// the object's transform (position, rotation and scale).
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private Vector3 _center;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    protected internal override void OnEnable() => World.Physics.AddCollider(this);

    protected internal override void OnDisable() => World.Physics.RemoveCollider(this);

    /// <summary>
    /// The first point where the ray enters the shape, within <paramref name="maxDistance"/>. A ray that
    /// starts inside the shape does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!(maxDistance >= 0) || !TryIntersect(ray, out var distance, out var normal) || distance > maxDistance)
            return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>Distance along the ray to the entry point and the outward normal there.</summary>
    private protected abstract bool TryIntersect(in Ray ray, out float distance, out Vector3 normal);

    /// <summary>Largest absolute scale factor among the given axes of the world scale.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    private protected static bool IntersectSphere(in Ray ray, Vector3 centre, float radius, out float distance)
    {
        distance = 0;
        var m = ray.Origin - centre;
        var b = Vector3.Dot(m, ray.Direction);
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0 || b > 0)
            return false;
        var discriminant = b * b - c;
        if (discriminant < 0)
            return false;
        distance = -b - MathF.Sqrt(discriminant);
        return distance >= 0;
    }
}
