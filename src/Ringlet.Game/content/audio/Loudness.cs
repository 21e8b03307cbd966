namespace Game.Content;

/// <summary>
/// How loud a sound seems, in LUFS: the K-weighted (ear-shaped) power of ITU-R BS.1770 over 400 ms windows, as
/// loudness meters show it. The game's effects are levelled by it rather than by their peaks, so a click and a
/// fanfare that peak alike no longer sound 13 LU apart. Mono buffers at any sample rate; a mono sound played in the
/// centre of the stereo mix (equal-power) measures the same there.
/// </summary>
public static class Loudness
{
    /// <summary>What silence measures (the standard's absolute gate).</summary>
    public const float Silence = -70f;

    private const double WindowSeconds = 0.4;

    /// <summary>The loudest 400 ms of a one-shot heard out of silence (its momentary maximum).</summary>
    public static float MomentaryMax(ReadOnlySpan<float> mono, int sampleRate)
    {
        var window = (int)(WindowSeconds * sampleRate);
        // Silence on both sides, so the window slides onto the sound and off it again.
        var padded = new double[mono.Length + 2 * window];
        for (var i = 0; i < mono.Length; i++)
            padded[window + i] = mono[i];
        KWeight(padded, sampleRate);

        double sum = 0, loudest = 0;
        for (var i = 0; i < padded.Length; i++)
        {
            sum += padded[i] * padded[i];
            if (i >= window)
                sum -= padded[i - window] * padded[i - window];
            loudest = Math.Max(loudest, sum);
        }
        return ToLufs(loudest / window);
    }

    /// <summary>The gated programme loudness of an endless loop (one period of it given).</summary>
    public static float IntegratedLoop(ReadOnlySpan<float> mono, int sampleRate)
    {
        // Two periods through the filters; only the second, with the filters settled, is measured.
        var twice = new double[2 * mono.Length];
        for (var i = 0; i < twice.Length; i++)
            twice[i] = mono[i % mono.Length];
        KWeight(twice, sampleRate);
        var squares = new double[mono.Length];
        for (var i = 0; i < squares.Length; i++)
            squares[i] = twice[mono.Length + i] * twice[mono.Length + i];

        // 400 ms blocks every 100 ms round the loop, gated at −70 LUFS and then 10 LU under the ungated level.
        var window = (int)(WindowSeconds * sampleRate);
        var hop = window / 4;
        var blocks = new List<double>();
        for (var start = 0; start < squares.Length; start += hop)
        {
            double sum = 0;
            for (var i = 0; i < window; i++)
                sum += squares[(start + i) % squares.Length];
            blocks.Add(sum / window);
        }
        var absolute = Gate(blocks, FromLufs(Silence));
        return ToLufs(Gate(blocks, absolute / 10.0));
    }

    /// <summary>The gain (linear) that brings a loudness of <paramref name="lufs"/> to <paramref name="targetLufs"/>.</summary>
    public static float GainTo(float lufs, float targetLufs) => MathF.Pow(10f, (targetLufs - lufs) / 20f);

    private static double Gate(List<double> blocks, double threshold)
    {
        double sum = 0;
        var count = 0;
        foreach (var power in blocks)
        {
            if (power <= threshold)
                continue;
            sum += power;
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    private static float ToLufs(double meanSquare) =>
        meanSquare <= FromLufs(Silence) ? Silence : (float)(-0.691 + 10 * Math.Log10(meanSquare));

    private static double FromLufs(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>
    /// The standard's two-stage weighting: a high shelf of about +4 dB above 1.5 kHz (the head) and a high-pass
    /// near 38 Hz (the revised low-frequency B-curve), made for any sample rate from their analogue prototypes.
    /// </summary>
    private static void KWeight(double[] x, int sampleRate)
    {
        // Shelf: f0 1681.97 Hz, gain 4.00 dB, Q 0.7072.
        var k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        const double q = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        Filter(x, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        // High-pass: f0 38.135 Hz, Q 0.5003.
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        const double hq = 0.5003270373238773;
        a0 = 1 + k / hq + k * k;
        Filter(x, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / hq + k * k) / a0);
    }

    private static void Filter(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = y;
            x[i] = y;
        }
    }
}
