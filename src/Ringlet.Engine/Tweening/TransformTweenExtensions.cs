using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// Tween shortcuts for transforms. Each tween targets the transform (so <see cref="KillTweens"/> finds it) and
/// runs on the manager of the transform's world.
/// </summary>
public static class TransformTweenExtensions
{
    public static Vector3Tween MoveTo(this Transform transform, Vector3 position, float duration) =>
        Tweens(transform).To(Access(transform).GetPosition, Access(transform).SetPosition, position, duration).SetTarget(transform);

    public static Vector3Tween LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Tweens(transform).To(Access(transform).GetLocalPosition, Access(transform).SetLocalPosition, localPosition, duration).SetTarget(transform);

    /// <summary>Jumps in world space (arcs along world up) and lands exactly on <paramref name="position"/>.</summary>
    public static JumpTween JumpTo(this Transform transform, Vector3 position, float jumpPower, int jumps, float duration, bool snapping = false) =>
        Tweens(transform).Jump(Access(transform).GetPosition, Access(transform).SetPosition, position, jumpPower, jumps, duration, snapping).SetTarget(transform);

    /// <summary>Jumps in the parent's space (arcs along the parent's up) and lands exactly on <paramref name="localPosition"/>.</summary>
    public static JumpTween LocalJumpTo(this Transform transform, Vector3 localPosition, float jumpPower, int jumps, float duration, bool snapping = false) =>
        Tweens(transform).Jump(Access(transform).GetLocalPosition, Access(transform).SetLocalPosition, localPosition, jumpPower, jumps, duration, snapping).SetTarget(transform);

    /// <summary>
    /// Turns the world rotation: to the Euler angles <paramref name="degrees"/> the shortest way
    /// (<see cref="RotateMode.Fast"/>), or by adding <paramref name="degrees"/> about the object's own axes
    /// (<see cref="RotateMode.LocalAxisAdd"/>).
    /// </summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Vector3 degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(transform, Access(transform).GetRotation, Access(transform).SetRotation, degrees, duration, mode);

    /// <summary>As <see cref="RotateTo"/> on the local rotation: (360, 0, 0) with local-axis-add spins once about local x.</summary>
    public static ValueTween<Quaternion> LocalRotateTo(this Transform transform, Vector3 degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(transform, Access(transform).GetLocalRotation, Access(transform).SetLocalRotation, degrees, duration, mode);

    public static Vector3Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Tweens(transform).To(Access(transform).GetLocalScale, Access(transform).SetLocalScale, scale, duration).SetTarget(transform);

    public static Vector3Tween ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    /// <summary>Punches the local scale by <paramref name="punch"/> and settles exactly on the scale it started from.</summary>
    public static PunchTween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(transform).Punch(Access(transform).GetLocalScale, Access(transform).SetLocalScale, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Punches the local rotation by <paramref name="punchDegrees"/> (Euler) and settles exactly back.</summary>
    public static PunchRotationTween PunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(transform).PunchRotation(Access(transform).GetLocalRotation, Access(transform).SetLocalRotation, punchDegrees, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Shakes the world position by up to <paramref name="strength"/> on each axis and settles exactly back.</summary>
    public static ShakeTween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    public static ShakeTween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens(transform).Shake(Access(transform).GetPosition, Access(transform).SetPosition, duration, strength, vibrato, randomness, snapping, fadeOut).SetTarget(transform);

    /// <summary>
    /// Shakes the local position (in the parent's space) by up to <paramref name="strength"/> on each axis and settles
    /// exactly back; unlike <see cref="ShakePosition(Transform, float, Vector3, int, float, bool, bool)"/> it moves with
    /// its parent while it shakes.
    /// </summary>
    public static ShakeTween ShakeLocalPosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens(transform).Shake(Access(transform).GetLocalPosition, Access(transform).SetLocalPosition, duration, strength, vibrato, randomness, snapping, fadeOut).SetTarget(transform);

    /// <summary>Kills the tweens that target this transform (completing them first when asked); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens(transform).Kill(transform, complete);

    private static TweenManager Tweens(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.World.Tweens;
    }

    private static TransformTweenAccess Access(Transform transform) => TransformTweenAccess.Of(transform);

    private static ValueTween<Quaternion> Rotation(Transform transform, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 degrees, float duration, RotateMode mode)
    {
        var tweens = Tweens(transform);
        ValueTween<Quaternion> tween = mode == RotateMode.LocalAxisAdd
            ? tweens.RotateAdd(getter, setter, degrees, degrees.Length(), duration)
            : tweens.To(getter, setter, MathUtil.FromEuler(degrees), duration);
        return tween.SetTarget(transform);
    }
}
