using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>A circle; under a non-uniform scale it takes the larger of the X and Y factors, so it stays round.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0, value);
    }

    internal override Shape2D WorldShape()
    {
        var centre = Transform.TransformPoint(new Vector3(Offset, 0));
        var scale = Transform.LossyScale;
        return Shape2D.Circle(new Vector2(centre.X, centre.Y), _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
