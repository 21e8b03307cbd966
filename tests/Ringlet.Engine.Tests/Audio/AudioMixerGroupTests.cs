/*
 * Checks how a mixer group turns decibel parameters on its mixer into a linear gain. Effects and
 * music are both routed into a master group, and each follows its own exposed parameter. Tests
 * move levels through the mixer and read the result from the groups, which see the change without
 * being told.
 */
namespace Ringlet.Engine.Tests.Audio;

public class AudioMixerGroupTests
{
    private readonly AudioMixer _mixer = new("Game");
    private readonly AudioMixerGroup _master;
    private readonly AudioMixerGroup _effects;
    private readonly AudioMixerGroup _music;

    public AudioMixerGroupTests()
    {
        // Parameters have to be exposed before the groups are built, because the group constructor
        // throws for a name its mixer does not know.
        _mixer.ExposeParameter("master_volume");
        _mixer.ExposeParameter("effects_volume");
        _mixer.ExposeParameter("music_volume");
        _master = new AudioMixerGroup("Master", _mixer, "master_volume");
        _effects = new AudioMixerGroup("Effects", _mixer, "effects_volume", _master);
        _music = new AudioMixerGroup("Music", _mixer, "music_volume", _master);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)] // a silenced parent silences everything routed into it
    [InlineData(6.0206f, -6.0206f, 1f)]
    public void A_group_gain_is_its_own_level_times_its_parents(float effectsDb, float masterDb, float expected)
    {
        // Gains multiply while decibels add: -6.0206 dB on both levels gives 0.5 × 0.5 = 0.25, and
        // +6.0206 against -6.0206 gives 2 × 0.5 = 1.
        _mixer.SetFloat("effects_volume", effectsDb);
        _mixer.SetFloat("master_volume", masterDb);

        Assert.Equal(expected, _effects.Gain, 4);
    }

    [Fact]
    public void Groups_follow_only_their_own_parameter()
    {
        _mixer.SetFloat("effects_volume", -80f);

        Assert.Equal(0f, _effects.Gain);
        Assert.Equal(1f, _music.Gain);
        Assert.Equal(-80f, _effects.VolumeDb);
    }

    [Fact]
    public void A_group_without_a_parameter_passes_sound_at_full_gain()
    {
        var plain = new AudioMixerGroup("Plain", _mixer);

        Assert.Equal(1f, plain.Gain);
        Assert.Equal(0f, plain.VolumeDb);
    }

    [Fact]
    public void A_group_cannot_follow_a_parameter_its_mixer_does_not_expose()
    {
        var error = Assert.Throws<ArgumentException>(() => new AudioMixerGroup("Voice", _mixer, "voice_volume"));

        Assert.Contains("voice_volume", error.Message);
    }
}
