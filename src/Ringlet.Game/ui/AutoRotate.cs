using System.Numerics;
using Ringlet.Engine;

namespace Helpers.Game;

/// <summary>Spins its object about its own axes, <c>_speed</c> degrees a second weighted by <c>_direction</c>.</summary>
public sealed class AutoRotate : Component
{
    [SerializeField] internal float _speed = 20f;
    [SerializeField] internal Vector3 _direction = new(0, 0, 1);

    protected override void FixedUpdate() => Transform.Rotate(_speed * World.Time.FixedDeltaTime * _direction);
}
