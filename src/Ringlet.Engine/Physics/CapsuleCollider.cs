/*
 * Reduces a scaled, rotated capsule to a world-space segment and a radius, and finds where a ray
 * first enters it. WorldSegment is recomputed from the transform on each read, so nothing is
 * cached. TryIntersect, reached through the base class's Raycast, rejects rays that start inside,
 * then takes the nearest entry among the cylindrical side and a sphere at each end of the segment.
 */
using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>
/// A capsule: a cylinder of <see cref="Radius"/> capped by half spheres, <see cref="Height"/> long from
/// tip to tip along <see cref="Direction"/>. The radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private CapsuleDirection _direction = CapsuleDirection.YAxis;

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0, value);
    }

    /// <summary>Length from tip to tip; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set => _height = MathF.Max(0, value);
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        // An undefined value throws before the assignment, so the old direction stays.
        set => _direction = Enum.IsDefined(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule runs along the X, Y or Z axis");
    }

    /// <summary>End points of the capsule's inner segment and its radius, in world space.</summary>
    public (Vector3 Bottom, Vector3 Top, float Radius) WorldSegment
    {
        get
        {
            var s = Transform.LossyScale;
            var (axis, axisScale, radialScale) = _direction switch
            {
                CapsuleDirection.XAxis => (Vector3.UnitX, MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
                CapsuleDirection.ZAxis => (Vector3.UnitZ, MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
                _ => (Vector3.UnitY, MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
            };
            var radius = _radius * radialScale;
            // The caps take one radius off each end: height 2 and radius 0.5 at scale 1 give 0.5,
            // a segment of length 1. If the scaled radius reaches half the scaled height, this is
            // 0 and both ends meet in a sphere.
            var half = MathF.Max(_height * axisScale * 0.5f - radius, 0);
            var centre = Transform.TransformPoint(Center);
            // The axis scale is already in half, so this direction must not add it again.
            var worldAxis = Transform.TransformDirection(axis);
            return (centre - worldAxis * half, centre + worldAxis * half, radius);
        }
    }

    private protected override bool TryIntersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var (bottom, top, radius) = WorldSegment;
        var segment = top - bottom;
        var length = segment.Length();
        // Needed before the cap tests: from the middle of a long capsule, a ray along the axis
        // would otherwise report the inner face of an end sphere. A start exactly on the surface
        // counts as inside.
        if (DistanceToSegmentSquared(ray.Origin, bottom, segment, length) <= radius * radius)
            return false;

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        if (length > 1e-6f)
        {
            // The side: an infinite cylinder about the segment, kept only between the end caps.
            var axis = segment / length;
            var m = ray.Origin - bottom;
            var dPerp = ray.Direction - Vector3.Dot(ray.Direction, axis) * axis;
            var mPerp = m - Vector3.Dot(m, axis) * axis;
            var a = Vector3.Dot(dPerp, dPerp);
            // A ray parallel to the axis never crosses the side, so only the caps can stop it;
            // this also avoids dividing by zero.
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mPerp, dPerp);
                var c = Vector3.Dot(mPerp, mPerp) - radius * radius;
                var discriminant = b * b - a * c;
                if (discriminant >= 0)
                {
                    // The smaller root is the entry point.
                    var t = (-b - MathF.Sqrt(discriminant)) / a;
                    var along = Vector3.Dot(m + ray.Direction * t, axis);
                    if (t >= 0 && along >= 0 && along <= length)
                    {
                        best = t;
                        bestNormal = Vector3.Normalize(mPerp + dPerp * t);
                    }
                }
            }
        }

        // IntersectSphere assumes a unit ray direction; its distances compare with the side's only
        // then.
        if (IntersectSphere(ray, bottom, radius, out var tBottom) && tBottom < best)
        {
            best = tBottom;
            bestNormal = Vector3.Normalize(ray.GetPoint(tBottom) - bottom);
        }

        if (IntersectSphere(ray, top, radius, out var tTop) && tTop < best)
        {
            best = tTop;
            bestNormal = Vector3.Normalize(ray.GetPoint(tTop) - top);
        }

        if (float.IsPositiveInfinity(best))
            return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    private static float DistanceToSegmentSquared(Vector3 point, Vector3 start, Vector3 segment, float length)
    {
        if (length <= 1e-6f)
            return Vector3.DistanceSquared(point, start);
        // Clamping keeps the nearest point between the ends: 0 is start, 1 the far end.
        var t = Math.Clamp(Vector3.Dot(point - start, segment) / (length * length), 0f, 1f);
        return Vector3.DistanceSquared(point, start + segment * t);
    }
}
