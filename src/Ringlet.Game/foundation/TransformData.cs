/*
 * Copies a transform's position and rotation in world and local space on construction, and writes
 * either pair back on request. Later changes to the source do not reach the copy, and scale is not
 * captured.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Helpers;

/// <summary>A snapshot of an object's placement.</summary>
public struct TransformData
{
    public Vector3 _position;
    public Vector3 _localPosition;
    public Quaternion _rotation;
    public Quaternion _localRotation;

    public TransformData(Transform transform)
    {
        _position = transform.Position;
        _localPosition = transform.LocalPosition;
        _rotation = transform.Rotation;
        _localRotation = transform.LocalRotation;
    }

    public readonly void SyncGlobal(Transform transform)
    {
        transform.Position = _position;
        transform.Rotation = _rotation;
    }

    /// <summary>
    /// Relative to the target's parent: under a different parent the same values give a different
    /// world placement.
    /// </summary>
    public readonly void SyncLocal(Transform transform) =>
        transform.SetLocalPositionAndRotation(_localPosition, _localRotation);
}
