/*
 * Plays 40 random games of up to eight steps on the stack model and on the real hand side by side.
 * Each step either breaks all the ice or makes one legal move, first in the model and then on the
 * fixture, and the four stacks are compared right after, so a mismatch shows at the step that
 * caused it. The model decides what is legal and when a game is over.
 */
using Game.Ring;

namespace Ringlet.Game.Tests.Puzzle;

/// <summary>
/// The pure stack model (used by the solver and the generator) must end every move, and every "Break the ice"
/// offer, exactly where the real, timed fingers end it: same rings, same order, same ice.
/// </summary>
public class ModelAgreementTests
{
    [Fact]
    public void Random_layouts_and_moves_end_in_the_same_stacks_on_the_real_hand_and_in_the_model()
    {
        // The fixed seed repeats the same games on each run with the same code; adding or removing
        // a draw changes all that follow.
        var random = new Random(20261222);
        var checkedMoves = 0;
        var checkedBreaks = 0;
        for (var game = 0; game < 40; game++)
        {
            var stacks = new string[4];
            for (var f = 0; f < 4; f++)
            {
                // The upper bound is exclusive: zero to five rings, so no finger starts with the
                // six that fill it. Levels run from 0 to 3, which makes equal neighbours frequent.
                var count = random.Next(0, 6);
                stacks[f] = string.Join(' ', Enumerable.Range(0, count)
                    .Select(_ => (random.NextDouble() < 0.2 ? "*" : "") + random.Next(0, 4)));
            }

            var model = HandState.Parse(string.Join(" | ", stacks));
            var rules = LevelRules.For(model);
            var real = new PuzzleFixture();
            // The budget is practically endless, so the real hand never refuses a move that the
            // model allows.
            real.Layout(int.MaxValue, stacks);

            var outcome = MoveOutcome.Moved;
            for (var step = 0; step < 8; step++)
            {
                // Now and then, and whenever the ice locks the hand, the player takes the offer that breaks it all.
                if (HasIce(model) && (outcome == MoveOutcome.IceLocked || random.NextDouble() < 0.15))
                {
                    outcome = model.BreakAllIce(rules);
                    real.BreakIce();
                    checkedBreaks++;
                    AssertSameStacks(model, real);
                    if (outcome == MoveOutcome.Won)
                        break;
                    continue;
                }
                if (outcome == MoveOutcome.IceLocked)
                    break;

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
                outcome = model.Move(a, b, rules);
                real.Move(a, b);
                checkedMoves++;
                AssertSameStacks(model, real);
                if (outcome == MoveOutcome.Won)
                    break;
            }
        }
        // These floors keep the test from passing on games that end too early to compare much.
        Assert.True(checkedBreaks > 15, $"only {checkedBreaks} ice breaks were compared");
        Assert.True(checkedMoves > 150, $"only {checkedMoves} moves were compared");
    }

    private static bool HasIce(HandState hand)
    {
        for (var f = 0; f < 4; f++)
        {
            for (var i = 0; i < hand[f].Count; i++)
            {
                if (hand[f].IsIcedAt(i))
                    return true;
            }
        }
        return false;
    }

    private static void AssertSameStacks(HandState model, PuzzleFixture real)
    {
        // Compares text, so `ToString` of a model finger and `Stack` must write order and ice
        // marks alike.
        for (var f = 0; f < 4; f++)
            Assert.Equal(model[f].ToString(), real.Stack(f));
    }
}
