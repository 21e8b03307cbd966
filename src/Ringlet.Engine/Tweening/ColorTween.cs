namespace Ringlet.Engine;

/// <summary>Tweens a colour channel by channel, alpha included.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    internal ColorTween(TweenManager manager, Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(manager, getter, setter, endValue, duration)
    {
    }

    private protected override Color Evaluate(Color start, float t) => TweenMath.Lerp(start, EndValue, t);
}
