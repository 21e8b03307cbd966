using System.Numerics;

namespace Ringlet.Engine.Particles;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space; size and colour are
/// the current ones, after the over-lifetime changes.
/// </summary>
public struct Particle
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }

    /// <summary>Seconds since it was born.</summary>
    public float Age { get; set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { get; set; }

    public float StartSize { get; set; }
    public float Size { get; set; }
    public Color StartColor { get; set; }
    public Color Color { get; set; }

    /// <summary>Roll of the quad about the view direction, in degrees.</summary>
    public float Rotation { get; set; }

    /// <summary>Degrees per second.</summary>
    public float RotationSpeed { get; set; }

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
