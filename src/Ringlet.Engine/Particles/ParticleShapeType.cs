namespace Ringlet.Engine.Particles;

/// <summary>The volume particles start in and the directions they leave it.</summary>
public enum ParticleShapeType
{
    /// <summary>Inside a sphere, moving outwards from its centre.</summary>
    Sphere,

    /// <summary>From a disc in the local XY plane, along local +Z, spreading by the cone angle.</summary>
    Cone,

    /// <summary>Inside a circle in the local XY plane, moving outwards within the plane.</summary>
    Circle,
}
