/*
 * Blends a Vector3 in a straight line between the start held by the base class and EndValue.
 */
using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>Tweens a 3D vector (positions, scales).</summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    internal Vector3Tween(TweenManager manager)
        : base(manager)
    {
    }

    /// <summary>
    /// Setup discards an earlier From value, so From must come after Init.
    /// </summary>
    internal Vector3Tween Init(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        Setup(getter, setter, endValue, duration);
        return this;
    }

    private protected override Vector3 Evaluate(Vector3 start, float t) => TweenMath.Lerp(start, EndValue, t);
}
