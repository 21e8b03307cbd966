using Game.LevelTools;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class RingCombinationsGeneratorTests
{
    [Theory]
    [InlineData(4, 0, 6, 0.7f)]
    [InlineData(6, 2, 10, 0.9f)]
    [InlineData(3, 0, 1, 0.7f)]   // the first divide always happens
    public void Splits_keep_the_sum_of_powers_the_count_limit_and_the_minimum(int target, int min, int maxCount, float chance)
    {
        var random = new Random(9);
        for (var run = 0; run < 200; run++)
        {
            var text = RingCombinationsGenerator.GenerateCounts(target, min, maxCount, chance, random.Next, () => (float)random.NextDouble())!;
            var levels = text.Split('-').Select(int.Parse).ToList();

            Assert.Equal(levels.Order(), levels);
            Assert.Equal(1 << target, levels.Sum(level => 1 << level));
            Assert.InRange(levels.Count, 2, Math.Max(2, maxCount));
            Assert.All(levels, level => Assert.True(level >= min));
        }
    }

    [Fact]
    public void Scripted_draws_show_the_walk()
    {
        // Divide the 3 (2-2), then the first 2 (1-1-2); the second value is above the chance and stops it.
        var values = new Queue<float>([0.1f, 0.9f]);

        var text = RingCombinationsGenerator.GenerateCounts(3, 0, 10, 0.7f, _ => 0, values.Dequeue);

        Assert.Equal("1-1-2", text);
    }

    [Fact]
    public void Nothing_to_split_gives_no_text_and_a_certain_chance_still_ends()
    {
        var random = new Random(1);
        Func<int, int> index = random.Next;
        Func<float> unit = () => (float)random.NextDouble();
        Assert.Null(RingCombinationsGenerator.GenerateCounts(2, 2, 10, 0.7f, index, unit));
        Assert.Null(RingCombinationsGenerator.GenerateCounts(1, 2, 10, 0.7f, index, unit));
        // With the chance at 1 no draw stops it; once every ring is at the minimum nothing can change, so it ends.
        Assert.Equal("0-0-0-0", RingCombinationsGenerator.GenerateCounts(2, 0, 100, 1f, index, unit));
    }
}
