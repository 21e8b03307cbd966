/*
 * Checks the real mixer by rendering blocks of interleaved stereo and measuring the samples. Most
 * tests play synthetic clips whose output can be predicted: sines for gaps, constant levels for
 * gain curves, single ticks for start times. Play hands out a voice id, UpdateVoice and Stop act
 * on it, Update marks the passing of a game frame, and Render produces the sound.
 * OfflineAudioBackend is used where a whole recording is wanted, because there Update also
 * advances the sound by the time it is given.
 */
namespace Ringlet.Engine.Tests.Audio;

public class MixingAudioBackendTests
{
    private const int ClipRate = 44100;
    private const int Rate = MixingAudioBackend.DefaultSampleRate;
    private static readonly float Centre = MixingAudioBackend.CentreGain;

    /// <summary>A mono sine of whole cycles, so as a loop it runs on without a seam.</summary>
    private static AudioClip Sine(float frequency, float seconds, float amplitude = 0.5f, string name = "sine")
    {
        var frames = (int)(ClipRate * seconds);
        // Rounding shifts the pitch slightly rather than leave a broken cycle at the seam: 440 Hz
        // for 1.5 s is exactly 660 cycles, while 225 Hz for 0.5 s would be 112.5 and becomes 112.
        var cycles = MathF.Round(frequency * frames / ClipRate);
        var x = new float[frames];
        for (var i = 0; i < frames; i++)
            x[i] = amplitude * (float)Math.Sin(2 * Math.PI * cycles * i / frames);
        return new AudioClip(name, ClipRate, 1, x);
    }

    private static AudioClip Level(float level, float seconds, string name = "level") =>
        new(name, ClipRate, 1, Enumerable.Repeat(level, (int)(ClipRate * seconds)).ToArray());

    /// <summary>A tick at the very start, then silence: its onset in a render shows when a voice started.</summary>
    private static AudioClip Tick(float seconds = 0.3f, string name = "tick")
    {
        var x = new float[(int)(ClipRate * seconds)];
        // The tick sits at frame 2 rather than 0, which is part of why the tests accept an onset a
        // few frames after the start.
        x[2] = 1f;
        return new AudioClip(name, ClipRate, 1, x);
    }

    private static float[] Left(ReadOnlySpan<float> stereo)
    {
        var x = new float[stereo.Length / 2];
        for (var i = 0; i < x.Length; i++)
            x[i] = stereo[2 * i];
        return x;
    }

    private static float[] Render(MixingAudioBackend mixer, double seconds)
    {
        // Two floats per frame, left then right; only the left channel is returned, so the result
        // is indexed in frames.
        var block = new float[2 * (int)Math.Round(seconds * mixer.SampleRate)];
        mixer.Render(block);
        return Left(block);
    }

    /// <summary>Frames at which a signal wakes up after at least 20 ms of quiet.</summary>
    private static List<int> Onsets(float[] x, float threshold = 0.05f)
    {
        var onsets = new List<int>();
        // Starts as if a long quiet had gone before, so a sound at frame 0 counts as an onset.
        // Half of the maximum leaves room to keep counting up without overflow.
        var quiet = int.MaxValue / 2;
        for (var i = 0; i < x.Length; i++)
        {
            if (MathF.Abs(x[i]) > threshold)
            {
                // Rate / 50 is 20 ms in frames. The zero crossings within a sound are shorter than
                // that and do not split it into several onsets.
                if (quiet > Rate / 50)
                    onsets.Add(i);
                quiet = 0;
            }
            else
            {
                quiet++;
            }
        }
        return onsets;
    }

    [Fact]
    public void A_loop_runs_on_across_its_seam_whatever_the_frames_take()
    {
        // 1.5 s of 440 Hz played for 3.4 s, in frames of very different lengths: 60 fps, a 250 ms stall, 20 fps.
        var clip = Sine(440f, 1.5f);
        var audio = new OfflineAudioBackend(limit: false);
        audio.Play(clip, 1f, 1f, loop: true);
        var random = new Random(7);
        var elapsed = 0.0;
        while (elapsed < 3.4)
        {
            // The first long frame begins between 1.3 and 1.35 s and ends between 1.55 and 1.6 s,
            // so it always contains the seam at 1.5 s. The seam at 3.0 s falls in ordinary frames.
            var dt = elapsed is > 1.3 and < 1.6 ? 0.25f : (float)(random.NextDouble() < 0.5 ? 1 / 60.0 : 1 / 20.0);
            audio.Update(dt);
            elapsed += dt;
        }

        var output = Left(audio.Recording);
        var cycles = MathF.Round(440f * 1.5f);
        var worst = 0.0;
        for (var i = 0; i < output.Length; i++)
        {
            // The clip's 660 cycles span 1.5 × Rate output frames, and since they are whole the
            // same formula holds past each seam. A lost or repeated sample would shift the phase
            // and show up as an error from there on.
            var expected = 0.5 * Centre * Math.Sin(2 * Math.PI * cycles * i / (1.5 * Rate));
            worst = Math.Max(worst, Math.Abs(output[i] - expected));
        }
        Assert.True(output.Length >= 3.4 * Rate - 1);
        Assert.True(worst < 1e-3, $"off the tone by {worst} somewhere (a gap or a step at the seam)");
    }

    public static TheoryData<string, float, float> VolumeChanges => new()
    {
        { "mute", 1f, 0f },
        { "unmute", 0f, 1f },
        { "half", 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(VolumeChanges))]
    public void A_volume_change_glides_in_a_straight_line_over_the_ramp_time(string what, float from, float to)
    {
        var mixer = new MixingAudioBackend();
        var voice = mixer.Play(Level(1f, 2f), from, 1f, loop: true);
        // The voice sounds at its first volume before the change, so the ramp measured below
        // starts from a steady level.
        Render(mixer, 0.1);

        mixer.UpdateVoice(voice, to, 1f, loop: true);
        var x = Render(mixer, 0.1);

        var ramp = (int)(MixingAudioBackend.RampSeconds * Rate);
        Assert.InRange(MixingAudioBackend.RampSeconds, 0.02f, 0.05f);
        Assert.Equal(Centre * to, x[ramp + 1], 4);
        // The clip is a constant 1, so the output is the gain itself. Halfway through the ramp it
        // must be midway: 0.75 × Centre when going from 1 to 0.5.
        Assert.Equal(Centre * (from + (to - from) / 2), x[ramp / 2 - 1], 2);
        // A straight line moves by the whole change divided by the ramp's frames at each step. The
        // bound allows 1% over that, so a jump anywhere in the block fails.
        for (var i = 1; i < x.Length; i++)
            Assert.True(MathF.Abs(x[i] - x[i - 1]) <= 1.01f * Centre * MathF.Abs(to - from) / ramp, $"{what}: a jump at {i}");
    }

    [Fact]
    public void A_stopped_voice_is_over_at_once_for_the_game_and_fades_out_for_the_ear()
    {
        var mixer = new MixingAudioBackend();
        var voice = mixer.Play(Level(0.8f, 2f), 1f, 1f, loop: false);
        Render(mixer, 0.05);

        mixer.Stop(voice);
        // Asked before anything is rendered: the id is dead as soon as Stop returns, although its
        // sound still has a fade to play out.
        Assert.False(mixer.IsPlaying(voice));
        var x = Render(mixer, 0.05);

        var fade = (int)(MixingAudioBackend.StopSeconds * Rate);
        // The first sample may have lost at most 30% of the level, so the fade starts near full
        // and does not cut. By fade + 1 the output must be exactly zero.
        Assert.InRange(x[0], 0.7f * 0.8f * Centre, 0.8f * Centre);
        Assert.InRange(x[fade / 2], 0.3f * 0.8f * Centre, 0.7f * 0.8f * Centre);
        Assert.Equal(0f, x[fade + 1]);
        Assert.Equal(0f, x[^1]);
        mixer.Stop(voice); // twice is harmless
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_ninth_one_shot_takes_the_place_of_the_oldest_and_loops_do_not_count()
    {
        var mixer = new MixingAudioBackend();
        var music = mixer.Play(Sine(220f, 1f, name: "music"), 0.5f, 1f, loop: true);
        var effects = new List<int>();
        for (var i = 0; i < MixingAudioBackend.MaxEffectVoices; i++)
        {
            effects.Add(mixer.Play(Level(0.1f, 1f, $"effect {i}"), 1f, 1f, loop: false));
            // Advancing a frame between starts, with a differently named clip each time, gives the
            // effects a clear order of age and keeps the stagger for repeated clips out of this
            // test.
            mixer.Update(0.016f);
        }
        Assert.All(effects, v => Assert.True(mixer.IsPlaying(v)));

        var ninth = mixer.Play(Level(0.1f, 1f, "ninth"), 1f, 1f, loop: false);

        Assert.True(mixer.IsPlaying(ninth));
        Assert.False(mixer.IsPlaying(effects[0]));
        Assert.All(effects.Skip(1), v => Assert.True(mixer.IsPlaying(v)));
        Assert.True(mixer.IsPlaying(music));
        Assert.Equal(MixingAudioBackend.MaxEffectVoices, mixer.EffectVoiceCount);
        // One more than the effect limit, because the loop is counted among the voices but not
        // among the effects.
        Assert.Equal(MixingAudioBackend.MaxEffectVoices + 1, mixer.VoiceCount);
        Assert.Equal(2 * Rate / 5, Render(mixer, 0.4).Length); // and it all renders
    }

    [Fact]
    public void Starts_of_one_clip_in_one_frame_are_spread_out_and_others_are_not()
    {
        var mixer = new MixingAudioBackend();
        var tick = Tick();
        var other = Tick(name: "other tick");
        var voices = new[] { mixer.Play(tick, 1f, 1f, false), mixer.Play(tick, 1f, 1f, false), mixer.Play(tick, 1f, 1f, false) };
        var alongside = mixer.Play(other, 1f, 1f, false); // another clip in the same frame starts at once
        Assert.All(voices.Append(alongside), v => Assert.True(mixer.IsPlaying(v))); // a held-back start counts as playing

        var onsets = Onsets(Render(mixer, 0.5));

        // Four voices give three onsets, as the other clip's tick falls together with the first
        // one. Had it been held back too, it could have added an onset of its own.
        Assert.Equal(3, onsets.Count);
        Assert.InRange(onsets[0], 0, 5);
        Assert.InRange(onsets[1] - onsets[0], MixingAudioBackend.StaggerMinSeconds * Rate, MixingAudioBackend.StaggerMaxSeconds * Rate + 5);
        Assert.InRange(onsets[2] - onsets[1], MixingAudioBackend.StaggerMinSeconds * Rate, MixingAudioBackend.StaggerMaxSeconds * Rate + 5);

        // The same clip in the next frame is not held back.
        mixer.Update(0.016f);
        // Runs out what is left of the earlier voices, so the single onset below can only come
        // from the new start.
        Render(mixer, 0.5);
        mixer.Play(tick, 1f, 1f, false);
        Assert.InRange(Onsets(Render(mixer, 0.1)).Single(), 0, 5);
    }

    [Fact]
    public void Staggered_starts_are_pitched_apart_by_a_few_percent_one_up_one_down()
    {
        // A tick at each end of half a second: how far apart a voice's two ticks come out shows its speed.
        var x = new float[ClipRate / 2];
        // The ticks lie 22050 - 4 - 2 = 22044 clip frames apart, 6 short of half a second, which
        // the allowance of 8 output frames for the first voice covers.
        x[2] = x[^4] = 1f;
        var clip = new AudioClip("ends", ClipRate, 1, x);
        var mixer = new MixingAudioBackend();
        for (var i = 0; i < 3; i++)
            mixer.Play(clip, 1f, 1f, false);

        var onsets = Onsets(Render(mixer, 1.0));

        Assert.Equal(6, onsets.Count); // three starts, then three ends
        // Onset k is paired with onset k + 3, which holds because the voices end in the order they
        // started.
        var lengths = Enumerable.Range(0, 3).Select(k => (double)(onsets[k + 3] - onsets[k])).ToArray();
        Assert.InRange(lengths[0], 0.5 * Rate - 8, 0.5 * Rate);
        // Dividing the first voice's length by another's gives that voice's relative speed: a
        // shorter run means a ratio above 1. Sorting puts the slowed voice first, whichever of the
        // two it was.
        var ratios = lengths.Skip(1).Select(l => lengths[0] / l).Order().ToArray();
        Assert.InRange(ratios[0], 1 - MixingAudioBackend.StaggerMaxPitch - 0.002, 1 - MixingAudioBackend.StaggerMinPitch + 0.002);
        Assert.InRange(ratios[1], 1 + MixingAudioBackend.StaggerMinPitch - 0.002, 1 + MixingAudioBackend.StaggerMaxPitch + 0.002);
    }

    [Fact]
    public void Mono_sits_in_the_centre_at_equal_power_and_stereo_keeps_its_sides()
    {
        var mixer = new MixingAudioBackend();
        mixer.Play(Level(1f, 1f), 1f, 1f, loop: true);
        var block = new float[200];
        mixer.Render(block);
        // Samples 100 and 101 are the left and right of frame 50. Mono is scaled by the centre
        // gain on both sides, while the stereo clip below must come through unscaled.
        Assert.Equal((Centre, Centre), (block[100], block[101]));

        var stereo = new MixingAudioBackend();
        stereo.Play(new AudioClip("wide", ClipRate, 2, Enumerable.Range(0, 2000).Select(i => i % 2 == 0 ? 0.25f : -0.75f).ToArray()), 1f, 1f, true);
        stereo.Render(block);
        Assert.Equal((0.25f, -0.75f), (block[100], block[101]), new FloatPairComparer());
    }

    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    public void A_one_shot_lasts_its_length_over_its_pitch(float pitch, double seconds)
    {
        var audio = new OfflineAudioBackend(limit: false);
        var voice = audio.Play(Level(0.5f, 0.5f), 1f, pitch, loop: false);

        // Stops one 10 ms step short of the expected end, then a 20 ms step passes it: for 0.5 s,
        // the voice plays at 0.49 s and is over at 0.51 s.
        for (var t = 0; t < (int)(seconds * 100) - 1; t++)
            audio.Update(0.01f);
        Assert.True(audio.IsPlaying(voice));
        audio.Update(0.02f);
        Assert.False(audio.IsPlaying(voice));
        var heard = Left(audio.Recording).Count(x => x > 0.1f);
        // Counts audible frames in the recording, so the length is confirmed in the sound itself
        // and not only by IsPlaying, to within 3 frames.
        Assert.InRange(heard, seconds * Rate - 3, seconds * Rate + 3);
    }

    [Fact]
    public void Bad_numbers_and_empty_clips_are_refused_without_a_fuss()
    {
        var mixer = new MixingAudioBackend();
        // An empty clip yields 0, an id that never counts as playing, so callers can pass it to
        // UpdateVoice without checking it first.
        Assert.Equal(0, mixer.Play(new AudioClip("empty", ClipRate, 1, []), 1f, 1f, false));
        var voice = mixer.Play(Level(0.5f, 1f), float.NaN, float.PositiveInfinity, true);
        mixer.UpdateVoice(voice, float.NegativeInfinity, float.NaN, true);
        mixer.UpdateVoice(0, 1f, 1f, false);
        mixer.UpdateVoice(12345, 1f, 1f, false);
        mixer.Stop(-7);

        var block = new float[2 * 4800];
        mixer.Render(block);
        Assert.All(block, x => Assert.True(float.IsFinite(x)));
        Assert.True(mixer.IsPlaying(voice));
        Assert.False(mixer.IsPlaying(0));
    }

    [Fact]
    public void Playing_mixing_and_stopping_allocate_nothing_once_warm()
    {
        var mixer = new MixingAudioBackend();
        var clips = Enumerable.Range(0, 12).Select(i => Level(0.01f, 0.05f, $"c{i}")).ToArray();
        var block = new float[2 * 512];
        void Round(int r)
        {
            // Each round starts the same clip twice in one frame, so the stagger path is exercised
            // too. Some voices begin as loops, and the update below turns looping off so they can
            // end.
            var voice = mixer.Play(clips[r % clips.Length], 0.5f, 1.1f, loop: r % 5 == 0);
            mixer.Play(clips[r % clips.Length], 0.5f, 1f, false);
            mixer.UpdateVoice(voice, 0.2f, 0.9f, false);
            mixer.Render(block);
            if (r % 3 == 0)
                mixer.Stop(voice);
            mixer.Update(0.016f);
        }
        // The warm-up lets buffers and pools reach their working size and code be compiled, so
        // that the 2000 measured rounds count only steady use.
        for (var r = 0; r < 200; r++)
            Round(r);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < 2000; r++)
            Round(r);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_main_thread_and_a_mixing_thread_never_trip_over_each_other()
    {
        var mixer = new MixingAudioBackend();
        var clips = Enumerable.Range(0, 6).Select(i => Sine(200f + 50 * i, 0.02f, name: $"c{i}")).ToArray();
        using var done = new CancellationTokenSource();
        Exception? failure = null;
        var bad = 0;
        var mixing = new Thread(() =>
        {
            var block = new float[2 * 64];
            try
            {
                while (!done.IsCancellationRequested)
                {
                    mixer.Render(block);
                    foreach (var x in block)
                    {
                        if (!float.IsFinite(x) || MathF.Abs(x) > 8f)
                            bad++;
                    }
                }
            }
            catch (Exception e)
            {
                // An exception that escaped this thread would bring down the whole test process,
                // so it is kept here and asserted on the main thread.
                failure = e;
            }
        });
        mixing.Start();

        var voices = new List<int>();
        for (var i = 0; i < 20_000; i++)
        {
            voices.Add(mixer.Play(clips[i % clips.Length], 0.5f, 1f + i % 3 * 0.1f, loop: i % 7 == 0));
            if (i % 3 == 0)
                mixer.UpdateVoice(voices[^1], 0.25f, 1f, loop: false);
            // At step i this stops the voice from step i / 2, so many stops reach voices that have
            // long since ended or been replaced, and these must be harmless.
            if (i % 2 == 0)
                mixer.Stop(voices[i / 2]);
            if (i % 10 == 0)
                mixer.Update(0.016f);
        }
        foreach (var v in voices)
            mixer.Stop(v);
        done.Cancel();
        // Join comes before the asserts, so that failure and bad hold their final values and no
        // other thread is rendering when the main thread does so below.
        mixing.Join();

        Assert.Null(failure);
        Assert.Equal(0, bad);
        Assert.Equal(0, mixer.VoiceCount);
        var block = new float[2 * 4800];
        mixer.Render(block); // the stops are taken in and the fades run out
        mixer.Render(block);
        Assert.All(block, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Eight_loud_clips_at_once_and_a_loop_stay_under_the_ceiling_only_with_the_limiter()
    {
        float Peak(bool limit)
        {
            var audio = new OfflineAudioBackend(limit: limit);
            audio.Play(Sine(110f, 1f, 0.7f, "bed"), 1f, 1f, loop: true);
            // The bed gets a head start, so the eight hits land on a loop already sounding.
            audio.Update(0.1f);
            for (var i = 0; i < 8; i++)
                audio.Play(Sine(330f * (1 + i % 2), 0.3f, 0.9f, $"hit {i}"), 1f, 1f, loop: false);
            for (var f = 0; f < 30; f++)
                audio.Update(1 / 30f);
            return audio.Recording.ToArray().Max(MathF.Abs);
        }

        var ceiling = MathF.Pow(10f, -1f / 20f);
        // The ceiling is -1 dB, about 0.891. Requiring an unlimited peak above twice that, about
        // 1.78, proves the mix is loud enough to give the limiter real work.
        Assert.True(Peak(limit: false) > 2f * ceiling);
        Assert.True(Peak(limit: true) <= ceiling);
    }

    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// The tolerance leaves room for the clip's 16-bit storage: with a peak of 0.75, the value
        /// 0.25 is 10922.33 steps, and the lost third of a step is about 0.000008.
        /// </summary>
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        /// <summary>
        /// Values that compare equal within a tolerance can differ in their bits, so a constant is
        /// what keeps equal pairs on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
