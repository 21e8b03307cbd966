using Game.Ring;

namespace Ringlet.Game.Tests.Puzzle;

/// <summary>
/// The pure stack model (used by the solver and the generator) must end every move exactly where the real,
/// timed fingers end it: same rings, same order, same ice.
/// </summary>
public class ModelAgreementTests
{
    [Fact]
    public void Random_layouts_and_moves_end_in_the_same_stacks_on_the_real_hand_and_in_the_model()
    {
        var random = new Random(20261222);
        var checkedMoves = 0;
        for (var game = 0; game < 40; game++)
        {
            var stacks = new string[4];
            for (var f = 0; f < 4; f++)
            {
                var count = random.Next(0, 6);
                stacks[f] = string.Join(' ', Enumerable.Range(0, count)
                    .Select(_ => (random.NextDouble() < 0.2 ? "*" : "") + random.Next(0, 4)));
            }

            var model = HandState.Parse(string.Join(" | ", stacks));
            var rules = LevelRules.For(model);
            var real = new PuzzleFixture();
            real.Layout(int.MaxValue, stacks);

            for (var move = 0; move < 8; move++)
            {
                var legal = new List<(int From, int To)>();
                for (var from = 0; from < 4; from++)
                {
                    for (var to = 0; to < 4; to++)
                    {
                        if (model.CanMove(from, to))
                            legal.Add((from, to));
                    }
                }
                if (legal.Count == 0)
                    break;
                var (a, b) = legal[random.Next(legal.Count)];
                var outcome = model.Move(a, b, rules);
                real.Move(a, b);
                checkedMoves++;
                for (var f = 0; f < 4; f++)
                    Assert.Equal(model[f].ToString(), real.Stack(f));
                if (outcome is MoveOutcome.Won or MoveOutcome.IceLocked)
                    break;
            }
        }
        Assert.True(checkedMoves > 150, $"only {checkedMoves} moves were compared");
    }
}
