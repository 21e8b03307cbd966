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
        public readonly HeadlessHost Host = new(frameTime: 0.05f);
        public readonly SettingsManager Settings = new();
        public readonly AdManager Ads = new(new GameObject("InternetConnection").AddComponent<InternetConnection>());
        public readonly AudioManager Audio;

        public Setup()
        {
            Settings.Initialize();
            Audio = new GameObject("Audio").AddComponent<AudioManager>();
            Audio.OnInject(Settings, Ads);
            AudioContent.Configure(Audio);
            Ads.ProviderFactory = EditorAds.Create;
            Ads.Initialize("user", new ConfigData(), EnvironmentType.Production);
        }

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

        s.Ads.OnInterstitialStarted.SafeInvoke(new InterstitialRequest("x"));
        Assert.Equal(-80, s.Db(AudioManager.MusicVolumeParameter));
        s.Ads.ShowInterstitialAd(new InterstitialRequest("too soon")); // refused: TimerFail still restores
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
        s.Host.StepSeconds(0.3);
        Assert.True(s.Audio.IsPlaying(AudioType.Music));
        Assert.Equal(0, calls);
        s.Host.StepSeconds(0.3);
        Assert.False(s.Audio.IsPlaying(AudioType.Music));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_unknown_sound_plays_nothing()
    {
        var s = new Setup();
        s.Audio.Play(AudioType.Chinese);
        Assert.Empty(s.Audio.Pool);
    }
}
