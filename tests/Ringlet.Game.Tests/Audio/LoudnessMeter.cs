namespace Ringlet.Game.Tests.Audio;

/// <summary>
/// A loudness meter for interleaved stereo at 48 kHz, written from ITU-R BS.1770-4 and EBU R128: the K-weighting with
/// the standard's own 48 kHz filter coefficients, channel powers summed (left and right weigh 1), momentary loudness
/// over 400 ms, integrated loudness with the −70 LUFS absolute and −10 LU relative gates over 400 ms blocks that
/// overlap by 75 %, and true peak by four-times oversampling. It shares no code with the game's own levelling.
/// </summary>
internal static class LoudnessMeter
{
    public const int Rate = 48000;

    // BS.1770-4, table 1 (pre-filter) and table 2 (RLB weighting), 48 kHz.
    private static readonly double[] ShelfB = [1.53512485958697, -2.69169618940638, 1.19839281085285];
    private static readonly double[] ShelfA = [1.0, -1.69065929318241, 0.73248077421585];
    private static readonly double[] HighPassB = [1.0, -2.0, 1.0];
    private static readonly double[] HighPassA = [1.0, -1.99004745483398, 0.99007225036621];

    /// <summary>The highest momentary loudness (400 ms window, stepped every millisecond), in LUFS.</summary>
    public static double MomentaryMax(ReadOnlySpan<float> stereo)
    {
        var power = WeightedPower(stereo);
        var window = Rate * 4 / 10;
        double sum = 0, best = 0;
        for (var i = 0; i < power.Length; i++)
        {
            sum += power[i];
            if (i >= window)
                sum -= power[i - window];
            if (i % 48 == 0)
                best = Math.Max(best, sum / window);
        }
        return Lufs(Math.Max(best, sum / window));
    }

    /// <summary>Gated integrated loudness, in LUFS.</summary>
    public static double Integrated(ReadOnlySpan<float> stereo)
    {
        var power = WeightedPower(stereo);
        var window = Rate * 4 / 10;
        var blocks = new List<double>();
        for (var start = 0; start + window <= power.Length; start += window / 4)
        {
            double sum = 0;
            for (var i = start; i < start + window; i++)
                sum += power[i];
            blocks.Add(sum / window);
        }
        var aboveAbsolute = blocks.Where(p => Lufs(p) > -70).ToList();
        if (aboveAbsolute.Count == 0)
            return -70;
        var relative = Lufs(aboveAbsolute.Average()) - 10;
        var gated = aboveAbsolute.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>The highest level between the samples too (four-times oversampled), in dBTP.</summary>
    public static double TruePeakDb(ReadOnlySpan<float> stereo)
    {
        // A windowed-sinc interpolator: 12 taps a phase, three phases between every two samples.
        const int taps = 12;
        var kernels = new double[4, taps];
        for (var phase = 0; phase < 4; phase++)
        {
            double sum = 0;
            for (var k = 0; k < taps; k++)
            {
                var t = k - taps / 2 + 1 - phase / 4.0;
                var sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                var hann = 0.5 + 0.5 * Math.Cos(Math.PI * t / (taps / 2 + 0.5));
                sum += kernels[phase, k] = sinc * hann;
            }
            for (var k = 0; k < taps; k++)
                kernels[phase, k] /= sum; // unity gain at low frequencies in every phase
        }
        var frames = stereo.Length / 2;
        double peak = 0;
        for (var c = 0; c < 2; c++)
        {
            for (var n = 0; n < frames; n++)
            {
                for (var phase = 0; phase < 4; phase++)
                {
                    double y = 0;
                    for (var k = 0; k < taps; k++)
                    {
                        var at = n + k - taps / 2 + 1;
                        if ((uint)at < (uint)frames)
                            y += kernels[phase, k] * stereo[2 * at + c];
                    }
                    peak = Math.Max(peak, Math.Abs(y));
                }
            }
        }
        return 20 * Math.Log10(Math.Max(peak, 1e-9));
    }

    public static double SamplePeakDb(ReadOnlySpan<float> stereo)
    {
        var peak = 0f;
        foreach (var x in stereo)
            peak = Math.Max(peak, Math.Abs(x));
        return 20 * Math.Log10(Math.Max(peak, 1e-9));
    }

    /// <summary>Per frame, the K-weighted left power plus the right, with 400 ms of silence in front of the signal.</summary>
    private static double[] WeightedPower(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        var lead = Rate * 4 / 10;
        var power = new double[lead + frames];
        for (var c = 0; c < 2; c++)
        {
            var x = new double[frames];
            for (var i = 0; i < frames; i++)
                x[i] = stereo[2 * i + c];
            Biquad(x, ShelfB, ShelfA);
            Biquad(x, HighPassB, HighPassA);
            for (var i = 0; i < frames; i++)
                power[lead + i] += x[i] * x[i];
        }
        return power;
    }

    private static void Biquad(double[] x, double[] b, double[] a)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = b[0] * x[i] + b[1] * x1 + b[2] * x2 - a[1] * y1 - a[2] * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = y;
            x[i] = y;
        }
    }

    private static double Lufs(double meanSquare) => meanSquare <= 0 ? -200 : -0.691 + 10 * Math.Log10(meanSquare);
}
