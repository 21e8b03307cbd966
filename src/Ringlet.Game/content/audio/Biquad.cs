namespace Game.Content;

/// <summary>
/// A second-order filter (the usual audio-cookbook low-pass, high-pass, band-pass and peaking EQ). A struct, so a voice keeps one
/// inline; retuning keeps its state, which lets a cutoff sweep without clicks.
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float cutoff, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetLowPass(cutoff, q);
        return f;
    }

    public static Biquad HighPass(float cutoff, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetHighPass(cutoff, q);
        return f;
    }

    public static Biquad BandPass(float centre, float q = 1f)
    {
        var f = new Biquad();
        f.SetBandPass(centre, q);
        return f;
    }

    public void SetLowPass(float cutoff, float q = 0.7071f)
    {
        Prepare(cutoff, q, out var cos, out var alpha);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float cutoff, float q = 0.7071f)
    {
        Prepare(cutoff, q, out var cos, out var alpha);
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public void SetBandPass(float centre, float q = 1f)
    {
        Prepare(centre, q, out var cos, out var alpha);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>A bell-shaped boost or cut of <paramref name="gainDb"/> around <paramref name="centre"/>.</summary>
    public static Biquad Peaking(float centre, float q, float gainDb)
    {
        var f = new Biquad();
        Prepare(centre, q, out var cos, out var alpha);
        var a = MathF.Pow(10f, gainDb / 40f);
        f.Set(1f + alpha * a, -2f * cos, 1f - alpha * a, 1f + alpha / a, -2f * cos, 1f - alpha / a);
        return f;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    public void Process(Span<float> buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = Process(buffer[i]);
    }

    private static void Prepare(float frequency, float q, out float cos, out float alpha)
    {
        // Keep the corner inside the audible band: at Nyquist the filter's maths breaks down.
        var f = Math.Clamp(frequency, 10f, SoundSynth.SampleRate * 0.45f);
        var w = 2f * MathF.PI * f / SoundSynth.SampleRate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * Math.Max(0.05f, q));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
