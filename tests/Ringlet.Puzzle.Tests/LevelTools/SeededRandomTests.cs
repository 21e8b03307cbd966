using Game.LevelTools;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class SeededRandomTests
{
    [Fact]
    public void Seed_zero_gives_the_known_first_draws()
    {
        var raw = new SeededRandom(0);
        Assert.Equal(1559595546, raw.NextRaw());
        Assert.Equal(1755192844, raw.NextRaw());

        Assert.Equal(0.7262432699679598, new SeededRandom(0).NextDouble());
    }

    // The runtime's seeded Random is the same subtractive generator; it stands as an independent check of the
    // seeding (negative seeds and the smallest int included) and of the range arithmetic.
    [Theory]
    [InlineData(1)]
    [InlineData(12345)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_match_the_subtractive_generator_for_any_seed(int seed)
    {
        var ours = new SeededRandom(seed);
        var reference = new Random(seed);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(reference.NextDouble(), ours.NextDouble());
            Assert.Equal(reference.Next(-5, 17), ours.Next(-5, 17));
            Assert.Equal(reference.Next(0, int.MaxValue), ours.Next(0, int.MaxValue));
        }
    }

    [Fact]
    public void A_range_that_is_reversed_or_too_wide_is_refused()
    {
        var random = new SeededRandom(3);

        Assert.Equal(4, random.Next(4, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(5, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(-1, int.MaxValue));
    }
}
