/*
 * Checks the synthesized game sounds as raw samples: which exist, how long and loud they are, how
 * they start and end, and whether synthesis is repeatable. The tests share one lazily built set in
 * Takes, so whichever needs it first pays for the synthesis. Music is left out of the silence test
 * and judged by LoopSeam instead, and a separate theory tries that measure on sine waves with
 * known seams.
 */
using Game.Content;
using Helpers.Audio;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Content;

public class GameSoundsTests
{
    // Synthesized once for the whole class: the music alone is a good part of the cost.
    private static readonly Lazy<Dictionary<AudioType, AudioClip[]>> Takes = new(GameSounds.CreateAll);

    /// <summary>
    /// Shortest and longest allowed length in seconds. These rows also drive the sample checks, so
    /// a new sound is covered there only once it has a row here.
    /// </summary>
    public static TheoryData<AudioType, float, float> Lengths => new()
    {
        { AudioType.ButtonClick, 0.03f, 0.15f },
        { AudioType.RingLift, 0.15f, 0.6f },
        { AudioType.RingLand, 0.1f, 0.5f },
        { AudioType.Merge, 0.1f, 0.5f },
        { AudioType.IceBreak, 0.3f, 1.2f },
        { AudioType.Coin, 0.3f, 1.2f },
        { AudioType.Claim, 0.4f, 1.5f },
        { AudioType.LevelWon, 1f, 2f },
        { AudioType.Music, 20f, 40f },
        { AudioType.IceTick, 0.05f, 0.3f },
        { AudioType.Refuse, 0.2f, 0.5f },
    };

    /// <summary>Every take of every sound, for the checks that hold for each of them.</summary>
    private static IEnumerable<AudioClip> AllTakes(AudioType type) => Takes.Value[type];

    [Fact]
    public void Every_sound_of_the_game_is_made_with_its_takes_and_the_two_without_one_give_none()
    {
        // Taken from the enum, so a newly added type fails this test until a sound is made for it.
        var expected = Enum.GetValues<AudioType>().Where(t => t is not (AudioType.None or AudioType.Chinese));

        Assert.Equal(expected.Order(), Takes.Value.Keys.Order());
        Assert.Null(GameSounds.Create(AudioType.None));
        Assert.Null(GameSounds.Create(AudioType.Chinese));
        Assert.Empty(GameSounds.CreateTakes(AudioType.Chinese));
        Assert.All(Takes.Value, p => Assert.Equal(SoundMix.Takes(p.Key), p.Value.Length));
        Assert.Equal(3, Takes.Value[AudioType.RingLand].Length);
        var names = Takes.Value.Values.SelectMany(t => t).Select(c => c.Name).ToList();
        // Names must differ across all sounds, not only among the takes of one.
        Assert.Equal(names.Count, names.Distinct().Count());
        // The takes of a sound really differ.
        var land = Takes.Value[AudioType.RingLand];
        Assert.False(land[0].ToSamples().SequenceEqual(land[1].ToSamples()));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_take_is_clean_44k_mono_with_headroom_under_minus_1_dBFS(AudioType type, float minSeconds, float maxSeconds)
    {
        foreach (var clip in AllTakes(type))
        {
            SoundDump.WriteIfAsked(clip);
            var samples = clip.ToSamples();

            Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
            Assert.InRange(clip.Length, minSeconds, maxSeconds);
            // Checked before the measures below, so that a bad sample is reported as such and not
            // as an odd peak or mean.
            foreach (var x in samples)
                Assert.True(float.IsFinite(x), $"{clip.Name} holds a sample that is not a number");
            // Decibels relative to full scale: a peak of 1 gives 0 dB, 0.5 gives about -6, and
            // 0.891 gives about -1.
            var peakDb = 20 * Math.Log10(SoundSynth.Peak(samples));
            Assert.True(peakDb <= GameSounds.MaxPeakDb, $"{clip.Name} peaks at {peakDb:0.0} dBFS");
            Assert.InRange(SoundSynth.Mean(samples), -1e-4f, 1e-4f); // no DC offset
            // 0.003 is about -50 dBFS.
            Assert.True(SoundSynth.Rms(samples) > 0.003f, $"{clip.Name} is next to silent");
        }
    }

    /// <summary>Everything but the music, which runs on into its own start instead (see the seam test).</summary>
    public static TheoryData<AudioType> OneShots()
    {
        // Built from the enum, so new types join the silence test without an edit here.
        var data = new TheoryData<AudioType>();
        foreach (var type in Enum.GetValues<AudioType>())
        {
            if (type is not (AudioType.None or AudioType.Chinese or AudioType.Music))
                data.Add(type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_on_silence(AudioType type)
    {
        foreach (var clip in AllTakes(type))
        {
            var samples = clip.ToSamples();
            Assert.InRange(samples[0], -1e-3f, 1e-3f);
            Assert.InRange(samples[^1], -1e-3f, 1e-3f);
            // The last 100 samples are about 2.3 ms at 44100 Hz. A quiet final sample alone could
            // be a chance zero crossing, so the stretch before it must be quiet too.
            Assert.True(SoundSynth.Peak(samples[^100..]) < 0.01f, $"{clip.Name} is cut off instead of dying away");
        }
    }

    [Fact]
    public void Sounds_come_out_the_same_every_time()
    {
        foreach (var (type, takes) in Takes.Value)
        {
            for (var t = 0; t < takes.Length; t++)
            {
                // A fresh synthesis must match the cached take sample for sample, so unseeded
                // randomness or state left over from earlier sounds would fail here.
                var again = GameSounds.Create(type, t)!;
                Assert.True(takes[t].ToSamples().SequenceEqual(again.ToSamples()), $"{takes[t].Name} changed between two syntheses");
            }
        }
    }

    [Fact]
    public void The_music_loop_joins_its_start_without_a_click()
    {
        var music = Takes.Value[AudioType.Music][0].ToSamples();

        Assert.InRange(LoopSeam.KinkRatio(music), 0, 4);
    }

    [Theory]
    [InlineData(440.0, false)] // whole cycles: seamless
    [InlineData(440.5, true)]  // half a cycle short: a jump
    [InlineData(440.02, true)] // a sliver off: a kink
    public void The_seam_measure_tells_a_clean_loop_from_a_clicking_one(double cycles, bool clicks)
    {
        // One loop of a sine at half amplitude. With 440.02 cycles the last sample is about 0.031
        // and rising, yet the next one played is x[0] = 0; with 440 cycles the last is about
        // -0.031 and runs smoothly into 0.
        var x = new float[44100];
        for (var i = 0; i < x.Length; i++)
            x[i] = 0.5f * (float)Math.Sin(2 * Math.PI * cycles * i / x.Length);

        // Uses the same limit of 4 as the music test, so these cases show that the limit can tell
        // good loops from bad.
        Assert.Equal(clicks, LoopSeam.KinkRatio(x) > 4);
    }

    [Fact]
    public void The_first_sound_types_keep_their_fixed_numbers()
    {
        // Inserting a type before or between these three would shift their numbers and fail here.
        Assert.Equal((0, 1, 2), ((int)AudioType.None, (int)AudioType.Chinese, (int)AudioType.Claim));
    }
}
