namespace Game.Content;

/// <summary>
/// An amplitude envelope: a smooth rise over <see cref="Attack"/> seconds, an exponential fall towards
/// <see cref="Sustain"/> with time constant <see cref="Decay"/> (about −60 dB after 7 time constants), and, once the
/// note's gate closes, an exponential release with time constant <see cref="Release"/>.
/// </summary>
public readonly struct Envelope
{
    public Envelope(float attack, float decay, float sustain = 0f, float release = 0f)
    {
        Attack = Math.Max(0f, attack);
        Decay = Math.Max(0f, decay);
        Sustain = Math.Clamp(sustain, 0f, 1f);
        Release = Math.Max(0f, release);
    }

    public float Attack { get; }

    public float Decay { get; }

    public float Sustain { get; }

    public float Release { get; }

    /// <summary>A struck sound: rise, then fall to silence.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay);

    /// <summary>A held sound: rise, hold full level while the gate is open, then release.</summary>
    public static Envelope Held(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>The level at <paramref name="t"/> seconds for a note whose gate closes at <paramref name="gate"/>.</summary>
    public float Level(float t, float gate = float.PositiveInfinity)
    {
        if (t < 0f)
            return 0f;
        if (t <= gate)
            return Open(t);
        return Release <= 0f ? 0f : Open(gate) * MathF.Exp(-(t - gate) / Release);
    }

    private float Open(float t)
    {
        if (t < Attack)
            return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / Attack);
        if (Decay <= 0f)
            return Sustain;
        return Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
    }
}
