using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>A sphere; under a non-uniform scale it takes the largest axis, so it stays round.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0, value);
    }

    /// <summary>The sphere's centre and radius in world space.</summary>
    public (Vector3 Center, float Radius) WorldSphere
    {
        get
        {
            var s = Transform.LossyScale;
            return (Transform.TransformPoint(Center), _radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
        }
    }

    private protected override bool TryIntersect(in Ray ray, out float distance, out Vector3 normal)
    {
        normal = default;
        var (centre, radius) = WorldSphere;
        if (!IntersectSphere(ray, centre, radius, out distance))
            return false;
        normal = Vector3.Normalize(ray.GetPoint(distance) - centre);
        return true;
    }
}
