using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>A rectangle in the object's local XY plane; it moves, turns and scales with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 _size = Vector2.One;

    /// <summary>Edge lengths in local space.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = Vector2.Max(value, Vector2.Zero);
    }

    internal override Shape2D WorldShape()
    {
        var toWorld = Transform.LocalToWorldMatrix;
        var half = _size * 0.5f;
        return Shape2D.Quad(
            Flat(Vector3.Transform(new Vector3(Offset.X - half.X, Offset.Y - half.Y, 0), toWorld)),
            Flat(Vector3.Transform(new Vector3(Offset.X + half.X, Offset.Y - half.Y, 0), toWorld)),
            Flat(Vector3.Transform(new Vector3(Offset.X + half.X, Offset.Y + half.Y, 0), toWorld)),
            Flat(Vector3.Transform(new Vector3(Offset.X - half.X, Offset.Y + half.Y, 0), toWorld)));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
