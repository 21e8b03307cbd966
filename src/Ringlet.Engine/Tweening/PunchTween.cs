using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// Swings a vector around its start value: first towards start + punch, then back and forth with shrinking
/// swings (<see cref="Vibrato"/> oscillations; the swings past the start scaled by <see cref="Elasticity"/>),
/// settling exactly on the start value.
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
        return this;
    }

    public int Vibrato { get; private set; }

    public float Elasticity { get; private set; }

    private protected override Vector3 Evaluate(Vector3 start, float t)
    {
        var swing = TweenMath.Punch(t, Vibrato, Elasticity);
        return swing == 0f ? start : start + EndValue * swing;
    }
}
