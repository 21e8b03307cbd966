namespace Ringlet.Engine.Audio;

/// <summary>
/// A sound asset: interleaved PCM, normally in [-1, 1], held as 16-bit steps of the clip's own peak. Half the memory of floats
/// (the music loop alone is 32 s), and the rounding stays some 90 dB under the clip's loudest sample. Clips are
/// immutable and shared by every source that plays them, so a backend may upload one once and keep it.
/// </summary>
public sealed class AudioClip : IAsset
{
    private const float Steps = short.MaxValue;

    private readonly short[] _samples;
    private readonly float _step;

    /// <param name="samples">Interleaved frames; the clip keeps a 16-bit copy (a sample that is not a number is silence).</param>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        var peak = 0f;
        foreach (var x in samples)
            peak = float.IsFinite(x) ? Math.Max(peak, Math.Abs(x)) : peak;
        _step = peak / Steps;
        _samples = new short[samples.Length];
        if (peak == 0f)
            return;
        var toSteps = Steps / peak;
        for (var i = 0; i < samples.Length; i++)
            _samples[i] = float.IsFinite(samples[i]) ? (short)MathF.Round(Math.Clamp(samples[i] * toSteps, -Steps, Steps)) : (short)0;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample <paramref name="index"/> of the interleaved <see cref="FrameCount"/> × <see cref="Channels"/>.</summary>
    public float this[int index] => _samples[index] * _step;

    /// <summary>The interleaved samples in steps of <see cref="StepSize"/>, for the mixer's inner loop.</summary>
    internal ReadOnlySpan<short> Pcm => _samples;

    /// <summary>What one step is worth.</summary>
    internal float StepSize => _step;

    /// <summary>Every interleaved sample, as a new array.</summary>
    public float[] ToSamples()
    {
        var copy = new float[_samples.Length];
        for (var i = 0; i < copy.Length; i++)
            copy[i] = _samples[i] * _step;
        return copy;
    }

    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public override string ToString() => Name;
}
