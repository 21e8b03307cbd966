using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>Turns an orientation to another one the shortest way (the fast rotation mode).</summary>
public sealed class RotationTween : ValueTween<Quaternion>
{
    internal RotationTween(TweenManager manager)
        : base(manager)
    {
    }

    internal RotationTween Init(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    {
        Setup(getter, setter, Quaternion.Normalize(endValue), duration);
        return this;
    }

    private protected override Quaternion Evaluate(Quaternion start, float t) => TweenMath.Slerp(start, EndValue, t);
}
