/*
 * Checks the ease functions as plain maths, from time share to value share, and the ease that new
 * tweens start with. One test covers the end points for every member of the enum, others pin
 * single values and the overshoot of the back curves.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added ease is held to the end point rules without a
        // change here.
        foreach (var ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_maps_0_to_0_and_1_to_1_exactly_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 3f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The in and out curves mirror each other: InBack at 0.5 is 1 minus OutBack at 0.5, so 1 −
    /// 1.0876975 = −0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Curves_have_their_shape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Back_curves_overshoot_and_stay_continuous()
    {
        float max = 0f, min = 0f, previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var outBack = EaseFunctions.Evaluate(Ease.OutBack, i / 1000f);
            // Neighbouring samples are 0.001 apart in time, so a step of 0.01 or more in value
            // counts as a break in the curve.
            Assert.True(MathF.Abs(outBack - previous) < 0.01f, $"jump at {i}");
            previous = outBack;
            max = MathF.Max(max, outBack);
            min = MathF.Min(min, EaseFunctions.Evaluate(Ease.InBack, i / 1000f));
        }
        // The peak is about 10 % beyond the end, and InBack dips as far below the start.
        Assert.InRange(max, 1.09f, 1.11f);
        Assert.InRange(min, -0.11f, -0.09f);
    }

    [Fact]
    public void New_value_tweens_use_out_quad_and_sequences_linear()
    {
        var tweens = new TweenManager();
        var probe = new TweenProbe();
        Assert.Equal(Ease.OutQuad, probe.Float(tweens, 1f, 1f).Ease);
        Assert.Equal(Ease.Linear, tweens.Sequence().Ease);
    }
}
