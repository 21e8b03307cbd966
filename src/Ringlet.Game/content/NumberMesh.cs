using System.Globalization;
using System.Numerics;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// Flat, rounded stroke digits as a mesh in the XY plane facing +Z: a dark outline under a light fill, both in
/// one mesh (vertex colours, outline triangles first, so one blended draw paints the fill over its outline).
/// The strokes are drawn in a glyph box one unit tall.
/// </summary>
internal static class NumberMesh
{
    private const float FillWidth = 0.2f;
    private const float OutlineWidth = 0.34f;
    private const float Gap = 0.1f;
    private const int CapSegments = 10;

    /// <summary>The digits of <paramref name="number"/>, centred on the origin, <paramref name="height"/> tall (fill only).</summary>
    public static Mesh Build(int number, float height, Color fill, Color outline)
    {
        var text = Math.Abs(number).ToString(CultureInfo.InvariantCulture);
        var glyphs = new List<List<Vector2[]>>(text.Length);
        var widths = new List<(float Min, float Max)>(text.Length);
        var total = 0f;
        foreach (var c in text)
        {
            var strokes = Glyph(c - '0');
            var (min, max) = HorizontalExtent(strokes);
            glyphs.Add(strokes);
            widths.Add((min, max));
            total += max - min;
        }
        total += Gap * (text.Length - 1) + FillWidth;

        var scale = height / (1f + FillWidth);
        var builder = new MeshBuilder();
        foreach (var (width, color, z) in new[] { (OutlineWidth, outline, 0f), (FillWidth, fill, 0.01f) })
        {
            var x = -total * 0.5f + FillWidth * 0.5f;
            for (var g = 0; g < glyphs.Count; g++)
            {
                var offset = new Vector2(x - widths[g].Min, -0.5f);
                foreach (var stroke in glyphs[g])
                    AddStroke(builder, stroke, offset, scale, width * 0.5f, z * scale, color);
                x += widths[g].Max - widths[g].Min + Gap;
            }
        }
        return builder.Build($"Number {number}", withColors: true);
    }

    private static (float Min, float Max) HorizontalExtent(List<Vector2[]> strokes)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var stroke in strokes)
        {
            foreach (var p in stroke)
            {
                min = MathF.Min(min, p.X);
                max = MathF.Max(max, p.X);
            }
        }
        return (min, max);
    }

    /// <summary>A polyline as a strip with mitred joins and round ends; a closed stroke repeats its first point last.</summary>
    private static void AddStroke(MeshBuilder builder, Vector2[] points, Vector2 offset, float scale, float halfWidth, float z,
        Color color)
    {
        var closed = points.Length > 2 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-8f;
        var count = closed ? points.Length - 1 : points.Length;
        var left = new int[count];
        var right = new int[count];
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            var previous = i > 0 ? points[i - 1] : closed ? points[count - 1] : p;
            var next = i < count - 1 ? points[i + 1] : closed ? points[0] : p;
            var dIn = Vector2.Normalize(p - previous == Vector2.Zero ? next - p : p - previous);
            var dOut = Vector2.Normalize(next - p == Vector2.Zero ? p - previous : next - p);
            var tangent = Vector2.Normalize(dIn + dOut);
            var normal = new Vector2(-tangent.Y, tangent.X);
            var miter = halfWidth / MathF.Max(0.5f, Vector2.Dot(normal, new Vector2(-dOut.Y, dOut.X)));
            left[i] = builder.Add(Place(p + normal * miter, offset, scale, z), Vector3.UnitZ, color);
            right[i] = builder.Add(Place(p - normal * miter, offset, scale, z), Vector3.UnitZ, color);
        }

        var segments = closed ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % count;
            // Left is to the left of the direction of travel, so right, right', left' winds counter-clockwise.
            builder.Triangle(right[i], right[j], left[j]);
            builder.Triangle(right[i], left[j], left[i]);
        }

        if (closed)
            return;
        AddDisc(builder, points[0], offset, scale, halfWidth, z, color);
        AddDisc(builder, points[^1], offset, scale, halfWidth, z, color);
    }

    private static void AddDisc(MeshBuilder builder, Vector2 centre, Vector2 offset, float scale, float radius, float z, Color color)
    {
        var middle = builder.Add(Place(centre, offset, scale, z), Vector3.UnitZ, color);
        var first = builder.VertexCount;
        for (var k = 0; k < CapSegments; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * k / CapSegments);
            builder.Add(Place(centre + new Vector2(cos, sin) * radius, offset, scale, z), Vector3.UnitZ, color);
        }
        for (var k = 0; k < CapSegments; k++)
            builder.Triangle(middle, first + k, first + (k + 1) % CapSegments);
    }

    private static Vector3 Place(Vector2 p, Vector2 offset, float scale, float z) => new((p.X + offset.X) * scale, (p.Y + offset.Y) * scale, z);

    /// <summary>The strokes of a digit in a box 0.62 wide and 1 tall (y up).</summary>
    internal static List<Vector2[]> Glyph(int digit) => digit switch
    {
        0 => [Arc(0.31f, 0.5f, 0.28f, 0.42f, 90f, 450f, 28)],
        1 => [Line((0.1f, 0.74f), (0.3f, 0.92f)), Line((0.3f, 0.92f), (0.3f, 0.08f))],
        2 => [Join(Arc(0.31f, 0.68f, 0.25f, 0.24f, 160f, -38f, 14), Line((0.06f, 0.08f))), Line((0.06f, 0.08f), (0.58f, 0.08f))],
        3 => [Arc(0.3f, 0.725f, 0.23f, 0.2f, 150f, -90f, 14), Arc(0.3f, 0.29f, 0.27f, 0.235f, 90f, -145f, 14)],
        4 => [Line((0.44f, 0.08f), (0.44f, 0.92f)), Line((0.44f, 0.92f), (0.04f, 0.33f)), Line((0.04f, 0.33f), (0.6f, 0.33f))],
        5 => [Line((0.55f, 0.92f), (0.14f, 0.92f)), Line((0.14f, 0.92f), (0.11f, 0.5f)), Arc(0.31f, 0.32f, 0.26f, 0.27f, 140f, -150f, 16)],
        6 => [Join(Arc(0.37f, 0.4f, 0.31f, 0.52f, 70f, 180f, 10), Line((0.06f, 0.3f))), Arc(0.31f, 0.3f, 0.25f, 0.26f, 180f, 540f, 24)],
        7 => [Line((0.05f, 0.92f), (0.58f, 0.92f)), Line((0.58f, 0.92f), (0.24f, 0.08f))],
        8 => [Arc(0.31f, 0.72f, 0.21f, 0.2f, 270f, 630f, 22), Arc(0.31f, 0.29f, 0.26f, 0.23f, 90f, 450f, 24)],
        9 => Rotated(Glyph(6)),
        _ => throw new ArgumentOutOfRangeException(nameof(digit), digit, "a digit is 0 to 9"),
    };

    /// <summary>Points on an ellipse from one angle to another (degrees; a decreasing range runs clockwise).</summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees, int segments)
    {
        var points = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathUtil.Deg2Rad;
            points[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        // A full turn closes exactly, so the stroke is drawn as a loop.
        if (MathF.Abs(MathF.Abs(toDegrees - fromDegrees) - 360f) < 1e-3f)
            points[^1] = points[0];
        return points;
    }

    private static Vector2[] Line((float X, float Y) from, (float X, float Y) to) => [new(from.X, from.Y), new(to.X, to.Y)];

    private static Vector2[] Line((float X, float Y) to) => [new(to.X, to.Y)];

    private static Vector2[] Join(Vector2[] a, Vector2[] b) => [.. a, .. b];

    // 9 is 6 turned half a turn about the centre of the box.
    private static List<Vector2[]> Rotated(List<Vector2[]> strokes)
    {
        var result = new List<Vector2[]>(strokes.Count);
        foreach (var stroke in strokes)
        {
            var turned = new Vector2[stroke.Length];
            for (var i = 0; i < stroke.Length; i++)
                turned[i] = new Vector2(0.62f - stroke[i].X, 1f - stroke[i].Y);
            result.Add(turned);
        }
        return result;
    }
}
