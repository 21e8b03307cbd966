/*
 * Checks AudioSource against a headless backend whose voices can be inspected, with time moved
 * only by stepping the host in 0.1 s frames. A source asks the world's backend for a voice on
 * Play, passes volume and pitch on to it as frames go by, and gives it up on Stop, at the clip's
 * end or when the source can no longer play. The test runner builds a new instance for each test,
 * so host, mixer and group start fresh.
 */
namespace Ringlet.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly AudioMixer _mixer = new("Game");
    private readonly AudioMixerGroup _effects;

    public AudioSourceTests()
    {
        _mixer.ExposeParameter("effects_volume");
        _effects = new AudioMixerGroup("Effects", _mixer, "effects_volume");
    }

    /// <summary>
    /// Looks up the world's current backend on each read, so a test that swaps the backend must
    /// keep the old one in a local first.
    /// </summary>
    private HeadlessAudioBackend Backend => (HeadlessAudioBackend)_host.World.Audio;

    /// <summary>A silent clip of 0.45 s: four 0.1 s frames in, five frames out.</summary>
    private static AudioClip Clip(string name = "tock") => new(name, 1000, 1, new float[450]);

    private AudioSource NewSource(AudioClip? clip = null)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? Clip();
        return source;
    }

    [Fact]
    public void The_voice_gets_source_volume_times_group_gain_and_follows_the_mixer_while_playing()
    {
        var source = NewSource();
        source.Volume = 0.5f;
        source.Loop = true;
        source.OutputAudioMixerGroup = _effects;
        _mixer.SetFloat("effects_volume", -6.0206f);

        source.Play();
        var voice = Assert.Single(Backend.Voices);
        // Source volume 0.5 times group gain 0.5 (-6.0206 dB) gives 0.25, already in place before
        // the first frame.
        Assert.Equal(0.25f, voice.Volume, 4);

        _mixer.SetFloat("effects_volume", -80f);
        // The voice is checked after a step because a playing source hands new mixer levels to its
        // voice during the frame.
        _host.Step();
        Assert.Equal(0f, voice.Volume);
        Assert.True(source.IsPlaying); // muted, not stopped

        _mixer.SetFloat("effects_volume", 0f);
        source.Pitch = 1.5f;
        _host.Step();
        Assert.Equal(0.5f, voice.Volume, 4);
        Assert.Equal(1.5f, voice.Pitch);
    }

    /// <summary>
    /// The clip lasts 0.45 s divided by pitch. At pitch 0.4 each frame uses up 0.04 s of clip, so
    /// 11 frames reach 0.44 s and still play, while the twelfth reaches 0.48 s and ends it.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    [InlineData(0.4f, 11)]
    public void A_sound_lasts_its_length_divided_by_its_pitch(float pitch, int framesPlaying)
    {
        var source = NewSource();
        source.Pitch = pitch;

        source.Play();
        _host.Step(framesPlaying);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void A_looping_sound_plays_until_stopped()
    {
        var source = NewSource();
        source.Loop = true;

        source.Play();
        _host.Step(30);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void Two_sources_play_one_clip_side_by_side_and_stop_separately()
    {
        var clip = Clip();
        var first = NewSource(clip);
        var second = NewSource(clip);

        first.Play();
        _host.Step(2);
        second.Play();
        Assert.Equal(2, Backend.Voices.Count);

        first.Stop();
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        // The second source started two frames late, so its own four frames bring it to 0.4 s of
        // 0.45 s; the fifth ends it. Stopping the first must not shorten this.
        _host.Step(4);
        Assert.True(second.IsPlaying);
        _host.Step();
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_sound_on_one_voice()
    {
        var source = NewSource();
        source.Play();
        _host.Step(3);

        source.Play();
        // Three frames before and three after make 0.6 s, longer than the clip, so the source is
        // still playing only if the second Play began again from zero. The voice's position of 0.3
        // s confirms it.
        _host.Step(3);

        Assert.True(source.IsPlaying);
        var voice = Assert.Single(Backend.Voices);
        Assert.Equal(0.3f, voice.Position, 4);
        Assert.Equal(2, Backend.Played.Count);
    }

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        var source = NewSource();
        source.Clip = null;

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Empty(Backend.Played);
    }

    [Fact]
    public void A_source_on_an_inactive_object_does_not_play_and_says_why()
    {
        var source = NewSource(Clip("merge"));
        source.GameObject.SetActive(false);

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Empty(Backend.Played);
        Assert.True(_host.LogTail.Contains("cannot play \"merge\""));
    }

    public static TheoryData<string, Action<AudioSource>> Stoppers => new()
    {
        { "disable", s => s.Enabled = false },
        { "deactivate", s => s.GameObject.SetActive(false) },
        { "destroy", s => s.GameObject.DestroyImmediate() },
        { "change clip", s => s.Clip = Clip("other") },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_playing_source_stops_when(string what, Action<AudioSource> act)
    {
        var source = NewSource();
        // Looping rules out a natural end, and no frame is stepped after the action, so the action
        // itself must stop the voice at once.
        source.Loop = true;
        source.Play();

        act(source);

        Assert.False(source.IsPlaying, what);
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void Clones_share_clip_and_group_copy_the_settings_and_are_silent()
    {
        var template = _host.World.CreateTemplate("coin");
        var original = template.AddComponent<AudioSource>();
        original.Clip = Clip("coin");
        original.OutputAudioMixerGroup = _effects;
        original.Volume = 0.7f;
        original.Pitch = 1.25f;
        original.Loop = true;

        var clone = _host.World.Instantiate(original);

        Assert.Same(original.Clip, clone.Clip);
        Assert.Same(_effects, clone.OutputAudioMixerGroup);
        Assert.Equal((0.7f, 1.25f, true), (clone.Volume, clone.Pitch, clone.Loop));
        Assert.False(clone.IsPlaying);
    }

    [Fact]
    public void Volume_stays_within_0_and_1_and_must_be_a_number()
    {
        var source = NewSource();

        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = float.NaN);
    }

    [Fact]
    public void A_voice_is_stopped_on_the_backend_it_started_on()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        // Taken before the swap below, since the voice lives on this backend and Stop has to reach
        // it there rather than on the new one.
        var first = Backend;

        _host.World.Audio = new HeadlessAudioBackend();
        source.Stop();

        Assert.Empty(first.Voices);
    }
}
