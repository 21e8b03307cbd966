using Game.LevelTools;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class StarRatingTests
{
    [Theory]
    [InlineData(5, 5, 3)]
    [InlineData(5, 6, 2)]
    [InlineData(5, 7, 2)]
    [InlineData(5, 8, 1)]
    [InlineData(1, 100, 1)]
    // No win can take fewer moves than the proven minimum; should one, it is still the best there is.
    [InlineData(5, 4, 3)]
    // A minimum that could not be proven grades every win as a plain one.
    [InlineData(0, 3, 1)]
    [InlineData(-1, 1, 1)]
    // Far past the minimum, and at the edges of the integers, nothing wraps into a better grade.
    [InlineData(int.MaxValue - 1, int.MaxValue, 2)]
    [InlineData(3, int.MaxValue, 1)]
    public void Three_stars_at_the_minimum_two_within_two_moves_of_it_one_otherwise(int minimum, int moves, int stars) =>
        Assert.Equal(stars, StarRating.For(minimum, moves));
}
