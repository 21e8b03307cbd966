/*
 * Checks the SoundSynth buffer routines, Envelope, Biquad and Reverb by numbers rather than by
 * ear. The tests fill a float array, run one routine that changes it in place, and then measure
 * the samples by peak, mean, RMS or comparison with a reference. Looping routines are held against
 * the same sound laid out without a loop, so a wrapped result must equal what a longer buffer
 * would contain. Each test makes its own buffers, so they can run in any order.
 */
using Game.Content;

namespace Ringlet.Game.Tests.Content;

public class SoundSynthTests
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// The gate closes at 5 s, so t = 5.2 lies 0.2 s into the release. The decay constant counts
    /// from the end of the attack: t = 0.3 is 0.1 + 0.2, giving 0.4 + 0.6 / e = 0.6207. Times
    /// before the start must give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // half way up the smooth attack
    [InlineData(0.1f, 1f)]      // the top
    [InlineData(0.3f, 0.6207f)] // one decay time constant on: 0.4 + 0.6 / e
    [InlineData(5f, 0.4f)]      // settled on the sustain level
    [InlineData(5.2f, 0.1472f)] // gate closed at 5 s, one release time constant later: 0.4 / e
    [InlineData(-1f, 0f)]
    public void Envelopes_rise_fall_to_sustain_and_release_after_the_gate(float t, float expected)
    {
        var envelope = new Envelope(attack: 0.1f, decay: 0.2f, sustain: 0.4f, release: 0.2f);

        Assert.Equal(expected, envelope.Level(t, gate: 5f), 3);
    }

    /// <summary>
    /// The last two numbers are the allowed gain in dB. The high-pass row is a decade below its
    /// corner, where a second-order slope gives about -40 dB. In the last band-pass row 500 Hz is
    /// two octaves below the 2000 Hz centre.
    /// </summary>
    public static TheoryData<string, Func<Biquad>, float, float, float> Filters => new()
    {
        { "low-pass passes lows", () => Biquad.LowPass(1000f), 100f, -0.1f, 0.1f },
        { "low-pass cuts highs", () => Biquad.LowPass(1000f), 8000f, -40f, -30f },
        { "high-pass cuts lows", () => Biquad.HighPass(1000f), 100f, -45f, -35f },
        { "high-pass passes highs", () => Biquad.HighPass(1000f), 8000f, -0.2f, 0.2f },
        { "band-pass is 0 dB at its centre", () => Biquad.BandPass(2000f, 2f), 2000f, -0.1f, 0.1f },
        { "band-pass cuts an octave off", () => Biquad.BandPass(2000f, 2f), 500f, -20f, -10f },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_shape_a_sine_as_their_kind_says(string what, Func<Biquad> make, float frequency, float minDb, float maxDb)
    {
        var filter = make();
        var x = new float[Rate / 2];
        for (var i = 0; i < x.Length; i++)
            x[i] = MathF.Sin(2f * MathF.PI * frequency * i / Rate);

        filter.Process(x);

        // Only the second half is measured, because the filter's start-up transient would distort
        // the RMS. A full-scale sine has an RMS of sqrt(0.5), so dividing by it makes an unchanged
        // sine read 0 dB.
        var settled = x.AsSpan(x.Length / 2);
        var gainDb = 20 * Math.Log10(SoundSynth.Rms(settled) / Math.Sqrt(0.5));
        Assert.True(gainDb >= minDb && gainDb <= maxDb, $"{what}: {gainDb:0.00} dB");
    }

    [Fact]
    public void Soft_limiting_keeps_everything_under_the_ceiling_and_leaves_quiet_samples_alone()
    {
        float[] x = [0.1f, -0.3f, 0.5f, 0.9f, -2f, 40f, -1000f];

        SoundSynth.SoftLimit(x, ceiling: 0.7f, knee: 0.75f);

        // Bending starts at ceiling * knee = 0.7 * 0.75 = 0.525, so these three samples must come
        // back exactly equal.
        Assert.Equal([0.1f, -0.3f, 0.5f], x[..3]);
        Assert.All(x, v => Assert.InRange(MathF.Abs(v), 0f, 0.7f));
        Assert.True(x[3] < 0.7f && x[3] > 0.525f && MathF.Abs(x[4]) > x[3], "the bend keeps the order of levels");
    }

    [Fact]
    public void Dc_removal_zeroes_the_mean_but_not_the_ends()
    {
        var x = new float[1000];
        for (var i = 0; i < x.Length; i++)
            x[i] = 0.2f + 0.1f * MathF.Sin(i * 0.3f);
        // The ends are set to zero before the call because plainly subtracting the mean, about
        // 0.2, would push them to -0.2 and make a click.
        x[0] = 0f;
        x[^1] = 0f;

        SoundSynth.RemoveDc(x);

        Assert.InRange(SoundSynth.Mean(x), -1e-6f, 1e-6f);
        Assert.Equal(0f, x[0]);
        Assert.Equal(0f, x[^1], 6);
    }

    [Fact]
    public void Normalising_sets_the_peak_and_leaves_silence_silent()
    {
        float[] x = [0f, 0.25f, -0.5f];
        float[] silence = [0f, 0f];

        // -6.0206 dB is 10^(-6.0206 / 20) = 0.5. The silent buffer has a peak of 0, so scaling it
        // by target / peak would fill it with NaN.
        SoundSynth.Normalize(x, -6.0206f);
        SoundSynth.Normalize(silence, -3f);

        Assert.Equal(0.5f, SoundSynth.Peak(x), 5);
        Assert.Equal([0f, 0f], silence);
    }

    [Fact]
    public void A_wrapped_voice_carries_on_from_the_start_of_the_buffer()
    {
        var looped = new float[Rate];
        var straight = new float[2 * Rate];

        SoundSynth.AddModes(looped, 0.75f, 440f, [1f, 2f], [1f, 0.5f], [0.2f, 0.1f], 0.5f, wrap: true);
        SoundSynth.AddModes(straight, 0.75f, 440f, [1f, 2f], [1f, 0.5f], [0.2f, 0.1f], 0.5f);

        // The voice starts at 0.75 s, so the loop end falls a quarter second into it. Sample Rate
        // + i of the two-second buffer is the moment that wraps round to sample i.
        for (var i = 0; i < Rate / 4; i++)
            Assert.Equal(straight[Rate + i], looped[i], 6);
    }

    [Fact]
    public void A_wrapped_mix_continues_at_the_start()
    {
        var ramp = new float[Rate];
        for (var i = 0; i < ramp.Length; i++)
            ramp[i] = i;
        var mixed = new float[Rate];

        SoundSynth.Mix(mixed, ramp, 0.75f, 2f, wrap: true);

        // The mix starts at 0.75 s, sample 33075 of 44100. Slot 100 therefore holds source sample
        // 44100 - 33075 + 100 = 11125, doubled by the gain. The source is as long as the buffer,
        // so no slot is written twice.
        Assert.Equal(2f * (Rate - 33075 + 100), mixed[100]);
        Assert.Equal(0f, mixed[33075]);
        Assert.Equal(2f * 10, mixed[33085]);
    }

    [Fact]
    public void Unwrapped_voices_stop_at_the_end_of_the_buffer()
    {
        var x = new float[100];

        // Both sources are longer than the 100 samples, so a missing bounds check would show up as
        // an exception.
        SoundSynth.AddTone(x, 0f, 1f, Waveform.Saw, 440f, 440f, 1f, Envelope.Held(0f, 0f));
        SoundSynth.Mix(x, new float[500], 0f, 1f);

        Assert.Equal(100, x.Length); // and nothing threw
    }

    [Fact]
    public void A_looped_room_gives_the_start_the_tail_of_the_end()
    {
        // A short click near the end of a one-second loop.
        var period = new float[Rate];
        period[Rate - 2000] = 1f;
        var looped = (float[])period.Clone();
        // ApplyLooped works in place, hence the clone: the dry period is still needed for the
        // reference below. That reference uses a separate Reverb, so both runs start from the same
        // state.
        new Reverb(roomSize: 0.5f).ApplyLooped(looped, 0.5f);

        // The same loop played three times through one room: its middle period is the steady state.
        var repeated = new float[3 * Rate];
        for (var k = 0; k < 3; k++)
            period.CopyTo(repeated, k * Rate);
        new Reverb(roomSize: 0.5f).Apply(repeated, 0.5f);

        // Sample 500 comes 2500 samples after the click, counted across the loop point. Without
        // this check two silent buffers would also pass the comparison.
        Assert.True(MathF.Abs(looped[500]) > 1e-4f, "the echo of the click is heard after the loop wraps");
        for (var i = 0; i < Rate; i += 97)
            Assert.Equal(repeated[Rate + i], looped[i], 5);
    }

    [Fact]
    public void The_table_sine_matches_the_library_sine()
    {
        for (var i = 0; i < 10_000; i++)
        {
            // Phase is counted in cycles, so 0 to just under 1 covers one full turn.
            var phase = i / 10_000f;
            Assert.Equal(MathF.Sin(2f * MathF.PI * phase), SoundSynth.Sine(phase), tolerance: 1e-5f);
        }
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void Oscillators_swing_between_minus_one_and_one_without_offset(Waveform wave)
    {
        var x = new float[Rate];
        SoundSynth.AddTone(x, 0f, 1f, wave, 441f, 441f, 1f, Envelope.Held(0f, 0f)); // whole cycles only

        Assert.InRange(SoundSynth.Peak(x), 0.9f, 1.15f); // band-limited edges overshoot a little
        // 441 Hz fits 441 whole cycles into the second. A partial cycle would leave a mean of its
        // own and hide a real offset.
        Assert.InRange(SoundSynth.Mean(x), -0.01f, 0.01f);
    }
}
