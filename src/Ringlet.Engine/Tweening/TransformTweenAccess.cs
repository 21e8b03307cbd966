using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// The getters and setters that a transform's tweens read and write it through, made once per transform (at its
/// first tween), so that starting another tween on it allocates no delegates.
/// </summary>
internal sealed class TransformTweenAccess
{
    private TransformTweenAccess(Transform transform)
    {
        GetPosition = () => transform.Position;
        SetPosition = v => transform.Position = v;
        GetLocalPosition = () => transform.LocalPosition;
        SetLocalPosition = v => transform.LocalPosition = v;
        GetRotation = () => transform.Rotation;
        SetRotation = q => transform.Rotation = q;
        GetLocalRotation = () => transform.LocalRotation;
        SetLocalRotation = q => transform.LocalRotation = q;
        GetLocalScale = () => transform.LocalScale;
        SetLocalScale = v => transform.LocalScale = v;
    }

    public Func<Vector3> GetPosition { get; }
    public Action<Vector3> SetPosition { get; }
    public Func<Vector3> GetLocalPosition { get; }
    public Action<Vector3> SetLocalPosition { get; }
    public Func<Quaternion> GetRotation { get; }
    public Action<Quaternion> SetRotation { get; }
    public Func<Quaternion> GetLocalRotation { get; }
    public Action<Quaternion> SetLocalRotation { get; }
    public Func<Vector3> GetLocalScale { get; }
    public Action<Vector3> SetLocalScale { get; }

    public static TransformTweenAccess Of(Transform transform) => transform.TweenAccess ??= new TransformTweenAccess(transform);
}
