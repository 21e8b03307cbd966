using Game.Level;
using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

/// <summary>The shape of the shipped level list: what a player meets from level 1 to the end.</summary>
public class ShippedPackTests
{
    private static readonly List<LevelContentData> Levels = Read();

    private static List<LevelContentData> Read()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "level_contents_new.json");
        Assert.True(LevelContentData.TryReadList(File.ReadAllText(path), out var levels, out var error), error);
        return levels;
    }

    private static MergeMechanicContent Content(int level) => Levels[level - 1].MergeContent!;

    private static LevelLayout Layout(int level) => LevelLayout.FromContent(Content(level));

    private static int Iced(int level) => Content(level).RingData!.Count(r => r.RingSpeciality == RingSpeciality.iced);

    private static double Average(int from, int to, Func<int, double> value) =>
        Enumerable.Range(from, to - from + 1).Average(value);

    [Fact]
    public void The_first_level_is_a_quick_win_that_starts_where_the_tutorial_points()
    {
        var layout = Layout(1);
        var level0Fingers = Enumerable.Range(0, 4).Where(f => layout.GetRings((FingerType)f).Any(r => r.Level == 0)).ToList();
        Assert.True(level0Fingers.Count >= 2);
        Assert.Equal(0, Iced(1));
        var (first, second) = (level0Fingers[0], level0Fingers[1]);
        // The hand points at the lowest level-0 ring of each finger: on both it is the top ring.
        Assert.Equal(0, layout.GetRings((FingerType)first)[^1].Level);
        Assert.Equal(0, layout.GetRings((FingerType)second)[^1].Level);

        var tutorial = LevelVerifier.TutorialLayout(layout);
        var solver = new LevelSolver();
        var result = solver.Solve(tutorial);
        Assert.InRange(result.MinMoves, 1, 3);
        var hand = tutorial.ToHandState();
        var rules = tutorial.CreateRules();
        Assert.Equal(MoveOutcome.Merged, hand.Move(first, second, rules));
        Assert.Equal(result.MinMoves - 1, solver.Solve(hand, rules, LevelLayout.Unlimited).MinMoves);
    }

    [Fact]
    public void Difficulty_grows_gradually_with_easy_breathers_between()
    {
        Assert.True(Levels.Count >= LevelPackRecipe.ShippedCount);
        Assert.Equal(Enumerable.Range(1, Levels.Count), Levels.Select(l => l.Level));

        Assert.True(Average(2, 30, l => Layout(l).RingCount) < Average(121, 150, l => Layout(l).RingCount) - 2);
        Assert.True(Average(2, 30, l => Layout(l).CreateRules().TargetLevels[0]) < Average(121, 150, l => Layout(l).CreateRules().TargetLevels[0]));
        Assert.All(Enumerable.Range(1, 20), l => Assert.Equal(0, Iced(l)));
        Assert.All(Enumerable.Range(1, 13), l => Assert.Empty(Content(l).ClosedFingers!));
        Assert.True(Average(21, 60, l => Iced(l)) < Average(101, 150, l => Iced(l)));
        Assert.True(Enumerable.Range(14, 40).Count(l => Content(l).ClosedFingers!.Count > 0)
            < Enumerable.Range(111, 40).Count(l => Content(l).ClosedFingers!.Count > 0));

        // Every tenth level is a breather: fewer rings than the levels around it, no ice, no closed finger.
        foreach (var breather in Enumerable.Range(2, 13).Select(n => n * 10))
        {
            Assert.True(Layout(breather).RingCount < (Layout(breather - 1).RingCount + Layout(breather + 1).RingCount) / 2.0, "level " + breather);
            Assert.Equal(0, Iced(breather));
            Assert.Empty(Content(breather).ClosedFingers!);
        }
    }

    [Fact]
    public void Budgets_leave_a_margin_over_the_minimum_that_shrinks_slowly()
    {
        var solver = new LevelSolver();
        var minimum = new int[Levels.Count + 1];
        for (var l = 2; l <= Levels.Count; l++)
        {
            minimum[l] = solver.Solve(Layout(l)).MinMoves;
            Assert.InRange(Content(l).NumberOfMoves, minimum[l] + 1, LevelPackRecipe.MaxBudget);
        }
        double Margin(int l) => (Content(l).NumberOfMoves - minimum[l]) / (double)minimum[l];
        var early = Average(2, 40, Margin);
        var middle = Average(56, 95, Margin);
        var late = Average(111, 150, Margin);
        Assert.True(early > middle && middle > late, $"{early:F2} {middle:F2} {late:F2}");
        Assert.True(late > 0.3);
    }

    [Fact]
    public void The_sky_changes_every_few_levels()
    {
        var runs = new List<(EnvironmentType Sky, int Length)>();
        foreach (var sky in Levels.Select(l => l.MergeContent!.EnvironmentType))
        {
            if (runs.Count > 0 && runs[^1].Sky == sky)
                runs[^1] = (sky, runs[^1].Length + 1);
            else
                runs.Add((sky, 1));
        }
        Assert.Equal(3, runs.Select(r => r.Sky).Distinct().Count());
        Assert.All(runs.SkipLast(1), r => Assert.InRange(r.Length, 3, 5));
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
}
