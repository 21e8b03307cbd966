namespace Ringlet.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>A clip holds 16-bit steps of its own peak: every sample comes back within half a step, a quiet clip as
    /// finely as a loud one, and a sample that is not a number comes back as silence.</summary>
    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.7f)]
    [InlineData(2.5f)]
    public void Samples_come_back_within_half_a_step_of_the_peak(float peak)
    {
        var x = new float[4410];
        for (var i = 0; i < x.Length; i++)
            x[i] = peak * MathF.Sin(i * 0.0137f) * MathF.Cos(i * 0.00031f);
        x[17] = peak;
        x[18] = -peak;
        var clip = new AudioClip("tone", 44100, 1, x);

        var back = clip.ToSamples();
        var halfStep = peak / short.MaxValue / 2;
        for (var i = 0; i < x.Length; i++)
        {
            Assert.InRange(back[i] - x[i], -halfStep * 1.01f, halfStep * 1.01f);
            Assert.Equal(back[i], clip[i]);
        }
        Assert.Equal(peak, back[17], peak * 1e-6f);
        Assert.Equal(-peak, back[18], peak * 1e-6f);
    }

    [Fact]
    public void Silence_and_bad_numbers_come_back_as_silence()
    {
        Assert.All(new AudioClip("quiet", 44100, 2, new float[8]).ToSamples(), s => Assert.Equal(0f, s));
        var bad = new AudioClip("bad", 44100, 1, [0.5f, float.NaN, float.PositiveInfinity, -0.25f]).ToSamples();
        Assert.Equal([0.5f, 0f, 0f, -0.25f], bad, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }
}
