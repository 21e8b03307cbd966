using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>A half-line in world space; the direction is always of unit length.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared < 1e-20f || !float.IsFinite(lengthSquared))
            throw new ArgumentException("A ray needs a finite, non-zero direction.", nameof(direction));
        Direction = direction / MathF.Sqrt(lengthSquared);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
