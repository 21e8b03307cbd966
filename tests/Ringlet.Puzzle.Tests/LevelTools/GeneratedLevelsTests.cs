using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class GeneratedLevelsTests
{
    public static TheoryData<int, int, int, int> Settings => new()
    {
        // target, minimum, steps, closed fingers (the first n)
        { 4, 0, 5, 0 },
        { 5, 0, 8, 0 },
        { 7, 0, 10, 0 },
        { 6, 2, 9, 1 },
        { 5, 0, 8, 2 },
        { 3, 0, 12, 0 },
    };

    // The generator builds backwards with inverse steps and ignores finger capacity; every level it makes that fits
    // on the fingers must be winnable under the real rules, cascades included.
    [Theory]
    [MemberData(nameof(Settings))]
    public void Every_generated_level_that_fits_the_fingers_is_solvable(int target, int min, int steps, int closed)
    {
        var generator = new LevelGenerator
        {
            TargetRingLevel = target,
            MinRingLevel = min,
            MoveCount = steps,
            ClosedFingers = Enum.GetValues<FingerType>().Take(closed).ToList(),
        };
        var solver = new LevelSolver();
        var checkedLevels = 0;
        for (var seed = 0; seed < 200; seed++)
        {
            var fingers = generator.Generate(new SeededRandom(seed))!;
            if (fingers.Any(f => f.Rings.Count > StackRules.FingerCapacity))
                continue;
            var layout = LevelLayout.FromContent(generator.ToContent(fingers));

            var result = solver.Solve(layout);

            if (fingers.Sum(f => f.Rings.Count) == 1)
            {
                // A lone target ring is already the goal, but the game only tests for success after a merge.
                Assert.Equal(SolveStatus.Unsolvable, result.Status);
                continue;
            }
            Assert.True(result.IsSolved, $"seed {seed}: {layout} is {result}");
            Assert.InRange(result.MinMoves, 1, generator.Steps);
            LevelSolverTests.AssertMovesWin(layout, result.Moves);
            checkedLevels++;
        }
        Assert.True(checkedLevels > 100);
    }
}
