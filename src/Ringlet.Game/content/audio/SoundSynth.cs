using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Content;

/// <summary>
/// The toolkit the game's sounds are made with: oscillators with pitch sweeps, filtered noise, struck modes (bells,
/// plucks, wood), mixing and the finishing steps (DC removal, soft limiting, edge fades, peak normalising).
/// Everything works on mono float buffers at <see cref="SampleRate"/>; times are in seconds. With <c>wrap</c> a voice
/// that runs past the end of the buffer continues at its start, which is how loops stay seamless.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>How often (samples) swept filters are retuned: often enough to be smooth, rarely enough to be cheap.</summary>
    private const int RetuneInterval = 32;

    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    /// <summary>Where a ringing mode may stop: −80 dBFS…</summary>
    private const float Inaudible = 1e-4f;

    /// <summary>…or 60 dB under where it started (ln 1000 time constants).</summary>
    private const float RingRange = 6.9f;

    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[Frames(seconds)];

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    public static float DecibelsToGain(float dB) => MathF.Pow(10f, dB / 20f);

    /// <summary>
    /// Adds a tone starting at <paramref name="at"/>. The pitch glides exponentially from <paramref name="frequency"/> to
    /// <paramref name="endFrequency"/> over <paramref name="sweep"/> seconds (the whole tone when 0), and the
    /// <paramref name="envelope"/>'s gate closes at <paramref name="gate"/> (never when infinite). An optional low-pass
    /// (<paramref name="lowPass"/> Hz, 0 = none) opens by <paramref name="lowPassByEnvelope"/> Hz at full level: the
    /// "brassy" bloom of a note.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(
        Span<float> buffer, float at, float seconds, Waveform wave, float frequency, float endFrequency, float gain,
        Envelope envelope, float gate = float.PositiveInfinity, float sweep = 0f, float lowPass = 0f,
        float lowPassByEnvelope = 0f, float phase = 0f, bool wrap = false)
    {
        var start = Frames(at);
        var count = Frames(seconds);
        var sweepFrames = sweep > 0f ? Frames(sweep) : count;
        var ratio = frequency > 0f && endFrequency > 0f ? endFrequency / frequency : 1f;
        var filter = lowPass > 0f ? Biquad.LowPass(lowPass) : default;
        var p = phase - MathF.Floor(phase);
        var level = new EnvelopeCursor(envelope, gate);
        var tail = new TailFade(count);

        for (var i = 0; i < count; i++)
        {
            var index = Index(start + i, buffer.Length, wrap);
            if (index < 0)
                break;
            var amplitude = level.Next(i) * tail.At(i);
            var f = i < sweepFrames && ratio != 1f ? frequency * MathF.Pow(ratio, i / (float)sweepFrames) : frequency * ratio;
            var step = f / SampleRate;
            var sample = Oscillator(wave, p, step);
            p += step;
            if (p >= 1f)
                p -= MathF.Floor(p);
            if (lowPass > 0f)
            {
                if (i % RetuneInterval == 0)
                    filter.SetLowPass(lowPass + lowPassByEnvelope * amplitude);
                sample = filter.Process(sample);
            }
            buffer[index] += gain * amplitude * sample;
        }
    }

    /// <summary>
    /// Adds a held chord: every note as a pair of saws detuned by ±<paramref name="detune"/> (a fraction, 0.004 ≈ 7
    /// cents) so they beat slowly, all under one envelope and one low-pass that opens by
    /// <paramref name="lowPassByEnvelope"/> Hz at full level. One filter for the whole chord keeps it cheap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddPad(
        Span<float> buffer, float at, float seconds, ReadOnlySpan<float> frequencies, float detune, float gain,
        Envelope envelope, float gate, float lowPass, float lowPassByEnvelope = 0f, bool wrap = false)
    {
        var start = Frames(at);
        var count = Frames(seconds);
        Span<float> steps = stackalloc float[frequencies.Length * 2];
        Span<float> phases = stackalloc float[steps.Length];
        for (var n = 0; n < frequencies.Length; n++)
        {
            steps[2 * n] = frequencies[n] * (1f - detune) / SampleRate;
            steps[2 * n + 1] = frequencies[n] * (1f + detune) / SampleRate;
            phases[2 * n + 1] = 0.5f; // the twins start apart, so the chord does not open on one big spike
        }
        var filter = Biquad.LowPass(lowPass);
        var level = new EnvelopeCursor(envelope, gate);
        var tail = new TailFade(count);

        for (var i = 0; i < count; i++)
        {
            var index = Index(start + i, buffer.Length, wrap);
            if (index < 0)
                break;
            var amplitude = level.Next(i) * tail.At(i);
            if (i % RetuneInterval == 0)
                filter.SetLowPass(lowPass + lowPassByEnvelope * amplitude);
            var sum = 0f;
            for (var o = 0; o < steps.Length; o++)
            {
                var p = phases[o];
                sum += 2f * p - 1f - PolyBlep(p, steps[o]);
                p += steps[o];
                phases[o] = p >= 1f ? p - 1f : p;
            }
            buffer[index] += gain * amplitude * filter.Process(sum);
        }
    }

    /// <summary>
    /// Adds white noise through a filter whose corner glides exponentially from <paramref name="cutoff"/> to
    /// <paramref name="endCutoff"/> over the noise's length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(
        Span<float> buffer, float at, float seconds, SynthNoise noise, FilterKind kind, float cutoff, float endCutoff,
        float q, float gain, Envelope envelope, float gate = float.PositiveInfinity, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(noise);
        var start = Frames(at);
        var count = Frames(seconds);
        var ratio = cutoff > 0f && endCutoff > 0f ? endCutoff / cutoff : 1f;
        var filter = new Biquad();
        var level = new EnvelopeCursor(envelope, gate);
        var tail = new TailFade(count);

        for (var i = 0; i < count; i++)
        {
            var index = Index(start + i, buffer.Length, wrap);
            if (index < 0)
                break;
            if (i % RetuneInterval == 0)
            {
                var corner = cutoff * MathF.Pow(ratio, i / (float)Math.Max(1, count));
                switch (kind)
                {
                    case FilterKind.LowPass: filter.SetLowPass(corner, q); break;
                    case FilterKind.HighPass: filter.SetHighPass(corner, q); break;
                    default: filter.SetBandPass(corner, q); break;
                }
            }
            buffer[index] += gain * level.Next(i) * tail.At(i) * filter.Process(noise.NextSigned());
        }
    }

    /// <summary>
    /// Adds a struck, ringing sound made of sine modes: mode k sounds at <paramref name="frequency"/> ×
    /// <paramref name="ratios"/>[k] with amplitude <paramref name="amplitudes"/>[k] and decays with time constant
    /// <paramref name="decays"/>[k] seconds. Harmonic ratios give a pluck, stretched ones a bell, sparse low ones wood.
    /// Each mode rings until it is 60 dB under its start or under −80 dBFS, whichever comes first, so quiet modes
    /// cost little; the step left there is far below anything audible.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddModes(
        Span<float> buffer, float at, float frequency, ReadOnlySpan<float> ratios, ReadOnlySpan<float> amplitudes,
        ReadOnlySpan<float> decays, float gain, float attack = 0.002f, bool wrap = false)
    {
        if (ratios.Length != amplitudes.Length || ratios.Length != decays.Length)
            throw new ArgumentException("Every mode needs a ratio, an amplitude and a decay.");
        var start = Frames(at);
        var attackFrames = Math.Max(1, Frames(attack));
        for (var k = 0; k < ratios.Length; k++)
        {
            var f = frequency * ratios[k];
            if (f >= SampleRate * 0.48f || decays[k] <= 0f)
                continue; // above Nyquist a mode would alias into a false low note
            var a = gain * amplitudes[k];
            var audible = MathF.Abs(a) > Inaudible ? decays[k] * MathF.Min(RingRange, MathF.Log(MathF.Abs(a) / Inaudible)) : 0f;
            var count = Math.Min(Frames(audible), wrap ? buffer.Length : int.MaxValue);
            // A damped rotation: one complex multiply a sample instead of a sine and an exponential.
            var w = 2.0 * Math.PI * f / SampleRate;
            var r = Math.Exp(-1.0 / (decays[k] * SampleRate));
            var rc = r * Math.Cos(w);
            var rs = r * Math.Sin(w);
            double c = 1.0, s = 0.0;
            for (var i = 0; i < count; i++)
            {
                var index = Index(start + i, buffer.Length, wrap);
                if (index < 0)
                    break;
                var ramp = i < attackFrames ? 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attackFrames) : 1f;
                buffer[index] += (float)(a * ramp * s);
                var nc = c * rc - s * rs;
                s = s * rc + c * rs;
                c = nc;
            }
        }
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="destination"/> from <paramref name="at"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> destination, ReadOnlySpan<float> source, float at, float gain, bool wrap = false)
    {
        var start = Frames(at);
        if (destination.IsEmpty || start >= destination.Length && !wrap)
            return;
        start %= destination.Length;
        while (!source.IsEmpty)
        {
            var count = Math.Min(source.Length, destination.Length - start);
            MultiplyAdd(destination.Slice(start, count), source[..count], gain);
            if (!wrap)
                return;
            source = source[count..];
            start = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MultiplyAdd(Span<float> destination, ReadOnlySpan<float> source, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var width = Vector<float>.Count;
            var d = MemoryMarshal.Cast<float, Vector<float>>(destination);
            var s = MemoryMarshal.Cast<float, Vector<float>>(source);
            for (var v = 0; v < d.Length; v++)
                d[v] += s[v] * g;
            i = d.Length * width;
        }
        for (; i < destination.Length; i++)
            destination[i] += source[i] * gain;
    }

    /// <summary>One sample of a waveform at phase <paramref name="phase"/> (0..1); <paramref name="step"/> is the phase
    /// advance per sample, used to smooth the jumps of saw and square (polyBLEP) so they do not alias.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Oscillator(Waveform wave, float phase, float step)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Sine(phase);
            case Waveform.Triangle:
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            case Waveform.Saw:
                return 2f * phase - 1f - PolyBlep(phase, step);
            default:
                var half = phase + 0.5f;
                half -= MathF.Floor(half);
                return (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, step) - PolyBlep(half, step);
        }
    }

    /// <summary>Bends everything above <paramref name="knee"/> × ceiling smoothly so nothing passes the ceiling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(Span<float> buffer, float ceiling, float knee = 0.6f)
    {
        var threshold = ceiling * Math.Clamp(knee, 0.05f, 0.95f);
        var room = ceiling - threshold;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            var magnitude = MathF.Abs(x);
            if (magnitude > threshold)
                buffer[i] = MathF.CopySign(threshold + room * MathF.Tanh((magnitude - threshold) / room), x);
        }
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    /// <summary>Scales so the highest peak sits at <paramref name="peakDb"/> dBFS (silence stays silence).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> buffer, float peakDb)
    {
        var peak = Peak(buffer);
        if (peak <= 0f)
            return;
        var scale = DecibelsToGain(peakDb) / peak;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= scale;
    }

    /// <summary>Raised-cosine fades at both ends, so a one-shot starts and stops on silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fade(Span<float> buffer, float fadeIn, float fadeOut)
    {
        var inFrames = Math.Min(buffer.Length, Frames(fadeIn));
        for (var i = 0; i < inFrames; i++)
            buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / inFrames);
        var outFrames = Math.Min(buffer.Length, Frames(fadeOut));
        for (var i = 0; i < outFrames; i++)
            buffer[buffer.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / outFrames);
    }

    /// <summary>
    /// Takes out any DC offset of a one-shot without touching its ends: the mean is removed as a smooth hump spanning
    /// the whole sound, far below anything audible, instead of as a constant step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> buffer)
    {
        if (buffer.Length < 3)
            return;
        double sum = 0, weight = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            sum += buffer[i];
            weight += Hump(i, buffer.Length);
        }
        var scale = sum / weight;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] -= (float)(scale * Hump(i, buffer.Length));
    }

    /// <summary>
    /// The finishing chain of a one-shot: optionally squeeze the loudest transients (<paramref name="limitDb"/> dB of
    /// soft limiting: worth it for noisy crackles, best left at 0 for clean tones, which it would roughen), fade the
    /// edges, take out DC and normalise to <paramref name="peakDb"/>.
    /// </summary>
    public static float[] FinishOneShot(float[] buffer, float peakDb = -3f, float fadeOut = 0.02f, float limitDb = 0f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (limitDb > 0f)
        {
            Normalize(buffer, peakDb + limitDb);
            SoftLimit(buffer, DecibelsToGain(peakDb), knee: 0.75f);
        }
        Fade(buffer, 0.001f, fadeOut);
        RemoveDc(buffer);
        Normalize(buffer, peakDb);
        return buffer;
    }

    /// <summary>The finishing chain of a loop: a constant DC shift and normalising, nothing that treats the ends
    /// differently, so the end still meets the start. No limiting either: a steady bed of sound should be mixed to
    /// sit under the ceiling, and bending its peaks would buzz.</summary>
    public static float[] FinishLoop(float[] buffer, float peakDb = -3f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var mean = Mean(buffer);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] -= mean;
        Normalize(buffer, peakDb);
        return buffer;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var peak = 0f;
        foreach (var x in buffer)
            peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    public static float Mean(ReadOnlySpan<float> buffer)
    {
        if (buffer.IsEmpty)
            return 0f;
        double sum = 0;
        foreach (var x in buffer)
            sum += x;
        return (float)(sum / buffer.Length);
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.IsEmpty)
            return 0f;
        double sum = 0;
        foreach (var x in buffer)
            sum += x * (double)x;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>sin(2π·phase) for a phase of 0 or more (1 is a full turn), from a table: a library sine per sample
    /// is the slowest part of synthesis on some machines, and the table's error (about 1e-6) is far below 16-bit
    /// resolution.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        var x = phase * SineTableSize;
        var i = (int)x;
        var frac = x - i;
        i &= SineTableSize - 1;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    private static float[] BuildSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (var i = 0; i <= SineTableSize; i++)
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / SineTableSize);
        return table;
    }

    private static double Hump(int i, int length) => Math.Sin(Math.PI * i / (length - 1));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Index(int index, int length, bool wrap)
    {
        if (index < length)
            return index;
        return wrap && length > 0 ? index % length : -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
            return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
