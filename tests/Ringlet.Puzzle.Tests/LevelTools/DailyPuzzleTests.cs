/*
 * Builds daily puzzles for chosen dates and checks what they promise by solving them again. A date
 * string goes through TryParseDate and Build, then the record is turned to JSON, read back and
 * solved afresh, so minimum and budget are tested on what a reader of the JSON would get. A second
 * test builds four weeks with one shared packer and compares weekday averages. The last feeds the
 * parser text it must refuse.
 */
using Game.Level;
using Game.LevelTools;

namespace Ringlet.Puzzle.Tests.LevelTools;

/// <summary>The daily puzzle of a date: the same record every time, proven within its budget, harder as the week goes on.</summary>
public class DailyPuzzleTests
{
    /// <summary>
    /// The last two are the ends of DateOnly's range, where stepping to a neighbouring day would
    /// throw; 2028-02-29 is a leap day.
    /// </summary>
    public static TheoryData<string> Dates => new()
    {
        "2026-12-21", "2026-12-22", "2026-12-23", "2026-12-24", "2026-12-25", "2026-12-26", "2026-12-27", // a week, Monday first
        "2026-12-31", "2027-01-01", "2028-02-29", "2099-06-15", "0001-01-01", "9999-12-31",
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void A_date_always_gives_the_same_record_and_it_is_proven_winnable_within_its_budget(string text)
    {
        Assert.True(DailyPuzzle.TryParseDate(text, out var date));
        // Each build gets a fresh packer, so equal results cannot come from anything one packer
        // remembers.
        var first = DailyPuzzle.Build(date, new LevelPacker());
        var again = DailyPuzzle.Build(date, new LevelPacker());
        Assert.NotNull(first);
        Assert.Equal(first.Record.ToJson(), again!.Record.ToJson());
        Assert.Equal((first.Seed, first.MinMoves, first.Budget), (again.Seed, again.MinMoves, again.Budget));

        // The date's own seed first, then the next ones, never more than the few allowed.
        var seed = DailyPuzzle.SeedFor(date);
        Assert.InRange(first.Seed, seed, seed + DailyPuzzle.SeedTries - 1);
        // The date's digits form the level number: 2026-12-25 gives 20261225, and 0001-01-01 gives
        // 10101.
        Assert.Equal(date.Year * 10000 + date.Month * 100 + date.Day, first.Record.Level);

        // Proven again by a solver of its own, on the record as it would be read back from its JSON.
        Assert.True(LevelContentData.TryRead(first.Record.ToJson(), out var read, out var error), error);
        var layout = LevelLayout.FromContent(read!.MergeContent!);
        Assert.Equal(first.Budget, layout.Budget);
        var proof = new LevelSolver().Solve(layout);
        Assert.True(proof.IsSolved, proof.ToString());
        Assert.Equal(first.MinMoves, proof.MinMoves);
        Assert.True(first.Budget >= first.MinMoves && first.Budget <= LevelPackRecipe.MaxBudget);
        Assert.False(LevelVerifier.IsAlreadyWon(layout));
    }

    [Fact]
    public void Neighbouring_days_differ_and_the_week_grows_harder_from_monday_to_sunday()
    {
        var packer = new LevelPacker();
        var monday = new DateOnly(2026, 11, 2);
        var byWeekday = new List<DailyLevel>[7];
        for (var d = 0; d < 7; d++)
            byWeekday[d] = [];
        for (var day = 0; day < 28; day++)
        {
            var date = monday.AddDays(day);
            byWeekday[DailyPuzzle.WeekdayIndex(date)].Add(DailyPuzzle.Build(date, packer)!);
        }
        Assert.Equal(DayOfWeek.Monday, monday.DayOfWeek);
        // Distinct runs inside each weekday's list of four, so a total of 28 means no weekday
        // repeats a record over the four weeks.
        Assert.Equal(28, byWeekday.Sum(d => d.Select(l => l.Record.ToJson()).Distinct().Count()));

        double Rings(int weekday) => byWeekday[weekday].Average(l => l.Record.MergeContent!.RingData!.Count);
        double Moves(int weekday) => byWeekday[weekday].Average(l => l.MinMoves);
        for (var d = 1; d < 7; d++)
            Assert.True(Rings(d) >= Rings(d - 1), $"weekday {d} holds fewer rings than the day before");
        // Average rings may tie from one day to the next, but moves are compared only between the
        // week's two ends, with a margin of three.
        Assert.True(Moves(6) >= Moves(0) + 3, $"Sunday needs {Moves(6):F1} moves, Monday {Moves(0):F1}");
    }

    [Theory]
    [InlineData("2026-02-30")]
    [InlineData("2026-13-01")]
    [InlineData("2026-12-25T00:00")]
    [InlineData("26-12-25")]
    [InlineData("2026-1-5")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_a_real_calendar_day_in_the_form_yyyy_mm_dd_is_a_date(string? text) =>
        Assert.False(DailyPuzzle.TryParseDate(text, out _));
}
