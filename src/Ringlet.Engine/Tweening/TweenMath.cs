using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>Interpolation helpers shared by the tweens. Ends are exact: progress 0 gives a, 1 gives b.</summary>
internal static class TweenMath
{
    private const float DegToRad = MathF.PI / 180f;

    // Progress may leave [0, 1] under the back eases, so nothing here clamps.
    public static float Lerp(float a, float b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    public static Color Lerp(Color a, Color b, float t) => t == 0f ? a : t == 1f ? b : Color.LerpUnclamped(a, b, t);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        t == 0f ? a : t == 1f ? b : Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion AxisAngleDegrees(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(axis, degrees * DegToRad);

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    /// <summary>Most segments a punch or a shake is cut into; far beyond what a frame can show.</summary>
    public const int MaxSwingSegments = 4096;

    /// <summary>
    /// The segments of a punch or a shake: max(2, ⌊vibrato × duration⌋), at most <see cref="MaxSwingSegments"/>.
    /// A hair of tolerance keeps 10 × 0.7 s at 7 however 0.7 rounds.
    /// </summary>
    public static int SwingSegments(int vibrato, float duration)
    {
        var product = (float)vibrato * duration;
        if (!(product >= 2f))
            return 2; // also NaN and negative vibrato or duration
        if (product >= MaxSwingSegments)
            return MaxSwingSegments;
        return Math.Max(2, (int)(product + 1e-3f));
    }

    /// <summary>
    /// The segment that linear progress <paramref name="t"/> (0 to 1) falls in, and the progress within it.
    /// Weighted segments last in the proportion 1 : 2 : … : n, so the swings slow down as they die out;
    /// otherwise all last the same.
    /// </summary>
    public static int SwingSegmentAt(float t, int segments, bool weighted, out float local)
    {
        if (!(t > 0f))
        {
            local = 0f;
            return 0;
        }
        if (t >= 1f)
        {
            local = 1f;
            return segments - 1;
        }
        if (!weighted)
        {
            var x = t * segments;
            var k = Math.Min((int)x, segments - 1);
            local = Math.Clamp(x - k, 0f, 1f);
            return k;
        }

        // Segment k spans units k(k+1)/2 to (k+1)(k+2)/2 of n(n+1)/2 in all.
        var units = t * (segments * (segments + 1.0) / 2.0);
        var segment = (int)((Math.Sqrt(1.0 + 8.0 * units) - 1.0) / 2.0);
        while (segment > 0 && segment * (segment + 1.0) / 2.0 > units)
            segment--;
        while (segment < segments - 1 && (segment + 1.0) * (segment + 2.0) / 2.0 <= units)
            segment++;
        local = (float)Math.Clamp((units - segment * (segment + 1.0) / 2.0) / (segment + 1.0), 0.0, 1.0);
        return segment;
    }

    /// <summary>
    /// The punch at linear progress t as a share of the punch vector. The swing runs through
    /// <paramref name="segments"/> waypoints: out by the full punch, then back and forth with the strength falling
    /// by 1/n at each (the swings to the far side scaled by <paramref name="elasticity"/>), the last one the start
    /// value. Each segment is eased on its own and the later ones last longer. Exactly 0 at both ends.
    /// </summary>
    public static float PunchSwing(float t, int segments, float elasticity, Ease ease)
    {
        if (!(t > 0f) || t >= 1f)
            return 0f;
        var k = SwingSegmentAt(t, segments, weighted: true, out var local);
        var from = k == 0 ? 0f : PunchWaypoint(k - 1, segments, elasticity);
        var to = PunchWaypoint(k, segments, elasticity);
        return Lerp(from, to, EaseFunctions.Evaluate(ease, local));
    }

    private static float PunchWaypoint(int k, int segments, float elasticity)
    {
        if (k >= segments - 1)
            return 0f;
        var strength = 1f - (float)k / segments;
        return (k & 1) == 0 ? strength : -strength * elasticity;
    }

    /// <summary>A uniformly random unit vector.</summary>
    public static Vector3 RandomDirection(RandomSource random)
    {
        var z = random.Range(-1f, 1f);
        var phi = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>
    /// The direction of the next shake: the reverse of <paramref name="previous"/>, turned by a random angle of
    /// up to <paramref name="randomness"/> degrees about a random perpendicular axis.
    /// </summary>
    public static Vector3 NextShakeDirection(Vector3 previous, float randomness, RandomSource random)
    {
        var back = -previous;
        var angle = random.Range(-randomness, randomness);
        if (angle == 0f)
            return back;
        var axis = Vector3.Cross(back, RandomDirection(random));
        var length = axis.Length();
        if (length < 1e-4f)
        {
            axis = Vector3.Cross(back, MathF.Abs(back.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            length = axis.Length();
        }
        axis /= length;
        return Vector3.Normalize(Vector3.Transform(back, AxisAngleDegrees(axis, angle)));
    }
}
