using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// Shakes a vector around its start value: <see cref="Vibrato"/> shakes a second, each in a direction that turns
/// back on the previous one by up to <see cref="Randomness"/> degrees, up to <see cref="ValueTween{T}.EndValue"/>
/// (the strength) on each axis, shrinking towards the end when <see cref="FadeOut"/> is set. It settles exactly on
/// the start value. The shake points are drawn from the manager's random source when the tween starts.
/// </summary>
public sealed class ShakeTween : ValueTween<Vector3>
{
    // Offsets at evenly spaced points of the progress; the first and the last are zero.
    private Vector3[] _points = [];

    internal ShakeTween(TweenManager manager)
        : base(manager)
    {
    }

    internal ShakeTween Init(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        Setup(getter, setter, strength, duration);
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(float.IsNaN(randomness) ? 0f : randomness, 0f, 180f);
        Snapping = snapping;
        FadeOut = fadeOut;
        var shakes = Math.Max(1, (int)MathF.Round(Vibrato * Duration));
        if (_points.Length != shakes + 2)
            _points = new Vector3[shakes + 2];
        return this;
    }

    /// <summary>Shakes per second.</summary>
    public int Vibrato { get; private set; }

    /// <summary>How far, in degrees (0 to 180), each shake may turn away from the straight reversal.</summary>
    public float Randomness { get; private set; }

    public bool Snapping { get; private set; }

    public bool FadeOut { get; private set; }

    private protected override void Prepare(Vector3 start)
    {
        var random = Manager.Random;
        var shakes = _points.Length - 2;
        var direction = TweenMath.RandomDirection(random);
        for (var k = 1; k <= shakes; k++)
        {
            if (k > 1)
                direction = TweenMath.NextShakeDirection(direction, Randomness, random);
            var amplitude = FadeOut ? 1f - (float)(k - 1) / shakes : 1f;
            _points[k] = direction * EndValue * amplitude;
        }
    }

    private protected override Vector3 Evaluate(Vector3 start, float t)
    {
        if (!(t > 0f) || t >= 1f)
            return start;
        var x = t * (_points.Length - 1);
        var k = (int)x;
        if (k >= _points.Length - 1)
            return start;
        var value = start + Vector3.Lerp(_points[k], _points[k + 1], x - k);
        return Snapping ? TweenMath.Round(value) : value;
    }
}
