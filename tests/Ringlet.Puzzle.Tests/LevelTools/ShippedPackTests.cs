/*
 * Checks the shipped level list as a whole, read once from the JSON copied beside the test
 * binaries. Some tests look at the layouts directly, replaying moves or solving them. The others
 * read the curve, which holds one measured row per level and is built on first use, then shared,
 * because measuring the pack is the slow part. Helpers take 1-based level numbers and index lists
 * by position, so they rely on the levels being numbered 1, 2, 3 and so on in file order, which
 * one of the tests asserts.
 */
using Game.Level;
using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

/// <summary>The shape of the shipped level list: what a player meets from level 1 to the end.</summary>
public class ShippedPackTests
{
    private static readonly List<LevelContentData> Levels = Read();

    /// <summary>
    /// Runs as a static initializer, so a missing or unreadable file fails every test in the class
    /// with a type initialization error that wraps the real cause.
    /// </summary>
    private static List<LevelContentData> Read()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "level_contents_new.json");
        Assert.True(LevelContentData.TryReadList(File.ReadAllText(path), out var levels, out var error), error);
        return levels;
    }

    private static MergeMechanicContent Content(int level) => Levels[level - 1].MergeContent!;

    private static LevelLayout Layout(int level) => LevelLayout.FromContent(Content(level));

    private static int Iced(int level) => Content(level).RingData!.Count(r => r.RingSpeciality == RingSpeciality.iced);

    [Fact]
    public void The_first_level_is_a_quick_win_that_starts_where_the_tutorial_points()
    {
        // Rings are listed bottom first, so [^1] is the top ring of a finger.
        var layout = Layout(1);
        var level0Fingers = Enumerable.Range(0, 4).Where(f => layout.GetRings((FingerType)f).Any(r => r.Level == 0)).ToList();
        Assert.True(level0Fingers.Count >= 2);
        Assert.Equal(0, Iced(1));
        var (first, second) = (level0Fingers[0], level0Fingers[1]);
        // The hand points at the lowest level-0 ring of each finger: on both it is the top ring.
        Assert.Equal(0, layout.GetRings((FingerType)first)[^1].Level);
        Assert.Equal(0, layout.GetRings((FingerType)second)[^1].Level);

        // From here on the tutorial form of the layout is used, with its own rules, not the plain
        // one checked above.
        var tutorial = LevelVerifier.TutorialLayout(layout);
        var solver = new LevelSolver();
        var result = solver.Solve(tutorial);
        Assert.InRange(result.MinMoves, 1, 3);
        var hand = tutorial.ToHandState();
        var rules = tutorial.CreateRules();
        // Merged rather than Won: the first tap pair must leave the player something to do.
        Assert.Equal(MoveOutcome.Merged, hand.Move(first, second, rules));
        // One move fewer left than at the start proves that the pointed move lies on a shortest
        // line.
        Assert.Equal(result.MinMoves - 1, solver.Solve(hand, rules, LevelLayout.Unlimited).MinMoves);
    }

    // Every level measured once, as `levels verify` measures it.
    private static readonly Lazy<LevelCurve> Curve = new(() =>
    {
        var names = Enumerable.Range(1, Levels.Count).Select(l => "level " + l).ToList();
        return LevelCurve.From(Levels, LevelVerifier.CheckAll(Levels, names));
    });

    private static LevelCurveRow Row(int level) => Curve.Value.Rows[level - 1];

    /// <summary>
    /// An even count averages the two middle values: 1, 2, 4, 9 gives 3. An empty sequence throws
    /// on the index, so a filter must leave at least one row.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    [Fact]
    public void Every_level_is_proven_within_its_budget_and_the_budget_tightens_to_two_spare_moves()
    {
        Assert.True(Levels.Count >= 200);
        Assert.Equal(Enumerable.Range(1, Levels.Count), Levels.Select(l => l.Level));
        Assert.All(Curve.Value.Rows, row => Assert.True(row.Proven && row.FirstMoves >= 0, "level " + row.Level));
        // Spare must not be negative either: a budget below the minimum would make the level
        // impossible.
        Assert.All(Curve.Value.Rows.Where(r => r.Level >= LevelPackRecipe.TightFrom), row => Assert.InRange(row.Spare, 0, 2));
        Assert.True(Median(Curve.Value.Rows.Take(20).Select(r => (double)r.Spare)) >= 3);
    }

    [Fact]
    public void Ice_and_closed_fingers_arrive_early_each_on_a_small_easy_level()
    {
        Assert.Equal((LevelPackRecipe.FirstIceLevel, LevelPackRecipe.FirstClosedLevel), (Curve.Value.FirstIceLevel, Curve.Value.FirstClosedLevel));
        // The recipe's own constants are bounded too, so moving them together with the pack cannot
        // slip past the comparison above.
        Assert.InRange(LevelPackRecipe.FirstIceLevel, 6, 10);
        Assert.InRange(LevelPackRecipe.FirstClosedLevel, 10, 14);
        foreach (var first in new[] { Row(LevelPackRecipe.FirstIceLevel), Row(LevelPackRecipe.FirstClosedLevel) })
        {
            Assert.InRange(first.Rings, 4, 7);
            Assert.InRange(first.MinMoves, 2, 5);
        }
        Assert.Equal(1, Row(LevelPackRecipe.FirstIceLevel).IcedRings);
        // Compared after rounding to one decimal, so 0.96 passes and 0.94 does not.
        Assert.Equal(1.0, Row(LevelPackRecipe.FirstClosedLevel).GreedyWinRate, 1);
    }

    [Fact]
    public void Rings_grow_to_sixteen_to_twenty_late_in_the_pack()
    {
        Assert.All(Curve.Value.Rows, row => Assert.InRange(row.Rings, 4, 20));
        Assert.True(Median(Curve.Value.Rows.Take(20).Select(r => (double)r.Rings)) <= 8);
        // Late levels with every finger open: sixteen to twenty rings, apart from the breathers.
        var late = Curve.Value.Rows.Skip(150).Where(r => r.ClosedFingers == 0 && !LevelPackRecipe.IsBreather(r.Level)).ToList();
        // Assert.All passes on an empty list, so the filter has to be shown to leave something.
        Assert.NotEmpty(late);
        Assert.All(late, row => Assert.InRange(row.Rings, 16, 20));
    }

    [Fact]
    public void The_novice_win_rate_falls_to_a_band_with_a_breather_every_seventh_level()
    {
        double Greedy(IEnumerable<LevelCurveRow> rows) => Median(rows.Select(r => r.GreedyWinRate));
        // Leaves out breathers and iced levels, but keeps levels with closed fingers.
        bool Plain(LevelCurveRow row) => !LevelPackRecipe.IsBreather(row.Level) && row.IcedRings == 0;

        Assert.True(Greedy(Curve.Value.Rows.Skip(1).Take(10)) >= 0.9);
        // Levels 91 to 110.
        var aroundHundred = Greedy(Curve.Value.Rows.Skip(90).Take(20).Where(Plain));
        Assert.InRange(aroundHundred, 0.25, 0.45);
        Assert.All(Curve.Value.Rows.Skip(100).Where(r => !LevelPackRecipe.IsBreather(r.Level)),
            row => Assert.InRange(row.GreedyWinRate, 0.25, 0.45));
        // A breather is clearly easier than the levels just before it.
        foreach (var breather in Curve.Value.Rows.Where(r => LevelPackRecipe.IsBreather(r.Level)))
        {
            // The six levels before the breather: for level 14, levels 8 to 13.
            var before = Greedy(Curve.Value.Rows.Skip(breather.Level - 7).Take(6));
            // The cap keeps the demand reachable: after 0.35 a breather needs 0.55, but after 0.8
            // it needs 0.9, not 1.0.
            Assert.True(breather.GreedyWinRate >= Math.Min(0.9, before + 0.2), $"level {breather.Level}: {breather.GreedyWinRate:P0} after {before:P0}");
            Assert.Equal((0, 0), (breather.IcedRings, breather.ClosedFingers));
        }
    }

    [Fact]
    public void The_sky_changes_every_few_levels()
    {
        var runs = new List<(EnvironmentType Sky, int Length)>();
        foreach (var sky in Levels.Select(l => l.MergeContent!.EnvironmentType))
        {
            // Collapses neighbours with the same sky into runs: A A A B becomes (A, 3), (B, 1).
            if (runs.Count > 0 && runs[^1].Sky == sky)
                runs[^1] = (sky, runs[^1].Length + 1);
            else
                runs.Add((sky, 1));
        }
        Assert.Equal(3, runs.Select(r => r.Sky).Distinct().Count());
        // The last run is exempt because the end of the pack may cut it short.
        Assert.All(runs.SkipLast(1), r => Assert.InRange(r.Length, 3, 5));
    }

    [Fact]
    public void No_two_levels_are_alike()
    {
        // The text keeps finger order, so two levels with the same stacks on different fingers
        // count as different.
        var layouts = Enumerable.Range(1, Levels.Count).Select(l => Layout(l).ToHandState().ToString()).ToList();

        Assert.Equal(layouts.Count, layouts.Distinct().Count());
    }

    [Fact]
    public void No_level_starts_won_or_hides_a_pair_under_ice()
    {
        Assert.All(Enumerable.Range(1, Levels.Count), l =>
        {
            Assert.False(LevelVerifier.IsAlreadyWon(Layout(l)), "level " + l);
            Assert.False(LevelVerifier.HasBuriedPair(Layout(l)), "level " + l);
        });
    }

    [Fact]
    public void The_game_solvers_decide_every_level_from_every_point_of_its_best_line_without_growing()
    {
        // The grader solves from the start, the hint and the bot from wherever the player stands.
        var solver = new LevelSolver(initialStates: LevelSolver.PlayRoom);
        var most = 0;
        for (var level = 1; level <= Levels.Count; level++)
        {
            var layout = Layout(level);
            var hand = layout.ToHandState();
            var rules = layout.CreateRules();
            // Each move played costs one from the budget, so every solve sees what the player
            // would have left at that point.
            for (var budget = layout.Budget; !rules.IsSuccess(hand); budget--)
            {
                var fromHere = solver.Solve(hand, rules, budget);
                Assert.True(fromHere.IsSolved, "level " + level);
                most = Math.Max(most, fromHere.States);
                hand.Move(fromHere.Moves[0].From, fromHere.Moves[0].To, rules);
            }
        }
        // The largest search may fill only half the room reserved up front, which leaves a margin
        // before the solver would have to grow.
        Assert.InRange(most, 1, LevelSolver.PlayRoom / 2);
    }
}
