using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class LevelSolverTests
{
    private readonly LevelSolver _solver = new();

    /// <summary>Plays the solver's moves on the real hand: each is legal, none ends the level early, the last wins.</summary>
    internal static void AssertMovesWin(LevelLayout layout, IReadOnlyList<FingerMove> moves)
    {
        var hand = layout.ToHandState();
        var rules = layout.CreateRules();
        Assert.True(moves.Count <= layout.Budget);
        for (var i = 0; i < moves.Count; i++)
        {
            var outcome = hand.Move(moves[i].From, moves[i].To, rules);
            var last = i == moves.Count - 1;
            Assert.True(last ? outcome == MoveOutcome.Won : outcome is MoveOutcome.Moved or MoveOutcome.Merged,
                $"move {i + 1} ({moves[i]}) gave {outcome} on {hand}");
        }
    }

    // Minimums worked out by hand:
    // "1 | 1": one move.   "*1 0 | 0": the 0s fuse on the iced 1, free it, and the two 1s fuse in the same pass.
    // "0 1 | 0": the 1 must leave (1), a 0 goes onto it (2), the other 0 follows and the cascade reaches 2 (3).
    // "5 4 3 2 1 0 | 0" with two fingers closed: the full finger takes nothing, so the 0s fuse on the right finger
    //   and the 1 then goes back onto the left one: two moves where one would do without the capacity rule.
    // "*2 | 0 | 0 | 3": a 0 onto the ice, the other onto it; the fusion frees the 2 and 1, 2, 3 is the target.
    // "2 2 3 | | | 3 1 0": the 3 goes aside and comes back; its landing fuses the touching 2s under it, and the
    //   cascade makes the 4. The ring on a touching pair needs no lift of its own.
    // "3 2 3 | *1 1 3 | #3 | 1 2": four moves, along which the bound falls by more than one at a time; no hand
    //   may be queued behind the estimate the search has reached.
    [Theory]
    [InlineData("1 | 1 | |", 1)]
    [InlineData("*1 0 | 0 | |", 1)]
    [InlineData("0 1 | 0 | |", 3)]
    [InlineData("5 4 3 2 1 0 | 0 | # | #", 2)]
    [InlineData("*2 | 0 | 0 | 3", 2)]
    [InlineData("3 2 | 1 | 0 | 0", 3)]   // after one move no finger holds enough to end it all in a second
    [InlineData("2 2 3 | | | 3 1 0", 2)]
    [InlineData("3 2 3 | *1 1 3 | #3 | 1 2", 4)]
    public void Finds_the_minimum_number_of_moves(string hand, int minimum)
    {
        var layout = LevelLayout.Parse(hand);

        var result = _solver.Solve(layout);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(minimum, result.MinMoves);
        AssertMovesWin(layout, result.Moves);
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
        Assert.Equal(-1, result.MinMoves);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void A_large_search_takes_the_beams_line_only_when_nothing_shorter_exists()
    {
        // Twenty-two rings, touching pairs among them: the search runs past the point where it asks the beam.
        var layout = LevelLayout.Parse("2 1 1 0 1 0 | 3 2 0 1 0 | 3 3 2 1 0 | 5 4 4 2 3 0");
        var hand = layout.ToHandState();
        var rules = layout.CreateRules();

        var free = _solver.Solve(layout);
        var tight = _solver.Solve(hand, rules, 12);

        Assert.Equal(13, free.MinMoves);
        Assert.True(free.States > 2_048, $"only {free.States} states: the beam was never asked");
        AssertMovesWin(layout, free.Moves);
        Assert.Equal((SolveStatus.Unsolvable, true), (tight.Status, tight.BudgetLimited));
    }

    [Fact]
    public void Reports_unknown_when_a_bound_is_hit_before_an_answer()
    {
        // Sixteen rings: proving its eleven-move minimum takes thousands of hands.
        var layout = LevelLayout.Parse("3 2 3 0 | 5 2 3 2 0 | 4 5 1 2 0 | 1 0");

        var byStates = new LevelSolver(maxStates: 50).Solve(layout);
        var byDepth = new LevelSolver(maxDepth: 2).Solve(layout);

        Assert.Equal((SolveStatus.Unknown, SolveLimit.MaxStates), (byStates.Status, byStates.Limit));
        Assert.Equal((SolveStatus.Unknown, SolveLimit.MaxDepth), (byDepth.Status, byDepth.Limit));
        Assert.Equal(11, _solver.Solve(layout).MinMoves);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(1 << 16)]
    public void A_memo_sized_up_front_finds_the_same_answers(int initialStates)
    {
        var layout = LevelLayout.Parse("3 2 3 0 | 5 2 3 2 0 | 4 5 1 2 0 | 1 0");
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
        Assert.Equal(new FingerMove(1, 3), result.FirstMove);
    }

    [Fact]
    public void A_cancelled_search_stops_and_the_solver_still_answers_afterwards()
    {
        var layout = LevelLayout.Parse("3 2 3 0 | 5 2 3 2 0 | 4 5 1 2 0 | 1 0");
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        Assert.Throws<OperationCanceledException>(() => _solver.Solve(layout, cancel.Token));
        Assert.Equal(11, _solver.Solve(layout).MinMoves);
    }
}
