using System.Numerics;

namespace Ringlet.Engine;

/// <summary>
/// The rotation counterpart of <see cref="PunchTween"/>: swings the orientation by up to the punch (Euler degrees,
/// about the object's own axes) and settles exactly on the start orientation.
/// </summary>
public sealed class PunchRotationTween : ValueTween<Quaternion>
{
    internal PunchRotationTween(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punchDegrees, float duration, int vibrato, float elasticity)
        : base(manager, getter, setter, Quaternion.Identity, duration)
    {
        Punch = punchDegrees;
        Vibrato = Math.Max(0, vibrato);
        Elasticity = Math.Clamp(float.IsNaN(elasticity) ? 1f : elasticity, 0f, 1f);
    }

    /// <summary>The punch in Euler degrees.</summary>
    public Vector3 Punch { get; }

    public int Vibrato { get; }

    public float Elasticity { get; }

    private protected override Quaternion Evaluate(Quaternion start, float t)
    {
        float swing = TweenMath.Punch(t, Vibrato, Elasticity);
        return swing == 0f ? start : Quaternion.Normalize(start * MathUtil.FromEuler(Punch * swing));
    }
}
