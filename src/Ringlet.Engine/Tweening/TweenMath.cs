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

    /// <summary>
    /// The punch swing at progress t as a share of the punch vector: 2 × vibrato half-swings (at least one)
    /// with a linearly shrinking amplitude; the swings to the far side are scaled by the elasticity.
    /// Exactly 0 at both ends, so a punch always settles on its start value.
    /// </summary>
    public static float Punch(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f) || t >= 1f)
            return 0f;
        var halves = Math.Max(1, vibrato * 2);
        var x = t * halves;
        var k = (int)x;
        if (k >= halves)
            return 0f;
        var amplitude = 1f - (float)k / halves;
        var side = (k & 1) == 0 ? 1f : -elasticity;
        return amplitude * side * MathF.Sin(MathF.PI * (x - k));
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
