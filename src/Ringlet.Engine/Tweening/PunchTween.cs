using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// Swings a vector around its start value the usual way: max(2, ⌊<see cref="Vibrato"/> × duration⌋) segments,
/// the first out to start + punch, then back and forth with the strength falling at each (the swings past the start
/// scaled by <see cref="Elasticity"/>), each segment longer than the one before and eased on its own; the last one
/// settles exactly on the start value. A short punch (fewer than three segments) never swings past its start.
/// </summary>
public sealed class PunchTween : ValueTween<Vector3>
{
    internal PunchTween(TweenManager manager)
        : base(manager)
    {
    }

    internal PunchTween Init(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Setup(getter, setter, punch, duration);
        Vibrato = Math.Max(0, vibrato);
        Elasticity = Math.Clamp(float.IsNaN(elasticity) ? 1f : elasticity, 0f, 1f);
        Segments = TweenMath.SwingSegments(Vibrato, Duration);
        return this;
    }

    /// <summary>Swings a second: with the duration it sets the number of segments.</summary>
    public int Vibrato { get; private set; }

    /// <summary>max(2, ⌊vibrato × duration⌋): the waypoints the punch runs through, the last one its start.</summary>
    public int Segments { get; private set; }

    public float Elasticity { get; private set; }

    private protected override bool EasesEachSegment => true;

    private protected override Vector3 Evaluate(Vector3 start, float t)
    {
        var swing = TweenMath.PunchSwing(t, Segments, Elasticity, Ease);
        return swing == 0f ? start : start + EndValue * swing;
    }
}
