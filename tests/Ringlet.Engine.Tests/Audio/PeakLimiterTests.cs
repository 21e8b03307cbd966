/*
 * Checks a look-ahead peak limiter by running synthetic interleaved stereo through it in place and
 * measuring the buffer that comes back. The cases cover loud material, quiet material, the shape
 * of the gain around a single peak, and samples that are not finite. Output lags input by
 * LatencyFrames, so comparisons between the two shift by that many frames, which is twice as many
 * array elements.
 */
namespace Ringlet.Engine.Tests.Audio;

public class PeakLimiterTests
{
    private const int Rate = 48000;

    /// <summary>Interleaved stereo with the same signal on both sides, except where a case says otherwise.</summary>
    private static float[] Stereo(int frames, Func<int, float> left, Func<int, float>? right = null)
    {
        var x = new float[2 * frames];
        for (var i = 0; i < frames; i++)
        {
            x[2 * i] = left(i);
            x[2 * i + 1] = (right ?? left)(i);
        }
        return x;
    }

    private static float Sine(int i, float frequency, float amplitude) => amplitude * MathF.Sin(2f * MathF.PI * frequency * i / Rate);

    /// <summary>
    /// Built anew on each read, which matters because Process overwrites the arrays. The noise
    /// seeds Random with the frame index, so it repeats from run to run.
    /// </summary>
    public static TheoryData<string, float[]> Loud => new()
    {
        { "a full-scale square", Stereo(4800, i => i / 24 % 2 == 0 ? 1f : -1f) },
        { "a sine 20 dB over full scale", Stereo(9600, i => Sine(i, 440f, 10f)) },
        { "a lone spike after silence", Stereo(4800, i => i == 2000 ? 8f : 0f) },
        { "a burst out of a quiet tone", Stereo(9600, i => Sine(i, 220f, i is > 3000 and < 3100 ? 3f : 0.2f)) },
        { "loud on one side only", Stereo(4800, i => Sine(i, 300f, 0.1f), i => Sine(i, 300f, 4f)) },
        { "noise at four times full scale", Stereo(9600, i => 4f * (float)(new Random(i).NextDouble() * 2 - 1)) },
        { "a DC step", Stereo(4800, i => i < 1000 ? 0.5f : 2f) },
    };

    [Theory]
    [MemberData(nameof(Loud))]
    public void Nothing_gets_past_the_ceiling(string what, float[] signal)
    {
        // A block is 173 frames, or 346 floats, so a left/right pair is not split. A 4800-frame
        // signal takes 27 full blocks and a last one of 258 floats, hence the Math.Min.
        var limiter = new PeakLimiter(Rate);
        // In blocks of an awkward size, as an audio thread asks for them.
        for (var at = 0; at < signal.Length; at += 2 * 173)
            limiter.Process(signal.AsSpan(at, Math.Min(2 * 173, signal.Length - at)));

        var peak = signal.Max(MathF.Abs);
        Assert.True(peak <= limiter.Ceiling, $"{what}: {20 * MathF.Log10(peak):0.00} dBFS");
        // The lower bound catches a limiter that meets the ceiling merely by turning everything
        // down.
        Assert.True(peak > 0.9f * limiter.Ceiling, $"{what}: limited far more than needed ({20 * MathF.Log10(peak):0.00} dBFS)");
        Assert.True(limiter.MaxReductionDb < -0.5f);
        Assert.Equal(0, limiter.ClampedSamples); // the gain did it, not the last-resort clamp
    }

    [Fact]
    public void A_signal_under_the_ceiling_comes_out_untouched_only_later()
    {
        var limiter = new PeakLimiter(Rate);
        var input = Stereo(2000, i => Sine(i, 1000f, 0.85f), i => Sine(i, 700f, -0.6f));
        // Process overwrites its argument, so the input is kept apart for the comparison.
        var output = (float[])input.Clone();

        limiter.Process(output);

        var latency = limiter.LatencyFrames;
        Assert.InRange(latency, Rate * 2 / 1000, Rate * 5 / 1000); // a few milliseconds
        Assert.All(output.Take(2 * latency), x => Assert.Equal(0f, x));
        // No tolerance here: below the ceiling the gain must be exactly 1, not nearly 1.
        Assert.Equal(input.AsSpan(0, input.Length - 2 * latency).ToArray(), output.AsSpan(2 * latency).ToArray());
        Assert.Equal(0f, limiter.MaxReductionDb);
    }

    [Fact]
    public void The_gain_comes_down_in_a_ramp_before_the_peak_and_recovers_after_it()
    {
        var limiter = new PeakLimiter(Rate, releaseSeconds: 0.05f);
        // A DC level of 0.5 with one frame at 2: the gain must be at 0.891 / 2 on that frame.
        var x = Stereo(Rate, i => i == 10_000 ? 2f : 0.5f);
        limiter.Process(x);

        // Dividing the output by the input of LatencyFrames earlier recovers the gain applied to
        // each frame.
        var gain = new float[Rate];
        for (var i = 0; i < Rate; i++)
            gain[i] = x[2 * i] / (i - limiter.LatencyFrames == 10_000 ? 2f : 0.5f);
        var peakAt = 10_000 + limiter.LatencyFrames;
        Assert.InRange(gain[peakAt], 0.43f, limiter.Ceiling / 2f + 1e-4f);
        // Down over the look-ahead window in even steps, not in a jump.
        var steepest = 0f;
        for (var i = peakAt - 2 * limiter.LatencyFrames; i < peakAt; i++)
            steepest = MathF.Max(steepest, gain[i] - gain[i + 1]);
        // An even ramp from 1 to about 0.4455 spreads a drop of 0.5545 over LatencyFrames + 1
        // steps. With a latency of 239 frames that is about 0.0023 a step; one percent is allowed
        // on top.
        Assert.True(steepest <= 1.01f * (1f - limiter.Ceiling / 2f) / (limiter.LatencyFrames + 1), $"a step of {steepest}");
        Assert.Equal(1f, gain[peakAt - limiter.LatencyFrames - 2], 5);
        // Back up within a few release times.
        Assert.InRange(gain[peakAt + Rate / 2], 0.999f, 1f);
    }

    [Fact]
    public void What_is_not_a_number_comes_out_as_silence_and_the_rest_plays_on()
    {
        var limiter = new PeakLimiter(Rate, lookAheadSeconds: 0.001f);
        var x = Stereo(1000, i => i == 100 ? float.NaN : i == 101 ? float.PositiveInfinity : 0.25f);

        limiter.Process(x);

        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        var at = 100 + limiter.LatencyFrames;
        Assert.Equal((0f, 0f), (x[2 * at], x[2 * at + 2]));
        // The last frame at its full level shows that the bad samples did not linger in the
        // limiter's state.
        Assert.Equal(0.25f, x[^1]);
    }
}
