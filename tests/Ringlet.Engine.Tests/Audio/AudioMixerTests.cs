/*
 * Checks the mixer's conversion between decibels and linear gain, and its store of named levels.
 * Conversion follows 10^(dB/20) with a floor at -80 dB that counts as silence. A level can be set
 * only after its name is exposed, and a refused write must leave the stored levels as they were.
 */
namespace Ringlet.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Five decimals are enough to tell silence from the plain formula, which would give 0.0001 at
    /// -80 dB instead of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)] // silence is exactly silent, not 1e-4
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_map_to_linear_gain_with_minus_80_as_silence(float dB, float expected) =>
        Assert.Equal(expected, AudioMixer.DecibelsToLinear(dB), 5);

    /// <summary>
    /// The formula alone would give -180 dB for 1e-9 and minus infinity for 0, so both rows show
    /// the floor at work.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-9f, -80f)]
    public void Linear_gain_maps_back_to_decibels_never_below_silence(float linear, float expected) =>
        Assert.Equal(expected, AudioMixer.LinearToDecibels(linear), 3);

    [Theory]
    [InlineData(-80f, -80f)]
    [InlineData(-3.5f, -3.5f)]
    [InlineData(-500f, -80f)]
    [InlineData(45f, 20f)]
    public void Exposed_parameters_store_levels_within_the_fader_range(float set, float stored)
    {
        var mixer = new AudioMixer("Master");
        mixer.ExposeParameter("music_volume");

        // A level outside -80 to 20 is still accepted and returns true; it is the stored value
        // that is clamped, so 45 reads back as 20.
        Assert.True(mixer.SetFloat("music_volume", set));
        Assert.True(mixer.GetFloat("music_volume", out var dB));
        Assert.Equal(stored, dB);
    }

    [Fact]
    public void Unknown_parameters_are_refused_without_changing_anything()
    {
        var mixer = new AudioMixer("Master");
        mixer.ExposeParameter("effects_volume", -12f);

        Assert.False(mixer.SetFloat("music_volume", -80f));
        Assert.False(mixer.GetFloat("music_volume", out _));
        Assert.False(mixer.SetFloat("Effects_Volume", 0f)); // names are exact
        Assert.True(mixer.GetFloat("effects_volume", out var dB));
        Assert.Equal(-12f, dB);
    }

    [Fact]
    public void A_level_that_is_not_a_number_is_an_error()
    {
        var mixer = new AudioMixer("Master");
        mixer.ExposeParameter("effects_volume");

        var error = Assert.Throws<ArgumentException>(() => mixer.SetFloat("effects_volume", float.NaN));
        Assert.Contains("effects_volume", error.Message);
        // The exception must come before the write: the level still reads 0, the value a parameter
        // has when exposed without one.
        Assert.True(mixer.GetFloat("effects_volume", out var dB));
        Assert.Equal(0f, dB);
    }
}
