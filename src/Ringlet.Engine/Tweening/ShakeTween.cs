using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// Shakes a vector around its start value the usual way: <see cref="Vibrato"/> means what it means for a punch,
/// max(2, ⌊vibrato × duration⌋) segments. Each one heads for a point in a direction that turns back on the previous
/// one by up to <see cref="Randomness"/> degrees, up to <see cref="ValueTween{T}.EndValue"/> (the strength) on each
/// axis; with <see cref="FadeOut"/> the points shrink and the segments lengthen towards the end. The last segment
/// settles exactly on the start value. The points are drawn from the manager's random source when the tween starts.
/// </summary>
public sealed class ShakeTween : ValueTween<Vector3>
{
    // _points[0] and _points[Segments] are zero; segment k runs from point k to point k + 1. Kept between uses of
    // a recycled tween and only ever grown, so the same shake again allocates nothing.
    private Vector3[] _points = [];

    internal ShakeTween(TweenManager manager)
        : base(manager)
    {
    }

    internal ShakeTween Init(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        Setup(getter, setter, strength, duration);
        Vibrato = Math.Max(0, vibrato);
        Randomness = Math.Clamp(float.IsNaN(randomness) ? 0f : randomness, 0f, 180f);
        Snapping = snapping;
        FadeOut = fadeOut;
        Segments = TweenMath.SwingSegments(Vibrato, Duration);
        if (_points.Length < Segments + 1)
            _points = new Vector3[Segments + 1];
        return this;
    }

    /// <summary>Shakes a second: with the duration it sets the number of segments.</summary>
    public int Vibrato { get; private set; }

    /// <summary>max(2, ⌊vibrato × duration⌋): the points the shake runs through, the last one its start.</summary>
    public int Segments { get; private set; }

    /// <summary>How far, in degrees (0 to 180), each shake may turn away from the straight reversal.</summary>
    public float Randomness { get; private set; }

    public bool Snapping { get; private set; }

    public bool FadeOut { get; private set; }

    private protected override bool EasesEachSegment => true;

    private protected override void Prepare(Vector3 start)
    {
        var random = Manager.Random;
        var segments = Segments;
        var direction = TweenMath.RandomDirection(random);
        _points[0] = Vector3.Zero;
        for (var k = 0; k < segments - 1; k++)
        {
            if (k > 0)
                direction = TweenMath.NextShakeDirection(direction, Randomness, random);
            var amplitude = FadeOut ? 1f - (float)k / segments : 1f;
            _points[k + 1] = direction * EndValue * amplitude;
        }
        _points[segments] = Vector3.Zero;
    }

    private protected override Vector3 Evaluate(Vector3 start, float t)
    {
        if (!(t > 0f) || t >= 1f)
            return start;
        var k = TweenMath.SwingSegmentAt(t, Segments, weighted: FadeOut, out var local);
        var value = start + TweenMath.Lerp(_points[k], _points[k + 1], EaseFunctions.Evaluate(Ease, local));
        return Snapping ? TweenMath.Round(value) : value;
    }
}
