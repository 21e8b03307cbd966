/*
 * Checks the audio manager's muting, fades, source reuse and sound variation against a headless
 * audio backend. Setup wires settings, advertisements and the sound list together as one working
 * set, and each test then plays sounds and steps the host, which moves time by 0.05 seconds a
 * frame. Results are read at three levels: mixer parameters in decibels, the manager's pool of
 * sources, and the voices and clips the backend recorded.
 */
using Helpers.Ads;
using Helpers.Audio;
using Helpers.Config;
using Helpers.Settings;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Audio;

public class AudioManagerTests
{
    private sealed class Setup
    {
        /// <summary>
        /// Field initialisers run from top to bottom before the constructor body, so the host
        /// exists by the time the connection's game object is created.
        /// </summary>
        public readonly HeadlessHost Host = new(frameTime: 0.05f);
        public readonly SettingsManager Settings = new();
        public readonly AdManager Ads = new(new GameObject("InternetConnection").AddComponent<InternetConnection>());
        public readonly AudioManager Audio;

        public Setup()
        {
            // The settings are initialised before the audio manager receives them, and the
            // provider factory is set before Ads.Initialize, which takes no provider itself.
            Settings.Initialize();
            Audio = new GameObject("Audio").AddComponent<AudioManager>();
            Audio.OnInject(Settings, Ads);
            AudioContent.Configure(Audio);
            Ads.ProviderFactory = EditorAds.Create;
            Ads.Initialize("user", new ConfigData(), EnvironmentType.Production);
        }

        /// <summary>
        /// Reads a mixer parameter in decibels, where 0 leaves the level unchanged and -80 stands
        /// for silence. The music parameter is read through the effects group's mixer too.
        /// </summary>
        public float Db(string parameter)
        {
            Audio.EffectsMixer!.Mixer.GetFloat(parameter, out var db);
            return db;
        }
    }

    [Fact]
    public void Advertisements_silence_everything_and_their_result_restores_the_switches()
    {
        var s = new Setup();
        s.Settings.SoundStateChanged(false);
        Assert.Equal(-80, s.Db(AudioManager.EffectsVolumeParameter));
        Assert.Equal(0, s.Db(AudioManager.MusicVolumeParameter));

        // Raising the event by hand stands for an advertisement starting, without showing one.
        // Music is muted although its switch is on.
        s.Ads.OnInterstitialStarted.SafeInvoke(new InterstitialRequest("x"));
        Assert.Equal(-80, s.Db(AudioManager.MusicVolumeParameter));
        s.Ads.ShowInterstitialAd(new InterstitialRequest("too soon")); // refused: TimerFail still restores
        // Restoring means going back to the switches, not to full volume: effects stay silent
        // because sound was turned off, while music returns to 0.
        Assert.Equal(-80, s.Db(AudioManager.EffectsVolumeParameter));
        Assert.Equal(0, s.Db(AudioManager.MusicVolumeParameter));
    }

    [Fact]
    public void Two_plays_use_two_sources_and_a_faded_stop_stops_both_then_calls_back_once()
    {
        var s = new Setup();
        s.Audio.Play(AudioType.Music, loop: true);
        s.Audio.Play(AudioType.Music, loop: true);
        Assert.Equal(2, s.Audio.Pool.Count);
        Assert.True(s.Audio.IsPlaying(AudioType.Music));
        Assert.Equal(AudioContent.MusicVolume, s.Audio.Pool[0].AudioSource.Volume);

        var calls = 0;
        s.Audio.Stop(AudioType.Music, 0.5f, () => calls++);
        // The fade lasts 0.5 seconds, so at 0.3 both sources must still play and at 0.6 both must
        // be stopped. The callback belongs to the Stop call and not to each source, hence one call
        // for two sources.
        s.Host.StepSeconds(0.3);
        Assert.True(s.Audio.IsPlaying(AudioType.Music));
        Assert.Equal(0, calls);
        s.Host.StepSeconds(0.3);
        Assert.False(s.Audio.IsPlaying(AudioType.Music));
        Assert.Equal(1, calls);
    }

    private HeadlessAudioBackend Backend(Setup s) => (HeadlessAudioBackend)s.Host.World.Audio;

    /// <summary>What stops or replaces the music item before a coin takes its source.</summary>
    public static TheoryData<string, Action<AudioManager>> Stoppers => new()
    {
        { "stopped at once", a => a.Stop(AudioType.Music) },
        { "a fade cut short by a stop at once", a => { a.Stop(AudioType.Music, 0.5f); a.Stop(AudioType.Music); } },
    };

    /// <summary>
    /// A stopped source goes back to the pool and is taken again by the next sound. A fade still
    /// running on it would then change the level of the new sound or stop it, so stopping must also
    /// end the fades.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_source_taken_again_after_a_stop_keeps_its_new_level_and_its_new_sound(string what, Action<AudioManager> stop)
    {
        var s = new Setup();
        s.Audio.Play(AudioType.Music, loop: true, fade: 2f);
        s.Host.StepSeconds(0.5); // fading in: about a quarter of the way up
        stop(s.Audio);

        s.Audio.Play(AudioType.Coin);
        // A single pool entry proves that the coin reuses the music's source, without which the
        // rest would test nothing.
        var coin = Assert.Single(s.Audio.Pool);
        var level = coin.AudioSource.Volume;
        // At this point the fade-in would have over a second left and the cut-short fade-out 0.2
        // seconds, so either would still be moving the volume if it had survived.
        s.Host.StepSeconds(0.3);

        Assert.Equal(AudioType.Coin, coin.AudioType);
        Assert.Equal(level, coin.AudioSource.Volume); // neither the fade-in nor the fade-out steers it
        Assert.True(s.Audio.IsPlaying(AudioType.Coin), what);
        s.Host.StepSeconds(0.4); // past the end of the cut-short fade
        Assert.True(s.Audio.IsPlaying(AudioType.Coin), $"{what}: the old fade stopped the coin");
        Assert.False(s.Audio.IsPlaying(AudioType.Music));
    }

    [Fact]
    public void A_fade_in_starts_from_silence_and_reaches_the_sound_list_volume()
    {
        var s = new Setup();
        s.Audio.Play(AudioType.Music, loop: true, fade: 1f);
        var voice = Assert.Single(Backend(s).Voices);
        Assert.Equal(0f, voice.Volume);
        s.Host.StepSeconds(0.5);
        // The range is wide so that the test demands progress at the halfway point without fixing
        // the shape of the curve.
        Assert.InRange(voice.Volume, 0.2f * AudioContent.MusicVolume, 0.8f * AudioContent.MusicVolume);
        s.Host.StepSeconds(0.6);
        Assert.Equal(AudioContent.MusicVolume, voice.Volume, 4);
    }

    [Fact]
    public void The_frequent_sounds_vary_the_tonal_ones_by_their_takes_in_turn()
    {
        var s = new Setup();
        var backend = Backend(s);
        var lifts = new List<HeadlessVoice>();
        for (var i = 0; i < 40; i++)
        {
            s.Audio.Play(AudioType.RingLift);
            lifts.Add(backend.Voices[^1]);
            s.Host.Step(20); // each plays out
        }
        var entry = s.Audio.AllAudioTypes.Single(e => e.AudioType == AudioType.RingLift);
        // The level is compared with the sound list's volume on a decibel scale: 1.5 dB up is a
        // factor of about 1.19, 1.5 dB down about 0.84.
        var decibels = lifts.Select(v => 20 * Math.Log10(v.Volume / entry.Volume)).ToList();
        Assert.All(lifts, v => Assert.InRange(v.Pitch, 0.965f, 1.035f));
        Assert.All(decibels, d => Assert.InRange(d, -1.5, 1.5));
        // The ranges above would also accept a sound that never changes, so these checks require a
        // spread of more than 0.04 out of a possible 0.07 in pitch and 2 out of 3 dB in level.
        Assert.True(lifts.Max(v => v.Pitch) - lifts.Min(v => v.Pitch) > 0.04f, "the pitch hardly varies");
        Assert.True(decibels.Max() - decibels.Min() > 2, "the level hardly varies");
        Assert.Single(lifts.Select(v => v.Clip).Distinct());

        // Clearing the lifts leaves only the landings in Played. Seven plays go twice through the
        // three takes and start a third round, which shows both the order and the return to the
        // first.
        backend.ClearHistory();
        for (var i = 0; i < 7; i++)
        {
            s.Audio.Play(AudioType.RingLand, pitch: 1f);
            Assert.Equal(1f, backend.Voices[^1].Pitch); // on its note, always
        }
        Assert.Equal(["ring_land", "ring_land_2", "ring_land_3", "ring_land", "ring_land_2", "ring_land_3", "ring_land"],
            backend.Played.Select(c => c.Name));
    }

    [Fact]
    public void An_unknown_sound_plays_nothing()
    {
        var s = new Setup();
        // The configured list has no entry for this type, so Play must return quietly without
        // taking a source.
        s.Audio.Play(AudioType.Chinese);
        Assert.Empty(s.Audio.Pool);
    }
}
