/*
 * Supplies ValueTween with colour blending: Init passes the accessors, end value and duration to
 * Setup, and Evaluate mixes the start colour with EndValue through TweenMath.Lerp.
 */
namespace Ringlet.Engine.Tweening;

/// <summary>Tweens a colour channel by channel, alpha included.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    internal ColorTween(TweenManager manager)
        : base(manager)
    {
    }

    internal ColorTween Init(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        Setup(getter, setter, endValue, duration);
        return this;
    }

    private protected override Color Evaluate(Color start, float t) => TweenMath.Lerp(start, EndValue, t);
}
