/*
 * Plays random games on the real hand and on a HandState model side by side, then undoes them and
 * compares every position on the way back. The model applies each move by the same rules in one
 * call, while the real hand needs taps and time to settle; the two must agree after each step. The
 * positions list starts with the opening layout and gains one entry per move, so an index in it is
 * also the number of moves used at that point.
 */
using Game.Ring;

namespace Ringlet.Game.Tests.Puzzle;

/// <summary>
/// Undo walks the real hand back through every position it went through, move by move, whatever the moves did
/// (fusions, cascades, ice broken) and also when a second move was sent while the first was still in the air.
/// </summary>
public class UndoAgreementTests
{
    [Fact]
    public void Random_games_undone_move_by_move_pass_back_through_every_position_and_count()
    {
        // The fixed seed makes each run play the same games, so a failure can be repeated.
        var random = new Random(20261225);
        var undone = 0;
        var overlapping = 0;
        for (var game = 0; game < 30; game++)
        {
            var stacks = new string[4];
            for (var f = 0; f < 4; f++)
            {
                // The upper bounds are exclusive: a finger starts with 0 to 5 rings of levels 0 to
                // 3, which leaves room for at least one more, and about one ring in five is iced.
                var count = random.Next(0, 6);
                stacks[f] = string.Join(' ', Enumerable.Range(0, count)
                    .Select(_ => (random.NextDouble() < 0.2 ? "*" : "") + random.Next(0, 4)));
            }
            var real = new PuzzleFixture();
            // The budget is practically endless, so running out of moves cannot end a game.
            real.Layout(int.MaxValue, stacks);
            var rules = real.Rings.Rules;
            var model = real.Rings.Hand;
            var positions = new List<HandState> { model };
            var ended = false;

            for (var step = 0; step < 6 && !ended; step++)
            {
                if (!TryPick(model, random, out var first))
                    break;
                var second = (From: -1, To: -1);
                // This relies on assignment copying the HandState: the move changes afterFirst
                // while model keeps the position before it. The stored positions would otherwise
                // all end up the same.
                var afterFirst = model;
                var outcome = afterFirst.Move(first.From, first.To, rules);
                // Now and then a second ring is sent while the first flies (the first move's fingers sit it out).
                if (outcome is MoveOutcome.Moved or MoveOutcome.Merged && random.NextDouble() < 0.4
                    && TryPick(afterFirst, random, out var next, avoid: first.To))
                {
                    second = next;
                }

                real.Tap(first.From);
                real.Tap(first.To);
                model = afterFirst;
                positions.Add(model);
                ended = outcome is MoveOutcome.Won or MoveOutcome.IceLocked;
                if (second.From >= 0)
                {
                    // There is no settling between the first pair of taps and this one, so the
                    // second ring leaves while the first is still under way. The model simply
                    // applies the moves one after the other, and both must end in the same
                    // position.
                    real.Tap(second.From);
                    real.Tap(second.To);
                    outcome = model.Move(second.From, second.To, rules);
                    positions.Add(model);
                    ended = outcome is MoveOutcome.Won or MoveOutcome.IceLocked;
                    overlapping++;
                }
                real.Settle();
                real.Host.StepSeconds(0.3);
                Assert.Equal(model, real.Rings.Hand);
            }

            if (ended)
            {
                // A move that won or lost the level is never taken back.
                Assert.False(real.Rings.CanUndo);
                positions.RemoveAt(positions.Count - 1);
                continue;
            }
            // The last entry is the present position, so the walk starts one before it. After
            // three moves the list has four entries and back runs 2, 1, 0, matching the used moves
            // after each undo.
            for (var back = positions.Count - 2; back >= 0; back--)
            {
                Assert.True(real.Rings.UndoLastMove());
                Assert.Equal(positions[back], real.Rings.Hand);
                Assert.Equal(back, real.Gameplay.LevelData!.UsedMoves);
                // Lets the undo animation run out before the next undo is asked for.
                real.Host.StepSeconds(RingManager.UndoDuration + 0.05);
                undone++;
            }
            Assert.False(real.Rings.CanUndo);
        }
        // Guards against a hollow pass: if games ended early or had no legal moves, the loops
        // above would check little and still succeed.
        Assert.True(undone > 60, $"only {undone} moves were undone");
        Assert.True(overlapping > 5, $"only {overlapping} moves overlapped another");
    }

    /// <summary>
    /// Collects the legal moves and picks one at random. The finger in avoid may be neither source
    /// nor target; the default of -1 matches no finger. With no legal move it returns false and the
    /// pair (-1, -1).
    /// </summary>
    private static bool TryPick(HandState hand, Random random, out (int From, int To) move, int avoid = -1)
    {
        var legal = new List<(int, int)>();
        for (var from = 0; from < 4; from++)
        {
            for (var to = 0; to < 4; to++)
            {
                if (from != avoid && to != avoid && hand.CanMove(from, to))
                    legal.Add((from, to));
            }
        }
        move = legal.Count > 0 ? legal[random.Next(legal.Count)] : (-1, -1);
        return legal.Count > 0;
    }
}
