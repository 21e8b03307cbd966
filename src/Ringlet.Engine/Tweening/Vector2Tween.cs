/*
 * Supplies only the Vector2 blend; the base class reads the start, eases the progress and calls
 * the setter.
 */
using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>Tweens a 2D vector (anchored positions).</summary>
public sealed class Vector2Tween : ValueTween<Vector2>
{
    internal Vector2Tween(TweenManager manager)
        : base(manager)
    {
    }

    internal Vector2Tween Init(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        Setup(getter, setter, endValue, duration);
        return this;
    }

    /// <summary>
    /// Unclamped: t = 1.1 from (0, 0) to (10, 0) gives (11, 0).
    /// </summary>
    private protected override Vector2 Evaluate(Vector2 start, float t) => TweenMath.Lerp(start, EndValue, t);
}
