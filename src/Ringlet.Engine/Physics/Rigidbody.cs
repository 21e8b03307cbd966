using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>
/// A body moved by the physics steps: gravity, drag, forces and explosions. Bodies do not collide with
/// each other. Forces added during a frame act on the next fixed step.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The lightest a body may be, so forces never divide by zero.</summary>
    public const float MinimumMass = 1e-7f;

    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private float _maxAngularVelocity = 7f;
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingVelocityChange;

    /// <summary>Kilograms; values below <see cref="MinimumMass"/> (or not numbers) are raised to it.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value >= MinimumMass ? value : MinimumMass;
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body is moved only by its transform: forces and velocities do nothing.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    /// <summary>Radians per second the spin is held to at each step (7 by default, as engines usually do).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0, value);
    }

    /// <summary>World metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World radians per second about the axis it points along.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 Position => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                _pendingVelocityChange += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _pendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. The strength falls off linearly from
    /// full at the centre to nothing at <paramref name="explosionRadius"/>; a body farther away is not
    /// touched; a radius of 0 gives full strength at any distance. A positive
    /// <paramref name="upwardsModifier"/> lowers the centre by that much for the direction only, which
    /// throws bodies upwards. The force acts at the body's position (no spin). A body sitting on the
    /// centre is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var offset = Position - explosionPosition;
        var distance = offset.Length();
        if (explosionRadius > 0 && distance > explosionRadius)
            return;
        var falloff = explosionRadius > 0 ? 1f - distance / explosionRadius : 1f;
        offset.Y += upwardsModifier;
        var direction = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    protected internal override void OnEnable() => World.Physics.AddBody(this);

    protected internal override void OnDisable()
    {
        World.Physics.RemoveBody(this);
        _pendingAcceleration = Vector3.Zero;
        _pendingVelocityChange = Vector3.Zero;
    }

    /// <summary>One fixed step: velocities first, then the placement (semi-implicit Euler).</summary>
    internal void Step(float dt, Vector3 gravity)
    {
        if (_isKinematic)
        {
            _pendingAcceleration = Vector3.Zero;
            _pendingVelocityChange = Vector3.Zero;
            return;
        }

        var velocity = Velocity + _pendingVelocityChange + _pendingAcceleration * dt;
        _pendingAcceleration = Vector3.Zero;
        _pendingVelocityChange = Vector3.Zero;
        if (_useGravity)
            velocity += gravity * dt;
        velocity *= MathF.Max(0, 1f - _drag * dt);
        Velocity = velocity;

        var spin = AngularVelocity * MathF.Max(0, 1f - _angularDrag * dt);
        var rate = spin.Length();
        if (rate > _maxAngularVelocity)
        {
            spin *= _maxAngularVelocity / rate;
            rate = _maxAngularVelocity;
        }
        AngularVelocity = spin;

        var transform = Transform;
        if (velocity != Vector3.Zero)
            transform.Position += velocity * dt;
        if (rate > 0)
            transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / rate, rate * dt) * transform.Rotation);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
