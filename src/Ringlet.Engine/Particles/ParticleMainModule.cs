namespace Ringlet.Engine.Particles;

/// <summary>How long a particle system runs and what every particle starts with.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    private float _duration = 5f;
    private int _maxParticles = 1000;

    /// <summary>Seconds of one cycle (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value >= 0.05f ? value : 0.05f;
    }

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds between <see cref="ParticleSystem.Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second each particle turns about the view direction.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    /// <summary>Share of the physics gravity that pulls the particles (0: none).</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Most particles alive at once; emission beyond it is dropped. At least 1.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(1, value);
    }

    /// <summary>Plays by itself when it starts (before its first frame) and again whenever its object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;
}
