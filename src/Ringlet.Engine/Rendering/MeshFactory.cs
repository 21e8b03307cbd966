/*
 * Builds ring, sphere, sky, capsule, cylinder, box and quad meshes from formulas. A shape method
 * checks its arguments, collects vertices in a Builder, links them by index, through Grid where
 * they form rows and columns, and lets Build create the Mesh. Angles around the Y axis run from +X
 * towards -Z; that direction and the row order decide the winding, so reversing one of them turns
 * a surface inside out. Loops repeat their first column at the end, so the texture coordinate
 * reaches 1 there instead of jumping back to 0. SkyDome, and Capsule without a straight part,
 * start from a finished Sphere.
 */
using System.Numerics;

namespace Ringlet.Engine.Rendering;

/// <summary>
/// Procedural meshes, centred on the origin, with their axis along +Y. Segment counts default low:
/// on software rendering vertex work dominates the frame.
/// </summary>
public static class MeshFactory
{
    /// <summary>
    /// A ring lying in the XZ plane. <paramref name="radius"/> is from the centre to the middle of the tube.
    /// </summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.125f, int tubeSegments = 12, int radialSegments = 32)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(tubeRadius, nameof(tubeRadius));
        RequireAtLeast(tubeSegments, 3, nameof(tubeSegments));
        RequireAtLeast(radialSegments, 3, nameof(radialSegments));

        // One extra row and column for the repeated seam in both directions: the default 32 by 12
        // segments need 33 * 13 = 429 vertices.
        var builder = new Builder((radialSegments + 1) * (tubeSegments + 1));
        for (var i = 0; i <= radialSegments; i++)
        {
            // Phi goes around the ring and psi around the tube. At phi = psi = 0 they head along
            // -Z and +Y, whose cross product is +X, away from the tube, as Grid needs.
            var phi = MathF.Tau * i / radialSegments;
            var (sinPhi, cosPhi) = MathF.SinCos(phi);
            for (var j = 0; j <= tubeSegments; j++)
            {
                var psi = MathF.Tau * j / tubeSegments;
                var (sinPsi, cosPsi) = MathF.SinCos(psi);
                // Already of unit length, so scaling it by the tube radius gives the offset from
                // the tube's centre line.
                var normal = new Vector3(cosPsi * cosPhi, sinPsi, -cosPsi * sinPhi);
                var centre = new Vector3(radius * cosPhi, 0f, -radius * sinPhi);
                builder.Add(centre + normal * tubeRadius, normal, new Vector2((float)i / radialSegments, (float)j / tubeSegments));
            }
        }

        builder.Grid(0, radialSegments, tubeSegments);
        return builder.Build("Torus");
    }

    /// <summary>A sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        // With a single ring, the first row of quads would also be the last, and the two pole
        // flags below would leave out both halves, giving no triangles at all.
        RequireAtLeast(rings, 2, nameof(rings));

        var builder = new Builder((rings + 1) * (segments + 1));
        for (var i = 0; i <= rings; i++)
        {
            // Rows run from the north pole to the south pole while v falls from 1 to 0. A pole row
            // is segments + 1 vertices at one point, each with its own u.
            AddRing(builder, MathF.PI * i / rings, radius, Vector3.Zero, segments, 1f - (float)i / rings);
        }

        builder.Grid(0, rings, segments, poleFirst: true, poleLast: true);
        return builder.Build("Sphere");
    }

    /// <summary>An inverted sphere seen from inside, for the sky.</summary>
    public static Mesh SkyDome(float radius = 50f, int segments = 32, int rings = 16)
    {
        // Sphere returns a new mesh, so its arrays can be edited in place without touching another
        // one.
        var mesh = Sphere(radius, segments, rings);
        var normals = mesh.Normals;
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = -normals[i];
        }

        var triangles = mesh.Triangles;
        // Swapping two corners reverses the winding, so the front faces look inward and agree with
        // the negated normals.
        for (var t = 0; t < triangles.Length; t += 3)
        {
            (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
        }

        mesh.Name = "SkyDome";
        // The array edits above bypassed the setters, so the change has to be announced here.
        mesh.MarkModified();
        return mesh;
    }

    /// <summary>A capsule whose total height (caps included) is <paramref name="height"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 6)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(capRings, 1, nameof(capRings));
        if (height < 2f * radius)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "a capsule must be at least as tall as its diameter");
        }

        // Half the length of the straight part, and the height of each cap's centre above or below
        // the origin. Radius 0.5 and height 2 give 0.5.
        var half = height * 0.5f - radius;
        if (half < 1e-5f)
        {
            // No straight part: the two equators would meet in a band of zero height.
            var sphere = Sphere(radius, segments, 2 * capRings);
            sphere.Name = "Capsule";
            return sphere;
        }

        // The equator is stored twice, once per cap, so there are 2 * capRings + 2 rows with one
        // band fewer between them. The default 6 cap rings give 14 rows and 13 bands.
        var builder = new Builder((2 * capRings + 2) * (segments + 1));
        var rows = 2 * capRings + 1;
        for (var i = 0; i <= capRings; i++)
        {
            var theta = MathF.PI * 0.5f * i / capRings;
            var y = half + radius * MathF.Cos(theta);
            // The v coordinate follows height, not angle: the top is 1, the bottom is 0, and with
            // the default size the upper equator at y = 0.5 gets 0.75.
            AddRing(builder, theta, radius, new Vector3(0f, half, 0f), segments, 0.5f + y / height);
        }

        // Starts at the equator again, now around the lower centre. Grid joins this row to the
        // last one of the upper cap, and that band is the straight wall.
        for (var i = 0; i <= capRings; i++)
        {
            var theta = MathF.PI * 0.5f * (1f + (float)i / capRings);
            var y = -half + radius * MathF.Cos(theta);
            AddRing(builder, theta, radius, new Vector3(0f, -half, 0f), segments, 0.5f + y / height);
        }

        builder.Grid(0, rows, segments, poleFirst: true, poleLast: true);
        return builder.Build("Capsule");
    }

    /// <summary>An upright cylinder, optionally with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, bool caps = true)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));

        var half = height * 0.5f;
        // Caps bring their own vertices, a centre and a rim of segments + 1 each, because the rim
        // needs a vertical normal there and a horizontal one on the wall. With 24 segments that is
        // 50 + 52 = 102.
        var builder = new Builder(2 * (segments + 1) + (caps ? 2 * (segments + 2) : 0));
        for (var row = 0; row <= 1; row++)
        {
            // The top row goes first: downward crossed with the direction around the axis points
            // outward.
            var y = row == 0 ? half : -half;
            for (var j = 0; j <= segments; j++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * j / segments);
                var normal = new Vector3(cos, 0f, -sin);
                builder.Add(new Vector3(radius * cos, y, -radius * sin), normal, new Vector2((float)j / segments, 1f - row));
            }
        }

        builder.Grid(0, 1, segments);
        if (caps)
        {
            AddCap(builder, radius, half, segments, top: true);
            AddCap(builder, radius, -half, segments, top: false);
        }

        return builder.Build("Cylinder");
    }

    /// <summary>A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int roundSegments = 3)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        RequireAtLeast(roundSegments, 1, nameof(roundSegments));
        var half = size * 0.5f;
        // A radius above the smallest half extent would make the rounding of opposite sides
        // overlap. At the limit the flat part vanishes along that axis, and a cube becomes a
        // sphere.
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));

        // An upper bound: 384 for 3 round segments. A radius of 0 needs just 4 vertices per face,
        // 24 in all.
        var builder = new Builder(6 * (2 * roundSegments + 2) * (2 * roundSegments + 2));
        var samples = new[]
        {
            AxisSamples(half.X, radius, roundSegments),
            AxisSamples(half.Y, radius, roundSegments),
            AxisSamples(half.Z, radius, roundSegments),
        };
        // Half extents of the core box; the surface is the set of points at distance radius from
        // it.
        var inner = half - new Vector3(radius);

        // Each face: its normal axis and two tangents with u x v = n, so the grid winds outward.
        AddBoxFace(builder, samples, half, inner, radius, 0, +1, 1, 2);
        AddBoxFace(builder, samples, half, inner, radius, 0, -1, 2, 1);
        AddBoxFace(builder, samples, half, inner, radius, 1, +1, 2, 0);
        AddBoxFace(builder, samples, half, inner, radius, 1, -1, 0, 2);
        AddBoxFace(builder, samples, half, inner, radius, 2, +1, 0, 1);
        AddBoxFace(builder, samples, half, inner, radius, 2, -1, 1, 0);
        return builder.Build("RoundedBox");
    }

    /// <summary>A rectangle in the XY plane facing +Z (towards a camera looking down -Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        float w = width * 0.5f, h = height * 0.5f;
        var builder = new Builder(4);
        // Corners run counter-clockwise from the lower left as seen from +Z, and both triangles
        // keep that order.
        builder.Add(new Vector3(-w, -h, 0f), Vector3.UnitZ, new Vector2(0f, 0f));
        builder.Add(new Vector3(w, -h, 0f), Vector3.UnitZ, new Vector2(1f, 0f));
        builder.Add(new Vector3(w, h, 0f), Vector3.UnitZ, new Vector2(1f, 1f));
        builder.Add(new Vector3(-w, h, 0f), Vector3.UnitZ, new Vector2(0f, 1f));
        builder.Triangle(0, 1, 2);
        builder.Triangle(0, 2, 3);
        return builder.Build("Quad");
    }

    // One latitude ring of a sphere of the given radius around centre; theta is from the north pole.
    private static void AddRing(Builder builder, float theta, float radius, Vector3 centre, int segments, float v)
    {
        var (sinTheta, cosTheta) = MathF.SinCos(theta);
        for (var j = 0; j <= segments; j++)
        {
            var (sinPhi, cosPhi) = MathF.SinCos(MathF.Tau * j / segments);
            // Unit length for any theta and phi, and independent of centre, so capsule caps
            // shifted up or down keep correct normals.
            var normal = new Vector3(sinTheta * cosPhi, cosTheta, -sinTheta * sinPhi);
            builder.Add(centre + normal * radius, normal, new Vector2((float)j / segments, v));
        }
    }

    private static void AddCap(Builder builder, float radius, float y, int segments, bool top)
    {
        var normal = top ? Vector3.UnitY : -Vector3.UnitY;
        // The rim vertices follow the centre directly, so rim vertex j has index centre + 1 + j.
        var centre = builder.Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * j / segments);
            builder.Add(new Vector3(radius * cos, y, -radius * sin), normal, new Vector2(0.5f + 0.5f * cos, 0.5f - 0.5f * sin));
        }

        // The repeated rim vertex closes the fan, so b needs no wrap-around at the last segment.
        for (var j = 0; j < segments; j++)
        {
            int a = centre + 1 + j, b = a + 1;
            // The rim runs counter-clockwise seen from above. The lower cap is seen from below,
            // where that order is clockwise, so two corners are swapped.
            if (top)
            {
                builder.Triangle(centre, a, b);
            }
            else
            {
                builder.Triangle(centre, b, a);
            }
        }
    }

    // Sample positions along one axis of a rounded box. A face point at inner + r*tan(angle) projects
    // onto the rounding at exactly that angle, so each face takes the first 45 degrees of its edges.
    private static float[] AxisSamples(float half, float radius, int segments)
    {
        if (radius <= 0f)
        {
            // Without rounding the two edges are enough, and the face is a single quad.
            return [-half, half];
        }

        var inner = half - radius;
        // When the flat part is practically gone, its two ends would coincide and form a band of
        // zero width, so one middle sample stands for both.
        var flat = inner > 1e-5f;
        var values = new List<float>(2 * segments + 2);
        // Counts down so that the values ascend. The outermost sample uses tan(45 degrees) = 1 and
        // lands on half, where neighbouring faces meet. Half 0.5, radius 0.1 and one segment give
        // -0.5, -0.4, 0.4, 0.5.
        for (var k = segments; k >= 1; k--)
        {
            values.Add(-(inner + radius * MathF.Tan(MathF.PI / 4f * k / segments)));
        }

        values.Add(-MathF.Max(inner, 0f));
        if (flat)
        {
            values.Add(inner);
        }

        for (var k = 1; k <= segments; k++)
        {
            values.Add(inner + radius * MathF.Tan(MathF.PI / 4f * k / segments));
        }

        return values.ToArray();
    }

    private static void AddBoxFace(Builder builder, float[][] samples, Vector3 half, Vector3 inner, float radius,
        int axis, int sign, int uAxis, int vAxis)
    {
        var us = samples[uAxis];
        var vs = samples[vAxis];
        // Earlier faces are already in the builder, so the start index must be read before this
        // face adds its vertices.
        var first = builder.Count;
        for (var a = 0; a < us.Length; a++)
        {
            for (var b = 0; b < vs.Length; b++)
            {
                var p = Vector3.Zero;
                p = With(p, axis, sign * Get(half, axis));
                p = With(p, uAxis, us[a]);
                p = With(p, vAxis, vs[b]);
                // The closest point of the core box to p; the maximum with zero keeps the clamp
                // range from turning inside out.
                var core = Vector3.Clamp(p, -Vector3.Max(inner, Vector3.Zero), Vector3.Max(inner, Vector3.Zero));
                var offset = p - core;
                Vector3 normal, position;
                if (radius > 0f && offset.LengthSquared() > 0f)
                {
                    // Pulls p from the sharp box onto the rounding. With half 0.5 and radius 0.1,
                    // the corner (0.5, 0.5, 0.5) has its core at 0.4 and moves to about 0.458 on
                    // each axis. In the flat middle the offset is the face axis alone, so p stays
                    // put.
                    normal = Vector3.Normalize(offset);
                    position = core + normal * radius;
                }
                else
                {
                    normal = With(Vector3.Zero, axis, sign);
                    position = p;
                }

                // Coordinates follow the sample number, not the distance: four samples get 0, 1/3,
                // 2/3 and 1 however they are spaced.
                builder.Add(position, normal, new Vector2((float)a / (us.Length - 1), (float)b / (vs.Length - 1)));
            }
        }

        builder.Grid(first, us.Length - 1, vs.Length - 1);
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static void RequirePositive(float value, string name)
    {
        // Written as a negation so that NaN, which fails every comparison, is rejected too.
        if (!(value > 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "must be a positive finite number");
        }
    }

    private static void RequireAtLeast(int value, int min, string name)
    {
        if (value < min)
        {
            throw new ArgumentOutOfRangeException(name, value, $"must be at least {min}");
        }
    }

    /// <summary>
    /// The vertex lists grow together in Add, so one index addresses position, normal and UV alike.
    /// </summary>
    private sealed class Builder(int capacity)
    {
        private readonly List<Vector3> _positions = new(capacity);
        private readonly List<Vector3> _normals = new(capacity);
        private readonly List<Vector2> _uv = new(capacity);
        /// <summary>
        /// Six indices, two triangles, per grid quad, with at most about one quad per vertex, so
        /// the list should not have to grow.
        /// </summary>
        private readonly List<int> _triangles = new(capacity * 6);

        public int Count => _positions.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        // Quads between rows of (columns + 1) vertices starting at first. Row i+1 follows row i in the
        // direction that, crossed with the column direction, points out of the surface. A pole row
        // collapses to a point, so its degenerate half of each quad is left out.
        public void Grid(int first, int rows, int columns, bool poleFirst = false, bool poleLast = false)
        {
            // Expects (rows + 1) * stride vertices from first on. With first = 0 and 2 columns,
            // the first quad is a = 0, b = 3, c = 4, d = 1 and gives triangles (0, 3, 4) and (0,
            // 4, 1).
            var stride = columns + 1;
            for (var i = 0; i < rows; i++)
            {
                for (var j = 0; j < columns; j++)
                {
                    var a = first + i * stride + j;
                    var b = a + stride;
                    var c = b + 1;
                    var d = a + 1;
                    // In a last pole row b and c are the same point, so this half has no area.
                    if (!(poleLast && i == rows - 1))
                    {
                        Triangle(a, b, c);
                    }

                    // In a first pole row a and d coincide, so the other half is the empty one.
                    if (!(poleFirst && i == 0))
                    {
                        Triangle(a, c, d);
                    }
                }
            }
        }

        /// <summary>
        /// Going through the Mesh setters also computes the bounds from the positions. The arrays
        /// are copies, so the mesh does not depend on the builder afterwards.
        /// </summary>
        public Mesh Build(string name) => new(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            UV = _uv.ToArray(),
            Triangles = _triangles.ToArray(),
        };
    }
}
