using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>
/// A 2D collider's outline on the world's XY plane: a circle or a convex quadrilateral (a box seen along Z).
/// The overlap tests treat touching as overlapping and anything that is not a number as apart.
/// </summary>
internal readonly struct Shape2D
{
    private const float Epsilon = 1e-9f;

    private readonly bool _isCircle;
    private readonly Vector2 _centre;
    private readonly float _radius;
    private readonly Vector2 _p0, _p1, _p2, _p3;

    private Shape2D(bool isCircle, Vector2 centre, float radius, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 min, Vector2 max)
    {
        _isCircle = isCircle;
        _centre = centre;
        _radius = radius;
        (_p0, _p1, _p2, _p3) = (p0, p1, p2, p3);
        Min = min;
        Max = max;
    }

    /// <summary>Lower-left corner of the bounding box.</summary>
    public Vector2 Min { get; }

    /// <summary>Upper-right corner of the bounding box.</summary>
    public Vector2 Max { get; }

    public static Shape2D Circle(Vector2 centre, float radius) =>
        new(true, centre, radius, centre, centre, centre, centre, centre - new Vector2(radius), centre + new Vector2(radius));

    /// <summary>Four corners in order around the outline (either way round).</summary>
    public static Shape2D Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) =>
        new(false, (p0 + p1 + p2 + p3) * 0.25f, 0, p0, p1, p2, p3,
            Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));

    /// <summary>
    /// Whether the outlines touch or overlap; if so, a point of the overlap, the unit normal from
    /// <paramref name="a"/> towards <paramref name="b"/>, and the separation (0 touching, negative by the depth).
    /// </summary>
    public static bool Overlap(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float separation)
    {
        point = default;
        normal = default;
        separation = 0;
        if (!(a.Max.X >= b.Min.X && b.Max.X >= a.Min.X && a.Max.Y >= b.Min.Y && b.Max.Y >= a.Min.Y))
            return false;
        if (a._isCircle && b._isCircle)
            return CircleCircle(a, b, out point, out normal, out separation);
        if (a._isCircle)
            return CircleQuad(a, b, out point, out normal, out separation);
        if (b._isCircle)
        {
            if (!CircleQuad(b, a, out point, out normal, out separation))
                return false;
            normal = -normal;
            return true;
        }
        return QuadQuad(a, b, out point, out normal, out separation);
    }

    private Vector2 Corner(int i) => i switch { 0 => _p0, 1 => _p1, 2 => _p2, _ => _p3 };

    private static bool CircleCircle(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float separation)
    {
        var offset = b._centre - a._centre;
        var distance = offset.Length();
        separation = distance - a._radius - b._radius;
        normal = distance > Epsilon ? offset / distance : Vector2.UnitY;
        point = a._centre + normal * (a._radius + separation * 0.5f);
        return separation <= 0;
    }

    /// <summary>Circle <paramref name="c"/> against quadrilateral <paramref name="q"/>; the normal points from the circle to the quad.</summary>
    private static bool CircleQuad(in Shape2D c, in Shape2D q, out Vector2 point, out Vector2 normal, out float separation)
    {
        point = default;
        normal = default;
        separation = 0;
        var closest = c._centre;
        var closestSquared = float.PositiveInfinity;
        var closestEdge = 0;
        for (var i = 0; i < 4; i++)
        {
            var candidate = ClosestOnSegment(c._centre, q.Corner(i), q.Corner((i + 1) & 3));
            var d = Vector2.DistanceSquared(c._centre, candidate);
            if (d < closestSquared)
            {
                closestSquared = d;
                closest = candidate;
                closestEdge = i;
            }
        }
        if (!float.IsFinite(closestSquared))
            return false;

        var distance = MathF.Sqrt(closestSquared);
        if (Contains(q, c._centre))
        {
            // The centre is inside: the way out is through the nearest edge, so the quad lies behind the circle's push.
            normal = distance > Epsilon ? (c._centre - closest) / distance : InwardNormal(q, closestEdge);
            separation = -(distance + c._radius);
            point = closest;
            return true;
        }

        separation = distance - c._radius;
        if (!(separation <= 0))
            return false;
        normal = distance > Epsilon ? (closest - c._centre) / distance : InwardNormal(q, closestEdge);
        point = (closest + c._centre + normal * c._radius) * 0.5f;
        return true;
    }

    /// <summary>Separating axes: the edge normals of both quads; the axis of least overlap gives the normal.</summary>
    private static bool QuadQuad(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float separation)
    {
        point = default;
        normal = default;
        separation = 0;
        var least = float.PositiveInfinity;
        var axes = 0;
        for (var shape = 0; shape < 2; shape++)
        {
            var s = shape == 0 ? a : b;
            for (var i = 0; i < 4; i++)
            {
                var edge = s.Corner((i + 1) & 3) - s.Corner(i);
                var length = edge.Length();
                if (!(length > Epsilon))
                    continue;
                var axis = new Vector2(-edge.Y, edge.X) / length;
                Project(a, axis, out var minA, out var maxA);
                Project(b, axis, out var minB, out var maxB);
                var overlap = MathF.Min(maxA, maxB) - MathF.Max(minA, minB);
                if (!(overlap >= 0))
                    return false;
                axes++;
                if (overlap < least)
                {
                    least = overlap;
                    normal = axis;
                }
            }
        }
        if (axes == 0)
            return false; // two points: nothing to touch
        if (Vector2.Dot(b._centre - a._centre, normal) < 0)
            normal = -normal;
        separation = -least;
        point = OverlapPoint(a, b);
        return true;
    }

    /// <summary>The mean of the corners of each quad that lie in the other; the midpoint of the centres when none do.</summary>
    private static Vector2 OverlapPoint(in Shape2D a, in Shape2D b)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            if (Contains(b, a.Corner(i)))
            {
                sum += a.Corner(i);
                count++;
            }
            if (Contains(a, b.Corner(i)))
            {
                sum += b.Corner(i);
                count++;
            }
        }
        return count > 0 ? sum / count : (a._centre + b._centre) * 0.5f;
    }

    private static void Project(in Shape2D s, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(s._p0, axis);
        for (var i = 1; i < 4; i++)
        {
            var d = Vector2.Dot(s.Corner(i), axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    /// <summary>Whether a point lies inside the quad or on its outline; a quad without area contains nothing.</summary>
    private static bool Contains(in Shape2D q, Vector2 p)
    {
        var area = Cross(q._p1 - q._p0, q._p2 - q._p0) + Cross(q._p2 - q._p0, q._p3 - q._p0);
        if (!(MathF.Abs(area) > Epsilon))
            return false;
        var sign = MathF.Sign(area);
        for (var i = 0; i < 4; i++)
        {
            var from = q.Corner(i);
            if (Cross(q.Corner((i + 1) & 3) - from, p - from) * sign < -Epsilon)
                return false;
        }
        return true;
    }

    /// <summary>Unit normal of an edge pointing into the quad (towards its centre).</summary>
    private static Vector2 InwardNormal(in Shape2D q, int edgeIndex)
    {
        var from = q.Corner(edgeIndex);
        var edge = q.Corner((edgeIndex + 1) & 3) - from;
        var length = edge.Length();
        if (!(length > Epsilon))
            return Vector2.UnitY;
        var n = new Vector2(-edge.Y, edge.X) / length;
        return Vector2.Dot(q._centre - from, n) >= 0 ? n : -n;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 from, Vector2 to)
    {
        var segment = to - from;
        var lengthSquared = segment.LengthSquared();
        if (!(lengthSquared > Epsilon * Epsilon))
            return from;
        var t = Math.Clamp(Vector2.Dot(p - from, segment) / lengthSquared, 0f, 1f);
        return from + segment * t;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
