using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// Paints anti-aliased shapes from signed distance functions into an RGBA canvas (pixel coordinates, y down,
/// distances in pixels, negative inside). Used once per procedural sprite; never on a frame path.
/// </summary>
public sealed class SpritePainter
{
    private readonly Vector4[] _pixels; // premultiplied

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Func<Vector2, float> sdf, Color color) => Fill(sdf, _ => color);

    /// <summary>
    /// Composites a shape over what is painted; <paramref name="shade"/> colours each covered pixel and
    /// <paramref name="softness"/> widens the anti-aliased edge (in pixels, at least half a pixel).
    /// </summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> shade, float softness = 1f)
    {
        var soft = MathF.Max(0.5f, softness);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - sdf(p) / soft, 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var c = shade(p);
                var a = Math.Clamp(c.A, 0f, 1f) * coverage;
                ref var dst = ref _pixels[y * Width + x];
                dst = new Vector4(c.R * a, c.G * a, c.B * a, a) + dst * (1f - a);
            }
        }
    }

    /// <summary>Straight-alpha bytes; fully transparent pixels take their neighbours' colour so filtering shows no dark fringe.</summary>
    public Texture ToTexture(string name)
    {
        var colours = new Vector3[_pixels.Length];
        var known = new bool[_pixels.Length];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            if (p.W > 1e-4f)
            {
                colours[i] = new Vector3(p.X, p.Y, p.Z) / p.W;
                known[i] = true;
            }
        }

        for (var pass = 0; pass < 4; pass++)
            Bleed(colours, known);

        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            bytes[i * 4] = ToByte(colours[i].X);
            bytes[i * 4 + 1] = ToByte(colours[i].Y);
            bytes[i * 4 + 2] = ToByte(colours[i].Z);
            bytes[i * 4 + 3] = ToByte(_pixels[i].W);
        }

        return new Texture(Width, Height, bytes, name);
    }

    private void Bleed(Vector3[] colours, bool[] known)
    {
        var next = (bool[])known.Clone();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = y * Width + x;
                if (known[i])
                    continue;
                var sum = Vector3.Zero;
                var n = 0;
                if (x > 0 && known[i - 1]) { sum += colours[i - 1]; n++; }
                if (x < Width - 1 && known[i + 1]) { sum += colours[i + 1]; n++; }
                if (y > 0 && known[i - Width]) { sum += colours[i - Width]; n++; }
                if (y < Height - 1 && known[i + Width]) { sum += colours[i + Width]; n++; }
                if (n == 0)
                    continue;
                colours[i] = sum / n;
                next[i] = true;
            }
        }

        Array.Copy(next, known, known.Length);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // Signed distance primitives (pixels).
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of half-width <paramref name="radius"/> from a to b (a capsule).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>Exact distance to a closed polygon (any winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }

        return s * MathF.Sqrt(d);
    }

    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        // Good enough near the edge for anti-aliasing soft highlights.
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>An arc of a ring (stroke half-width <paramref name="half"/>) between two angles, radians from +x, y down.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float half, float from, float to)
    {
        var local = p - centre;
        var angle = MathF.Atan2(local.Y, local.X);
        var mid = (from + to) / 2;
        var span = (to - from) / 2;
        var delta = MathF.Abs(WrapPi(angle - mid));
        if (delta <= span)
            return MathF.Abs(local.Length() - radius) - half;
        var a = Point(centre, radius, from);
        var b = Point(centre, radius, to);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - half;
    }

    public static Vector2 Point(Vector2 centre, float radius, float angle) =>
        centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;

    public static float WrapPi(float a)
    {
        while (a > MathF.PI)
            a -= MathF.Tau;
        while (a < -MathF.PI)
            a += MathF.Tau;
        return a;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
