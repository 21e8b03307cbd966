/*
 * Guards the ring colours in two stages. The CIEDE2000 routine is first checked against published
 * pairs, and the palette is then measured with it under normal and two colour-deficient kinds of
 * vision. A last test bounds brightness and saturation and pins how out-of-range levels are
 * answered.
 */
using Game.Content;
using Ringlet.Engine;
using static Ringlet.Game.Tests.Content.ColourScience;

namespace Ringlet.Game.Tests.Content;

public class RingPaletteTests
{
    // Reference pairs of the CIEDE2000 paper (Sharma, Wu and Dalal 2005), the hard ones among them.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, -1.3802, -84.2814, 50, 0, -82.7485, 1.0)]
    [InlineData(50, 2.5, 0, 50, 0, -2.5, 4.3065)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 50, 3.1736, 0.5854, 1.0)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.694, 23.0331, 14.973, -42.5619, 2.0373)]
    [InlineData(90.9257, -0.5406, -0.9208, 88.6381, -0.8985, -0.7239, 1.5381)]
    public void The_colour_difference_matches_the_published_reference_pairs(double l1, double a1, double b1, double l2, double a2,
        double b2, double expected) =>
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Protanopia)]
    public void Every_level_stands_apart_from_its_neighbours_and_from_every_other_level(Vision vision)
    {
        Assert.Equal(12, RingPalette.Count);
        var worst = new List<string>();
        // Starting b at a + 1 visits each unordered pair once, 66 pairs for 12 levels.
        for (var a = 0; a < RingPalette.Count; a++)
        {
            for (var b = a + 1; b < RingPalette.Count; b++)
            {
                var difference = DeltaE2000(RingPalette.Of(a), RingPalette.Of(b), vision);
                // Neighbouring levels need the wider gap: 3 and 4 must differ by 20, 3 and 5 only
                // by 12.
                var needed = b == a + 1 ? 20 : 12;
                if (difference < needed)
                    worst.Add($"levels {a} and {b}: {difference:F1} (at least {needed})");
            }
        }
        // Failures are gathered first, so one run reports all the close pairs.
        Assert.Empty(worst);
    }

    [Fact]
    public void The_palette_stays_bright_and_saturated_and_levels_outside_it_take_the_nearest_end()
    {
        for (var level = 0; level < RingPalette.Count; level++)
        {
            var c = RingPalette.Of(level);
            var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
            var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.True(max >= 0.5f, $"level {level} is murky");
            // Saturation as in HSV: (0.8, 0.4, 0.4) gives 0.5 and passes. The check above rules
            // out a zero divisor.
            Assert.True((max - min) / max >= 0.3f, $"level {level} is washed out");
        }
        // Levels clamp to 0 and 11 instead of throwing or wrapping round.
        Assert.Equal(RingPalette.Of(0), RingPalette.Of(-3));
        Assert.Equal(RingPalette.Of(11), RingPalette.Of(40));
    }
}
