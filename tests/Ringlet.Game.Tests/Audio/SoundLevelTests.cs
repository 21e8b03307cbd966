using Game.Content;
using Helpers.Ads;
using Helpers.Audio;
using Helpers.Settings;
using Ringlet.Engine;
using Xunit.Abstractions;

namespace Ringlet.Game.Tests.Audio;

/// <summary>
/// The game's sounds as a player hears them: each take played from the real sound list through the mixer the desktop
/// uses, into stereo at 48 kHz, and measured with the test's own BS.1770 meter. The figures are printed as a table.
/// </summary>
public class SoundLevelTests
{
    private readonly ITestOutputHelper _output;
    private readonly HeadlessHost _host = new();
    private readonly AudioManager _manager;

    public SoundLevelTests(ITestOutputHelper output)
    {
        _output = output;
        var settings = new SettingsManager();
        settings.Initialize();
        _manager = new GameObject("Audio").AddComponent<AudioManager>();
        _manager.OnInject(settings, new AdManager(new GameObject("InternetConnection").AddComponent<Helpers.Config.InternetConnection>()));
        AudioContent.Configure(_manager);
    }

    // What each sound should measure in play, in LUFS (momentary maximum; the music: integrated).
    public static TheoryData<AudioType, double> Targets => new()
    {
        { AudioType.RingLift, -20 },
        { AudioType.RingLand, -20 },
        { AudioType.Merge, -20 },
        { AudioType.IceBreak, -20 },
        { AudioType.IceTick, -20 },
        { AudioType.Refuse, -20 },
        { AudioType.Coin, -17 },
        { AudioType.Claim, -17 },
        { AudioType.LevelWon, -17 },
        { AudioType.ButtonClick, -24 },
        { AudioType.Music, -29 },
    };

    private const double Tolerance = 1.5;

    private SerializableAudioType Entry(AudioType type) => _manager.AllAudioTypes.Single(e => e.AudioType == type);

    /// <summary>One play of a clip on its own through the mixer and the master limiter, with its tail.</summary>
    private static float[] Heard(AudioClip clip, float volume, float pitch = 1f, bool loop = false, double? seconds = null)
    {
        var audio = new OfflineAudioBackend(maxSeconds: 80);
        audio.Play(clip, volume, pitch, loop);
        audio.Advance(seconds ?? clip.Length / pitch + 0.5);
        return audio.Recording.ToArray();
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_take_is_heard_at_its_target_loudness_and_under_minus_1_dBTP(AudioType type, double target)
    {
        var entry = Entry(type);
        var group = type == AudioType.Music ? _manager.BackgroundMixer : _manager.EffectsMixer;
        Assert.Same(group, entry.MixerGroup);
        var takes = new[] { entry.AudioClip! }.Concat(entry.Variants).ToList();
        Assert.Equal(SoundMix.Takes(type), takes.Count);

        foreach (var clip in takes)
        {
            // The merge at every ring level it is played at, with the cue's pitch and accent.
            var levels = type == AudioType.Merge ? Enumerable.Range(1, 11).ToArray() : [0];
            foreach (var level in levels)
            {
                var pitch = type == AudioType.Merge ? GameSoundCues.MergePitch(level) : 1f;
                var accent = type == AudioType.Merge ? GameSoundCues.MergeVolume(level) : 1f;
                var music = type == AudioType.Music;
                var heard = Heard(clip, entry.Volume * accent, pitch, loop: music, seconds: music ? 2 * clip.Length : null);
                var loudness = music ? LoudnessMeter.Integrated(heard) : LoudnessMeter.MomentaryMax(heard);
                var truePeak = LoudnessMeter.TruePeakDb(heard);
                _output.WriteLine($"{clip.Name,-14} {(type == AudioType.Merge ? $"level {level,2}" : ""),-9} " +
                                 $"{(music ? "integrated" : "momentary max"),-14} {loudness,6:0.0} LUFS (target {target}), true peak {truePeak,5:0.0} dBTP");
                Assert.InRange(loudness, target - Tolerance, target + Tolerance);
                Assert.True(truePeak <= -1, $"{clip.Name} reaches {truePeak:0.0} dBTP");
            }
        }
    }

    [Fact]
    public void The_varied_sounds_stay_within_a_decibel_and_a_half_and_a_few_percent()
    {
        foreach (var type in new[] { AudioType.RingLift, AudioType.IceBreak })
        {
            var entry = Entry(type);
            Assert.Equal(1.5f, entry.VolumeVariationDb);
            Assert.InRange(entry.PitchVariation, 0.03f, 0.04f);
            // The loudest play (+1.5 dB) still has room under the ceiling.
            var loudest = Heard(entry.AudioClip!, MathF.Min(1f, entry.Volume * MathF.Pow(10f, 1.5f / 20f)), 1f + entry.PitchVariation);
            Assert.True(LoudnessMeter.TruePeakDb(loudest) <= -1);
            Assert.InRange(LoudnessMeter.MomentaryMax(loudest), -20 + 1.5 - 0.3, -20 + 1.5 + 0.3);
        }
    }

    // The strongest partial of each tonal sound between two frequencies, and the note it should be (0: any note of C major).
    public static TheoryData<AudioType, double, double, int> Tonal => new()
    {
        { AudioType.RingLand, 500, 1200, 79 },    // G5
        { AudioType.Merge, 600, 1500, 84 },       // C6 at pitch 1
        { AudioType.Coin, 1000, 2500, 96 },       // G6, then C7 (the louder)
        { AudioType.ButtonClick, 500, 2000, 0 },
        { AudioType.Claim, 500, 2000, 0 },
        { AudioType.LevelWon, 200, 2000, 0 },
        { AudioType.IceTick, 2000, 5000, 103 },  // G7
        { AudioType.Refuse, 200, 400, 0 },        // E4 then C4
    };

    [Theory]
    [MemberData(nameof(Tonal))]
    public void Every_tonal_take_sits_on_a_note_of_C_major(AudioType type, double fromHz, double toHz, int note)
    {
        var entry = Entry(type);
        foreach (var clip in new[] { entry.AudioClip! }.Concat(entry.Variants))
        {
            var hz = new PowerByFrequency(clip.ToSamples(), clip.SampleRate).PeakHz(fromHz, toHz);
            var cents = PowerByFrequency.CentsOffKey(hz);
            _output.WriteLine($"{clip.Name,-14} strongest at {hz:0.0} Hz, {cents:+0.0;-0.0} cents from C major");
            Assert.InRange(cents, -10, 10);
            if (note > 0)
                Assert.InRange(1200 * Math.Log2(hz / (440 * Math.Pow(2, (note - 69) / 12.0))), -10, 10);
        }
    }

    [Fact]
    public void A_cascade_of_merges_climbs_the_scale_of_C_major_one_note_a_level()
    {
        int[] major = [0, 2, 4, 5, 7, 9, 11];
        var entry = Entry(AudioType.Merge);
        var notes = new List<double>();
        for (var level = 1; level <= 11; level++)
        {
            // As heard: the clip played by the mixer at the cue's pitch.
            var heard = Heard(entry.AudioClip!, entry.Volume * GameSoundCues.MergeVolume(level), GameSoundCues.MergePitch(level));
            var left = Enumerable.Range(0, heard.Length / 2).Select(i => heard[2 * i]).ToArray();
            var hz = new PowerByFrequency(left, LoudnessMeter.Rate).FundamentalHz(300, 2600);
            notes.Add(69 + 12 * Math.Log2(hz / 440));
        }
        _output.WriteLine("merge notes by level: " + string.Join(" ", notes.Select(n => n.ToString("0.00"))));
        Assert.InRange(notes[0], 79 - 0.1, 79 + 0.1); // level 1 on G5
        for (var i = 0; i < notes.Count; i++)
        {
            var semitone = (int)Math.Round(notes[i]);
            Assert.InRange(notes[i] - semitone, -0.1, 0.1);
            Assert.Contains(((semitone % 12) + 12) % 12, major);
            if (i > 0)
                Assert.InRange(notes[i] - notes[i - 1], 0.9, 2.1); // the next note of the scale: a tone or a semitone up
        }
        Assert.InRange(notes[^1], 96 - 0.1, 96 + 0.1); // level 11 on C7
    }

    [Fact]
    public void The_ice_break_no_longer_crowds_the_2_to_5_kHz_band()
    {
        var share = new PowerByFrequency(Entry(AudioType.IceBreak).AudioClip!.ToSamples(), SoundSynth.SampleRate).Share(2000, 5000);
        _output.WriteLine($"ice break: {share:P0} of its power in 2-5 kHz");
        Assert.True(share < 0.6, $"{share:P0} of the ice break is in 2-5 kHz");
    }

    [Fact]
    public void The_meter_reads_the_reference_tones_of_the_standard()
    {
        // A 1 kHz sine on both channels at -23 dBFS reads -23 LUFS, integrated and momentary.
        float[] Tone(double dbfs, double seconds)
        {
            var frames = (int)(seconds * LoudnessMeter.Rate);
            var x = new float[2 * frames];
            var amplitude = Math.Pow(10, dbfs / 20);
            for (var i = 0; i < (int)(seconds * LoudnessMeter.Rate); i++)
                x[2 * i] = x[2 * i + 1] = (float)(amplitude * Math.Sin(2 * Math.PI * 1000 * i / LoudnessMeter.Rate));
            return x;
        }

        Assert.Equal(-23.0, LoudnessMeter.Integrated(Tone(-23, 20)), 1);
        Assert.Equal(-23.0, LoudnessMeter.MomentaryMax(Tone(-23, 2)), 1);
        // EBU Tech 3341 case 3: -36, -23, -36 dBFS for 10, 60 and 10 s; the quiet ends fall under the relative gate.
        var gated = Tone(-36, 10).Concat(Tone(-23, 60)).Concat(Tone(-36, 10)).ToArray();
        Assert.Equal(-23.0, LoudnessMeter.Integrated(gated), 1);
        Assert.Equal(-70.0, LoudnessMeter.Integrated(Tone(-80, 5)), 1);
        Assert.Equal(-23.0, LoudnessMeter.TruePeakDb(Tone(-23, 1)), 1);
        // A full-scale sine at a quarter of the rate, sampled 45 degrees off its crests, peaks 3 dB over its samples.
        var x = new float[2 * 4800];
        for (var i = 0; i < 4800; i++)
            x[2 * i] = x[2 * i + 1] = (float)Math.Sin(Math.PI / 2 * i + Math.PI / 4);
        Assert.InRange(LoudnessMeter.TruePeakDb(x) - LoudnessMeter.SamplePeakDb(x), 2.8, 3.2); // the interpolator ripples by ~0.1 dB
    }
}
