/*
 * Blends a float linearly from its start value to EndValue; Init must supply accessors, end value
 * and duration before Evaluate can give a meaningful result.
 */
namespace Ringlet.Engine.Tweening;

/// <summary>Tweens a float (fill amounts, alphas, volumes, blend-shape weights).</summary>
public sealed class FloatTween : ValueTween<float>
{
    internal FloatTween(TweenManager manager)
        : base(manager)
    {
    }

    internal FloatTween Init(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        Setup(getter, setter, endValue, duration);
        return this;
    }

    /// <summary>
    /// Progress arrives already eased, so back curves can pass t below 0 or above 1.
    /// </summary>
    private protected override float Evaluate(float start, float t) => TweenMath.Lerp(start, EndValue, t);
}
