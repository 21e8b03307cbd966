using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// Adds a rotation of <see cref="Angle"/> degrees about the object's own <see cref="Axis"/> to the orientation it
/// starts from (the local-axis-add mode). Whole turns end exactly on the start orientation.
/// </summary>
public sealed class AxisRotationTween : ValueTween<Quaternion>
{
    private Quaternion _end;

    internal AxisRotationTween(TweenManager manager)
        : base(manager)
    {
    }

    internal AxisRotationTween Init(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 axis, float angle, float duration)
    {
        Setup(getter, setter, Quaternion.Identity, duration);
        var length = axis.Length();
        Axis = length > 0f && float.IsFinite(length) ? axis / length : Vector3.UnitX;
        Angle = length > 0f && float.IsFinite(angle) ? angle : 0f;
        return this;
    }

    /// <summary>The unit axis, in the object's own frame.</summary>
    public Vector3 Axis { get; private set; }

    /// <summary>Degrees to add over the tween.</summary>
    public float Angle { get; private set; }

    private protected override void Prepare(Quaternion start) =>
        _end = MathF.IEEERemainder(Angle, 360f) == 0f ? start : Turn(start, 1f);

    private protected override Quaternion Evaluate(Quaternion start, float t) =>
        t == 0f ? start : t == 1f ? _end : Turn(start, t);

    // Multiplying on the right turns about the object's own axis rather than the parent's.
    private Quaternion Turn(Quaternion start, float t) =>
        Quaternion.Normalize(start * TweenMath.AxisAngleDegrees(Axis, Angle * t));
}
