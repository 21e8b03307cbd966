using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>A box in the object's local space; it rotates and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = Vector3.Max(value, Vector3.Zero);
    }

    private protected override bool TryIntersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
            return false;

        // The local ray keeps the world parameter: local(o + t d) = o' + t d' for an affine map.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - _size * 0.5f;
        var max = Center + _size * 0.5f;

        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }

            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
                return false;
        }

        // Starting inside (or with the box behind) is no hit.
        if (enterAxis < 0 || tEnter < 0)
            return false;

        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        var worldNormal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : localNormal;
        distance = tEnter;
        return true;
    }
}
