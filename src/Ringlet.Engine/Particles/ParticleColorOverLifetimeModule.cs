namespace Ringlet.Engine.Particles;

/// <summary>Multiplies each particle's start colour from <see cref="Start"/> at birth to <see cref="End"/> at death.</summary>
[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    public Color Start { get; set; } = Color.White;

    /// <summary>Transparent white by default: enabling the module fades particles out.</summary>
    public Color End { get; set; } = Color.White.WithAlpha(0f);

    internal Color Evaluate(float t) => Color.Lerp(Start, End, t);
}
