using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// The rotation counterpart of <see cref="PunchTween"/>: swings the orientation by up to the punch (Euler degrees,
/// about the object's own axes) and settles exactly on the start orientation.
/// </summary>
public sealed class PunchRotationTween : ValueTween<Quaternion>
{
    internal PunchRotationTween(TweenManager manager)
        : base(manager)
    {
    }

    internal PunchRotationTween Init(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punchDegrees, float duration, int vibrato, float elasticity)
    {
        Setup(getter, setter, Quaternion.Identity, duration);
        Punch = punchDegrees;
        Vibrato = Math.Max(0, vibrato);
        Elasticity = Math.Clamp(float.IsNaN(elasticity) ? 1f : elasticity, 0f, 1f);
        Segments = TweenMath.SwingSegments(Vibrato, Duration);
        return this;
    }

    /// <summary>max(2, ⌊vibrato × duration⌋), as for <see cref="PunchTween"/>.</summary>
    public int Segments { get; private set; }

    /// <summary>The punch in Euler degrees.</summary>
    public Vector3 Punch { get; private set; }

    public int Vibrato { get; private set; }

    public float Elasticity { get; private set; }

    private protected override bool EasesEachSegment => true;

    private protected override Quaternion Evaluate(Quaternion start, float t)
    {
        var swing = TweenMath.PunchSwing(t, Segments, Elasticity, Ease);
        return swing == 0f ? start : Quaternion.Normalize(start * MathUtil.FromEuler(Punch * swing));
    }
}
