using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class LevelAnalyserTests
{
    private readonly LevelAnalyser _analyser = new();

    // "0 1 | 0", three moves: only sending the 1 to an empty finger keeps the win (two moves, one hand); with a
    //   move to spare only the 0 onto the 1 is lost, and the rest leave two hands: the start again (the 1 onto
    //   the 0, or the lone 0 to an empty finger) or the 1 on a finger of its own.
    // "1 | 1": the two fusions win and leave one hand, the four moves to an empty finger leave the start again.
    // "2 1 0 | 0": only the 0 of the second finger onto the first cascades to the win.
    // "*2 | 0 | 0 | 3": a 0 onto the ice, from either finger, is the one way to win in two.
    [Theory]
    [InlineData("0 1 | 0 | |", 3, 3, 6, 4, 1)]
    [InlineData("0 1 | 0 | |", 4, 3, 6, 1, 2)]
    [InlineData("1 | 1 | |", 3, 1, 6, 0, 2)]
    [InlineData("2 1 0 | 0 | |", 1, 1, 6, 5, 1)]
    [InlineData("*2 | 0 | 0 | 3", 2, 2, 9, 7, 1)]
    public void Counts_dead_end_and_winning_first_moves(string hand, int budget, int minimum, int firstMoves, int deadEnds, int winning)
    {
        var measures = _analyser.Analyse(LevelLayout.Parse(hand, budget));

        Assert.Equal(SolveStatus.Solved, measures.Status);
        Assert.Equal((minimum, firstMoves, deadEnds, winning),
            (measures.MinMoves, measures.FirstMoves, measures.DeadEndFirstMoves, measures.WinningFirstMoves));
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

    // Each first move's verdict must agree with solving the position after that move on its own.
    [Theory]
    [MemberData(nameof(AnalysedLevels))]
    public void Dead_end_counts_agree_with_solving_after_each_first_move(string hand, int budget)
    {
        var layout = LevelLayout.Parse(hand, budget);
        var start = layout.ToHandState();
        var rules = layout.CreateRules();
        var reference = new BreadthFirstSolver();
        int legal = 0, dead = 0;
        for (var from = 0; from < 4; from++)
        {
            for (var to = 0; to < 4; to++)
            {
                var child = start;
                var outcome = child.Move(from, to, rules);
                if (outcome == MoveOutcome.Illegal)
                {
                    continue;
                }
                legal++;
                var rest = budget == LevelLayout.Unlimited ? budget : budget - 1;
                if (outcome == MoveOutcome.IceLocked
                    || (outcome != MoveOutcome.Won && !reference.Solve(child, rules, rest, analyseFirstMoves: false).IsSolved))
                {
                    dead++;
                }
            }
        }

        // A small region bound: without a budget the larger layouts overflow it and the moves are judged one by one.
        var measures = new LevelAnalyser(maxStates: 100_000).Analyse(layout);

        Assert.Equal((legal, dead), (measures.FirstMoves, measures.DeadEndFirstMoves));
    }

    // Every hand within the budget, found by playing every move, each judged by the reference with the moves left.
    [Theory]
    [InlineData("0 1 | 0 | |", 5)]
    [InlineData("*2 | 0 | 0 | 3", 3)]
    [InlineData("2 2 3 | | | 3 1 0", 4)]
    [InlineData("1 0 3 | 2 | # | 0 1", 6)]
    public void Counts_the_positions_that_can_still_be_won_as_an_exhaustive_search_does(string text, int budget)
    {
        var layout = LevelLayout.Parse(text, budget);
        var rules = layout.CreateRules();
        var reference = new BreadthFirstSolver();
        var seen = new HashSet<UInt128> { layout.ToHandState().CanonicalKey() };
        var layer = new List<HandState> { layout.ToHandState() };
        var live = 0;
        for (var moves = 0; moves < budget && layer.Count > 0; moves++)
        {
            var next = new List<HandState>();
            foreach (var hand in layer)
            {
                if (reference.Solve(hand, rules, budget - moves, analyseFirstMoves: false).IsSolved)
                    live++;
                for (var move = 0; move < 16; move++)
                {
                    var child = hand;
                    if (child.Move(move / 4, move % 4, rules) is MoveOutcome.Moved or MoveOutcome.Merged && seen.Add(child.CanonicalKey()))
                        next.Add(child);
                }
            }
            layer = next;
        }

        var measures = _analyser.Analyse(layout);

        Assert.True(live > 1);
        Assert.Equal(live, measures.LivePositions);
        Assert.True(measures.RegionStates >= live);
    }

    [Fact]
    public void The_greedy_novice_fuses_where_the_uniform_one_guesses()
    {
        // One move to win, one of six; the greedy player picks among the two that fuse.
        var measures = _analyser.Analyse(LevelLayout.Parse("2 1 0 | 0 | |", 1));

        Assert.InRange(measures.GreedyWinRate, 0.4, 0.6);
        Assert.InRange(measures.UniformWinRate, 0.1, 0.25);
        // A lost play passes through the start, still winnable, and one dead position.
        Assert.InRange(measures.DeadShare, 0.4, 0.5);
        Assert.Equal(LevelAnalyser.DefaultPlays, measures.Plays);
    }

    [Fact]
    public void The_same_layout_always_measures_the_same()
    {
        var layout = LevelLayout.Parse("3 2 3 0 | 5 2 3 2 0 | 4 5 1 2 0 | 1 0", 13);

        var first = _analyser.Analyse(layout);
        var again = new LevelAnalyser().Analyse(LevelLayout.Parse("3 2 3 0 | 5 2 3 2 0 | 4 5 1 2 0 | 1 0", 13));

        Assert.Equal(first, again);
        Assert.Equal(11, first.MinMoves);
        Assert.InRange(first.DeadShare, 0.01, 0.99);
    }

    [Fact]
    public void A_level_that_can_never_be_lost_has_no_dead_positions()
    {
        // A fusion wins, any other move keeps the two rings apart, and forty moves leave no real chance to miss.
        var measures = _analyser.Analyse(LevelLayout.Parse("1 | 1 | |", 40));

        Assert.Equal((0.0, 0, 1.0), (measures.DeadShare, measures.DeadEndFirstMoves, measures.UniformWinRate));
    }

    [Fact]
    public void A_region_too_large_to_hold_leaves_the_figures_unknown_but_still_proves_the_minimum()
    {
        var layout = LevelLayout.Parse("3 2 3 0 | 5 2 3 2 0 | 4 5 1 2 0 | 1 0", 13);

        var measures = new LevelAnalyser(maxStates: 100).Analyse(layout);

        Assert.False(measures.RegionComplete);
        Assert.Equal((SolveStatus.Solved, 11), (measures.Status, measures.MinMoves));
        Assert.True(double.IsNaN(measures.DeadShare));
        Assert.InRange(measures.GreedyWinRate, 0, 1);
    }

    [Theory]
    [InlineData("0 1 | 0 | |", 2, true)]    // three moves needed: two is not enough, a larger budget would do
    [InlineData("0 | 1 | 2 |", 9, false)]   // no pair anywhere: no budget would do
    public void Says_when_a_level_cannot_be_won_within_its_budget(string hand, int budget, bool budgetLimited)
    {
        var measures = _analyser.Analyse(LevelLayout.Parse(hand, budget));

        Assert.Equal(SolveStatus.Unsolvable, measures.Status);
        Assert.Equal(budgetLimited, measures.BudgetLimited);
        Assert.Equal(measures.FirstMoves, measures.DeadEndFirstMoves);
        Assert.Equal((0.0, 0.0), (measures.UniformWinRate, measures.GreedyWinRate));
    }
}
