namespace Ringlet.Engine.Particles;

/// <summary>The picture on each camera-facing particle quad.</summary>
public enum ParticleRenderShape
{
    /// <summary>A soft round spot (sparkles, ice dust, trails).</summary>
    Disc,

    /// <summary>A flat square (confetti).</summary>
    Square,
}
