using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class LevelSolverTests
{
    private readonly LevelSolver _solver = new();

    /// <summary>Plays the solver's moves on the real hand: each is legal, none ends the level early, the last wins.</summary>
    internal static void AssertMovesWin(LevelLayout layout, SolveResult result)
    {
        var hand = layout.ToHandState();
        var rules = layout.CreateRules();
        Assert.True(result.Moves.Count <= layout.Budget);
        for (var i = 0; i < result.Moves.Count; i++)
        {
            var outcome = hand.Move(result.Moves[i].From, result.Moves[i].To, rules);
            var last = i == result.Moves.Count - 1;
            Assert.True(last ? outcome == MoveOutcome.Won : outcome is MoveOutcome.Moved or MoveOutcome.Merged,
                $"move {i + 1} ({result.Moves[i]}) gave {outcome} on {hand}");
        }
    }

    // Minimums worked out by hand:
    // "1 | 1": one move.   "*1 0 | 0": the 0s fuse on the iced 1, free it, and the two 1s fuse in the same pass.
    // "0 1 | 0": the 1 must leave (1), a 0 goes onto it (2), the other 0 follows and the cascade reaches 2 (3).
    // "5 4 3 2 1 0 | 0" with two fingers closed: the full finger takes nothing, so the 0s fuse on the right finger
    //   and the 1 then goes back onto the left one: two moves where one would do without the capacity rule.
    // "*2 | 0 | 0 | 3": a 0 onto the ice, the other onto it; the fusion frees the 2 and 1, 2, 3 is the target.
    [Theory]
    [InlineData("1 | 1 | |", 1)]
    [InlineData("*1 0 | 0 | |", 1)]
    [InlineData("0 1 | 0 | |", 3)]
    [InlineData("5 4 3 2 1 0 | 0 | # | #", 2)]
    [InlineData("*2 | 0 | 0 | 3", 2)]
    [InlineData("3 2 | 1 | 0 | 0", 3)]   // after one move no finger holds enough to end it all in a second
    public void Finds_the_minimum_number_of_moves(string hand, int minimum)
    {
        var layout = LevelLayout.Parse(hand);

        var result = _solver.Solve(layout);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(minimum, result.MinMoves);
        AssertMovesWin(layout, result);
    }

    // "0 1 | 0" needs three moves. Of its six first moves only sending the 1 to an empty finger keeps a three-move
    // win; with no limit every first move can be undone, so none is a dead end.
    [Theory]
    [InlineData(LevelLayout.Unlimited, SolveStatus.Solved, 6, 0)]
    [InlineData(3, SolveStatus.Solved, 6, 4)]
    [InlineData(2, SolveStatus.Unsolvable, 6, 6)]
    [InlineData(0, SolveStatus.Unsolvable, 0, 0)]
    public void The_budget_bounds_the_win_and_decides_which_first_moves_are_dead_ends(int budget, SolveStatus status, int firstMoves, int deadEnds)
    {
        var result = _solver.Solve(LevelLayout.Parse("0 1 | 0 | |", budget));

        Assert.Equal(status, result.Status);
        Assert.Equal(status == SolveStatus.Unsolvable, result.BudgetLimited);
        Assert.Equal((firstMoves, deadEnds, 0), (result.FirstMoves, result.DeadEndFirstMoves, result.UnknownFirstMoves));
    }

    // "*2 | 0 | 0 | 3": nine first moves (the iced ring cannot be lifted). Fusing the two 0s away from the ice
    // locks the level (two moves). With a budget of two only the moves of a 0 onto the ice keep the win.
    [Theory]
    [InlineData(LevelLayout.Unlimited, 2)]
    [InlineData(2, 7)]
    public void First_moves_into_an_ice_lock_are_dead_ends(int budget, int deadEnds)
    {
        var result = _solver.Solve(LevelLayout.Parse("*2 | 0 | 0 | 3", budget));

        Assert.Equal(2, result.MinMoves);
        Assert.Equal(9, result.FirstMoves);
        Assert.Equal(deadEnds, result.DeadEndFirstMoves);
    }

    [Theory]
    [InlineData("0 | 1 | 2 |")]     // no pair anywhere, so no merge pass ever runs the success test
    [InlineData("0 | 1 | |")]       // already the target, but the game only checks after a merge
    [InlineData("#1 | 0 | 0 |")]    // the closed finger's 1 can neither leave nor be joined
    [InlineData("#*1 | 0 | 0 |")]   // ice on a closed finger never breaks; fusing the 0s locks the level
    [InlineData("2 *1 | 1 | |")]    // the iced 1 never merges, and nothing can fuse on it to break its ice
    public void Proves_levels_that_cannot_be_won(string hand)
    {
        var result = _solver.Solve(LevelLayout.Parse(hand));

        Assert.Equal(SolveStatus.Unsolvable, result.Status);
        Assert.False(result.BudgetLimited);
        Assert.Equal(-1, result.MinMoves);
        Assert.Empty(result.Moves);
        Assert.Equal(result.FirstMoves, result.DeadEndFirstMoves);
    }

    [Fact]
    public void Reports_unknown_when_a_bound_is_hit_before_an_answer()
    {
        var layout = LevelLayout.Parse("0 1 2 | 3 4 | 5 6 | 0");

        var byStates = new LevelSolver(maxStates: 50).Solve(layout);
        var byDepth = new LevelSolver(maxDepth: 2).Solve(layout);

        Assert.Equal((SolveStatus.Unknown, SolveLimit.MaxStates), (byStates.Status, byStates.Limit));
        Assert.Equal((SolveStatus.Unknown, SolveLimit.MaxDepth), (byDepth.Status, byDepth.Limit));
        Assert.True(byStates.UnknownFirstMoves > 0);
        Assert.Equal(SolveStatus.Solved, _solver.Solve(layout).Status);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(1 << 16)]
    public void A_memo_sized_up_front_finds_the_same_answers(int initialStates)
    {
        var layout = LevelLayout.Parse("0 1 2 | 3 4 | 5 6 | 0");
        var expected = _solver.Solve(layout);

        var sized = new LevelSolver(initialStates: initialStates).Solve(layout);

        Assert.Equal((expected.Status, expected.MinMoves, expected.States), (sized.Status, sized.MinMoves, sized.States));
        // Room is never made beyond the state bound.
        Assert.Equal(SolveStatus.Unknown, new LevelSolver(maxStates: 50, initialStates: int.MaxValue).Solve(layout).Status);
    }

    [Fact]
    public void The_best_next_move_from_any_position_starts_a_shortest_win()
    {
        var layout = LevelLayout.Parse("0 1 | 0 | |");
        var hand = layout.ToHandState();
        var rules = layout.CreateRules();

        // A bot playing best moves from each position it reaches wins in the minimum.
        var moves = 0;
        while (_solver.TryGetBestMove(hand, rules, LevelLayout.Unlimited, out var move))
        {
            moves++;
            if (hand.Move(move.From, move.To, rules) == MoveOutcome.Won)
                break;
        }

        Assert.Equal(3, moves);
        Assert.False(_solver.TryGetBestMove(HandState.Parse("0 | 1 | |"), rules, LevelLayout.Unlimited, out _));
    }

    [Fact]
    public void Moves_name_the_fingers_of_the_position_given_not_the_sorted_ones()
    {
        // Open fingers are merged in the search; the moves must still be those of this hand.
        var layout = LevelLayout.Parse(" | 0 | # | 3 2 1 0");

        var result = _solver.Solve(layout);

        Assert.Equal(1, result.MinMoves);
        Assert.Equal(new FingerMove(1, 3), result.Moves[0]);
    }

    public static TheoryData<string, int> AnalysedLevels => new()
    {
        { "*2 | 0 | 0 | 3", LevelLayout.Unlimited },
        { "*2 | 0 | 0 | 3", 3 },
        { "2 | *2 *2 | 2 | 0 *1 3", LevelLayout.Unlimited },   // dead ends that lock only moves later
        { "1 *1 *0 | 2 | 3 | 2", LevelLayout.Unlimited },
        { "0 | *3 *3 0 | *3 | 0 1", LevelLayout.Unlimited },
        { "0 | 2 2 | *1 2 | *1 3", 6 },
        { "2 1 | 5 4 4 2 | 5 3 3 2 | 1", LevelLayout.Unlimited },
        { "2 1 | 5 4 4 2 | 5 3 3 2 | 1", 7 },
        { "0 1 | 0 | |", 4 },
        { "1 0 3 | 2 | # | 0 1", LevelLayout.Unlimited },
    };

    // The first-move verdicts take shortcuts (moves on a shortest win, moves one move undoes, states known to
    // win); each must agree with solving the position after that move on its own.
    [Theory]
    [MemberData(nameof(AnalysedLevels))]
    public void Dead_end_counts_agree_with_solving_after_each_first_move(string hand, int budget)
    {
        var layout = LevelLayout.Parse(hand, budget);
        var start = layout.ToHandState();
        var rules = layout.CreateRules();
        var reference = new LevelSolver();
        int legal = 0, dead = 0;
        for (var from = 0; from < 4; from++)
        {
            for (var to = 0; to < 4; to++)
            {
                var child = start;
                var outcome = child.Move(from, to, rules);
                if (outcome == MoveOutcome.Illegal)
                    continue;
                legal++;
                var rest = budget == LevelLayout.Unlimited ? budget : budget - 1;
                if (outcome == MoveOutcome.IceLocked
                    || (outcome != MoveOutcome.Won && !reference.Solve(child, rules, rest, analyseFirstMoves: false).IsSolved))
                {
                    dead++;
                }
            }
        }

        var result = _solver.Solve(layout);

        Assert.Equal((legal, dead, 0), (result.FirstMoves, result.DeadEndFirstMoves, result.UnknownFirstMoves));
    }
}
