namespace Ringlet.Engine.Particles;

/// <summary>When particles are born: a steady rate over time, a rate over distance moved, and bursts.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    private ParticleBurst[] _bursts = [];

    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the emitter moves while playing (trails).</summary>
    public float RateOverDistance { get; set; }

    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set => _bursts = value ?? [];
    }
}
