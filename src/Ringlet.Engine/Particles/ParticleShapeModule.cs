namespace Ringlet.Engine.Particles;

/// <summary>Where particles are born and which way they leave. Disabled: at the centre, along local +Z.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    private float _radius = 1f;
    private float _angle = 25f;
    private float _radiusThickness = 1f;

    public bool Enabled { get; set; } = true;

    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0, value);
    }

    /// <summary>Cone spread in degrees at the rim, 0–90.</summary>
    public float Angle
    {
        get => _angle;
        set => _angle = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>Share of the radius that emits, from the rim inwards: 0 emits from the rim or surface only, 1 from the whole volume.</summary>
    public float RadiusThickness
    {
        get => _radiusThickness;
        set => _radiusThickness = Math.Clamp(value, 0f, 1f);
    }
}
