using System.Runtime.CompilerServices;

namespace Ringlet.Engine.Audio;

/// <summary>
/// One voice as the mixing thread plays it: where it is in its clip, how fast it moves, and its gain on its way to
/// the level asked for. A struct kept in fixed arrays, so playing sounds allocates nothing.
/// </summary>
internal struct MixVoice
{
    public int Handle;
    public AudioClip? Clip;
    public bool Active;
    public bool Loop;
    /// <summary>Clip frames advanced per output frame (pitch × clip rate / output rate).</summary>
    public double Step;
    /// <summary>Frames into the clip (fractional).</summary>
    public double Position;
    /// <summary>Output frames of silence before the voice starts.</summary>
    public int Delay;
    public float Gain;
    public float Target;
    public float RampStep;

    /// <summary>Heads for <paramref name="target"/> in a straight line over <paramref name="rampFrames"/> frames.</summary>
    public void RampTo(float target, int rampFrames)
    {
        if (target == Target)
            return;
        Target = target;
        RampStep = (target - Gain) / Math.Max(1, rampFrames);
    }

    /// <summary>
    /// Adds this voice into <paramref name="output"/> (interleaved stereo). A mono clip sits in the centre at
    /// <paramref name="centre"/> a side. Returns false once a voice that does not loop has played its last frame.
    /// </summary>
    public bool Render(Span<float> output, float centre)
    {
        var clip = Clip!;
        var samples = clip.Pcm;
        var length = clip.FrameCount;
        var frames = output.Length / 2;
        var i = 0;
        if (Delay > 0)
        {
            i = Math.Min(Delay, frames);
            Delay -= i;
        }

        var position = Position;
        var gain = Gain;
        var stereo = clip.Channels == 2;
        // Interpolation is linear in the samples, so the clip's step size is applied once to the result.
        var scale = clip.StepSize;
        for (; i < frames; i++)
        {
            if (gain != Target)
            {
                gain += RampStep;
                if (RampStep >= 0f ? gain >= Target : gain <= Target)
                    gain = Target;
            }
            var index = (int)position;
            var t = (float)(position - index);
            if (stereo)
            {
                output[2 * i] += gain * scale * Sample(samples, 2, 0, index, t, length, Loop);
                output[2 * i + 1] += gain * scale * Sample(samples, 2, 1, index, t, length, Loop);
            }
            else
            {
                var x = gain * centre * scale * Sample(samples, 1, 0, index, t, length, Loop);
                output[2 * i] += x;
                output[2 * i + 1] += x;
            }
            position += Step;
            if (position >= length)
            {
                if (!Loop)
                {
                    Gain = gain;
                    Position = position;
                    return false;
                }
                // The loop's end runs straight on into its start: no gap, not even a fraction of a frame.
                position -= length;
                if (position >= length)
                    position %= length;
            }
        }
        Gain = gain;
        Position = position;
        return true;
    }

    /// <summary>A four-point cubic (Catmull-Rom) read between frames <paramref name="index"/> and the next: smooth
    /// enough that changing speed leaves no audible grit. A loop reads across its seam; a one-shot reads silence
    /// outside itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sample(ReadOnlySpan<short> samples, int channels, int channel, int index, float t, int length, bool loop)
    {
        float a, b, c, d;
        if (index >= 1 && index + 2 < length)
        {
            var at = (index - 1) * channels + channel;
            a = samples[at];
            b = samples[at + channels];
            c = samples[at + 2 * channels];
            d = samples[at + 3 * channels];
        }
        else
        {
            a = At(samples, channels, channel, index - 1, length, loop);
            b = At(samples, channels, channel, index, length, loop);
            c = At(samples, channels, channel, index + 1, length, loop);
            d = At(samples, channels, channel, index + 2, length, loop);
        }
        return b + 0.5f * t * (c - a + t * (2f * a - 5f * b + 4f * c - d + t * (3f * (b - c) + d - a)));
    }

    private static float At(ReadOnlySpan<short> samples, int channels, int channel, int index, int length, bool loop)
    {
        if ((uint)index < (uint)length)
            return samples[index * channels + channel];
        if (!loop)
            return 0f;
        index %= length;
        if (index < 0)
            index += length;
        return samples[index * channels + channel];
    }
}
