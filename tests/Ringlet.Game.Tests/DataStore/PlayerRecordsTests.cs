/*
 * Exercises PlayerRecords, which reads three JSON preferences into Levels, Statistics and Daily
 * and writes them back on request. Most tests seed a preference in a temporary world, build the
 * records over that store with a fixed calendar, and then check both the values and the number of
 * refusal lines in the world's log. Changes stay in memory until SaveLevels or SaveDaily is
 * called. Tests that check saving open a second PreferenceStore on prefs.json, so what they read
 * back has come from disk.
 */
using Game.LevelTools;
using Helpers;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.DataStore;

/// <summary>
/// The player's records beside the progress file (level_records, daily_puzzle, player_statistics): what a stored value
/// gives when it is read, hostile ones included, and what a win writes back.
/// </summary>
public class PlayerRecordsTests
{
    /// <summary>
    /// The stored dates and streaks below are chosen around this day, so moving it means
    /// recalculating those rows.
    /// </summary>
    private static readonly DateOnly Today = new(2026, 12, 25);

    /// <summary>
    /// Stores the raw text before building the records, so they meet it exactly as a damaged
    /// preference would be met. Using the world's own store lets the tests count refusals in that
    /// world's log.
    /// </summary>
    private static PlayerRecords Load(TempWorld world, string key, string value)
    {
        var store = GamePreferences.For(world.World);
        store.SetString(key, value);
        return new PlayerRecords(store, GameCalendar.Fixed(Today));
    }

    [Fact]
    public void Level_records_keep_the_entries_in_range_and_count_only_levels_below_the_players_own()
    {
        using var world = new TempWorld();
        var records = Load(world, LevelRecords.PreferenceKey, """
            {"1":{"stars":3,"moves":4},"2":{"stars":1,"moves":9,"extra":true},"3":{"stars":4,"moves":5},"4":{"stars":0,"moves":5},
             "5":{"stars":"3","moves":5},"6":{"stars":2.5,"moves":5},"7":{"stars":2,"moves":0},"8":{"stars":2,"moves":1e40},
             "9":{"stars":2,"moves":99999999999999999999999},"0":{"stars":3,"moves":1},"-2":{"stars":3,"moves":1},"x":{"stars":3,"moves":1},
             "1000001":{"stars":3,"moves":1},"10":[3,1],"11":{"stars":2,"moves":6},"40":{"stars":3,"moves":2}}
            """);

        // Of 16 entries, levels 1, 2, 11 and 40 survive; the unknown key "extra" does not harm
        // level 2. The other twelve fail on stars outside 1 to 3 or not a whole number, on moves
        // of zero or too large, on the level number, or on not being an object.
        Assert.Equal(4, records.Levels.Count);
        Assert.True(records.Levels.TryGet(2, 12, out var two));
        Assert.Equal(new LevelRecord(1, 9), two);
        // Only levels the player has won count: a record at or above the player's level gives nothing.
        Assert.Equal(3 + 1 + 2, records.Levels.TotalStars(12));
        // Level 40 is stored and counted in Count, but it stays hidden from a player at level 12.
        // The bound is exclusive: at level 11 the record for level 11 drops out too, taking the
        // total from 6 to 4.
        Assert.False(records.Levels.TryGet(40, 12, out _));
        Assert.False(records.Levels.TryGet(11, 11, out _));
        Assert.Equal(3 + 1, records.Levels.TotalStars(11));
        // The twelve bad entries share one log line, so a badly damaged value cannot flood the
        // log.
        Assert.Equal(1, world.LogCount("Preference \"level_records\" refused: 12 of its entries are out of range"));
    }

    /// <summary>
    /// Unlike a bad entry, which costs only itself, a bad root loses the whole list. The rows
    /// include a cut-off text, a second object after the first, and nesting deep enough to trouble
    /// a recursive reader.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("{\"1\":{\"stars\":3,")]
    [InlineData("{\"1\":{\"stars\":3,\"moves\":4}} {}")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    public void A_level_records_value_that_is_not_one_object_reads_as_no_records_and_is_named_once(string value)
    {
        using var world = new TempWorld();
        var records = Load(world, LevelRecords.PreferenceKey, value);
        Assert.Equal(0, records.Levels.Count);
        Assert.Equal(1, world.LogCount("Preference \"level_records\" refused: it is not a readable record list"));
    }

    [Fact]
    public void A_level_records_value_over_its_size_is_not_read_at_all()
    {
        using var world = new TempWorld();
        var entry = "\"1\":{\"stars\":3,\"moves\":4},";
        // Integer division rounds down, so one extra repeat is needed to pass MaxChars whatever
        // the remainder. The text is otherwise well formed with usable entries, so a count of 0
        // can only come from the size limit.
        var value = "{" + string.Concat(Enumerable.Repeat(entry, LevelRecords.MaxChars / entry.Length + 1)) + "\"2\":{\"stars\":1,\"moves\":1}}";
        Assert.Equal(0, Load(world, LevelRecords.PreferenceKey, value).Levels.Count);
        // Nothing stored is not a refusal.
        using var fresh = new TempWorld();
        Assert.Equal(0, new PlayerRecords(GamePreferences.For(fresh.World), GameCalendar.Fixed(Today)).Levels.Count);
        Assert.Equal(0, fresh.LogCount("refused"));
    }

    [Fact]
    public void A_win_keeps_the_most_stars_and_the_fewest_moves_each_on_its_own_and_writes_them_in_level_order()
    {
        using var world = new TempWorld();
        var store = GamePreferences.For(world.World);
        var records = new PlayerRecords(store, GameCalendar.Fixed(Today));

        Assert.True(records.Levels.Record(7, 1, 12, out var none));
        Assert.Null(none);
        // Stars and moves are merged separately: 1 star in 12 moves followed by 2 stars in 14
        // gives 2 stars in 12. The out value is the record as it stood before the call, and null
        // on a first win.
        Assert.True(records.Levels.Record(7, 2, 14, out var before));
        Assert.Equal(new LevelRecord(1, 12), before);
        // Neither 1 star nor 13 moves beats the stored 2 and 12, so nothing changes and the call
        // returns false.
        Assert.False(records.Levels.Record(7, 1, 13, out _));
        Assert.True(records.Levels.Record(3, 3, 4, out _));
        // Out of range never makes a record.
        Assert.False(records.Levels.Record(0, 3, 4, out _));
        Assert.False(records.Levels.Record(5, 4, 4, out _));
        Assert.False(records.Levels.Record(5, 3, 0, out _));
        records.SaveLevels();

        // Level 3 was recorded after level 7 but is written first.
        Assert.Equal("""{"3":{"stars":3,"moves":4},"7":{"stars":2,"moves":12}}""", store.GetString(LevelRecords.PreferenceKey));
        var again = new PlayerRecords(new PreferenceStore(world.PathOf("prefs.json")), GameCalendar.Fixed(Today));
        // Levels below 8 hold 3 + 2 = 5 stars, read from the saved file by a new store.
        Assert.Equal(5, again.Levels.TotalStars(8));
    }

    /// <summary>
    /// Expected values are listed as levels won, fusions, longest cascade, hints, undos. A bad
    /// field becomes 0 on its own while its neighbours keep their values. A number written as a
    /// string is accepted, as the last row's "3" shows, but "many" is not.
    /// </summary>
    [Theory]
    [InlineData("""{"levels_won":12,"fusions":340,"longest_cascade":4,"hints_used":2,"undos_used":5}""", "12 340 4 2 5", null)]
    [InlineData("""{"levels_won":-1,"fusions":340}""", "0 340 0 0 0", "levels_won")]
    [InlineData("""{"levels_won":12,"fusions":1000000001}""", "12 0 0 0 0", "fusions")]
    [InlineData("""{"levels_won":12,"fusions":1e400}""", "12 0 0 0 0", "fusions")]
    [InlineData("""{"longest_cascade":7,"hints_used":2}""", "0 0 0 2 0", "longest_cascade")]
    [InlineData("""{"hints_used":"many","undos_used":5}""", "0 0 0 0 5", "hints_used")]
    [InlineData("""{"undos_used":2.5,"levels_won":3}""", "3 0 0 0 0", "undos_used")]
    [InlineData("""{"undos_used":[1],"levels_won":"3"}""", "3 0 0 0 0", "undos_used")]
    public void Statistics_out_of_range_or_of_the_wrong_kind_read_as_0_and_the_key_is_named(string value, string expected, string? refused)
    {
        using var world = new TempWorld();
        var statistics = Load(world, PlayerStatistics.PreferenceKey, value).Statistics;
        Assert.Equal(expected, $"{statistics.LevelsWon} {statistics.Fusions} {statistics.LongestCascade} {statistics.HintsUsed} {statistics.UndosUsed}");
        // The first count shows that one key at most was refused, the second that it was the right
        // one.
        Assert.Equal(refused is null ? 0 : 1, world.LogCount("Refused player_statistics"));
        if (refused is not null)
            Assert.Equal(1, world.LogCount("Refused player_statistics \"" + refused + "\""));
    }

    [Fact]
    public void A_statistics_value_that_is_not_one_object_reads_as_all_zero_and_is_named_once()
    {
        using var world = new TempWorld();
        var statistics = Load(world, PlayerStatistics.PreferenceKey, "[1,2,3]").Statistics;
        Assert.Equal((0, 0), (statistics.LevelsWon, statistics.Fusions));
        Assert.Equal(1, world.LogCount("Preference \"player_statistics\" refused"));
    }

    [Fact]
    public void Statistics_count_on_and_stop_at_their_ceiling_instead_of_wrapping()
    {
        using var world = new TempWorld();
        // Levels won starts at the ceiling and fusions one below it, so the calls that follow
        // would pass the limit if the sums were not held there.
        var statistics = Load(world, PlayerStatistics.PreferenceKey,
            $$"""{"levels_won":{{PlayerStatistics.MaxCount}},"fusions":{{PlayerStatistics.MaxCount - 1}}}""").Statistics;
        statistics.LevelWon();
        statistics.MoveFused(3);
        statistics.MoveFused(2);
        statistics.MoveFused(40);
        statistics.HintUsed();
        statistics.UndoUsed();
        statistics.UndoUsed();
        // The cascade of 40 is cut to MaxCascade, while hints and undos count up normally from
        // their missing keys.
        Assert.Equal((PlayerStatistics.MaxCount, PlayerStatistics.MaxCount, PlayerStatistics.MaxCascade, 1, 2),
            (statistics.LevelsWon, statistics.Fusions, statistics.LongestCascade, statistics.HintsUsed, statistics.UndosUsed));
    }

    /// <summary>
    /// Days are signed offsets from Today, which int.Parse accepts with either sign. Only "-1"
    /// extends the streak, from 4 to 5; "-2" leaves a missed day between, so the count restarts at
    /// 1. A null day means that nothing is stored, and its streak value is then unused.
    /// </summary>
    public static TheoryData<string?, int, bool, int, string> DailyWins => new()
    {
        // the stored day (days from the day won) and its streak; then paid, the streak after, the stored day after
        { null, 0, true, 1, "+0" },
        { "-1", 4, true, 5, "+0" },
        { "-2", 4, true, 1, "+0" },
        { "+0", 4, false, 4, "+0" },
        // A stored day ahead of the clock: already paid, the streak does not grow, and the day is not moved back.
        { "+3", 9, false, 9, "+3" },
        // So far ahead that no clock put it there: this day takes its place, still unpaid.
        { "+400", 9, false, 9, "+0" },
    };

    [Theory]
    [MemberData(nameof(DailyWins))]
    public void A_daily_win_pays_once_a_day_and_grows_the_streak_only_from_yesterday(string? stored, int streak, bool paid,
        int streakAfter, string storedAfter)
    {
        using var world = new TempWorld();
        var store = GamePreferences.For(world.World);
        if (stored is not null)
        {
            var day = Today.AddDays(int.Parse(stored));
            store.SetString(DailyProgress.PreferenceKey,
                $$"""{"last_date":"{{DailyPuzzle.FormatDate(day)}}","streak":{{streak}},"stars":2}""");
        }
        var records = new PlayerRecords(store, GameCalendar.Fixed(Today));
        // Complete returns whether this win pays. Streak and LastDate are read afterwards because
        // an unpaid win may still change the stored day, as the +400 row shows.
        Assert.Equal(paid, records.Daily.Complete(Today, 3));
        Assert.Equal(streakAfter, records.Daily.Streak);
        Assert.Equal(Today.AddDays(int.Parse(storedAfter)), records.Daily.LastDate);
        // Even a day far ahead is a well-formed record, so it is dealt with at the win and not
        // refused on reading.
        Assert.Equal(0, world.LogCount("refused"));
        // A second win the same day never pays.
        Assert.False(records.Daily.Complete(Today, 1));
    }

    /// <summary>
    /// One bad field voids the whole record, unlike the statistics, and a streak written as a
    /// string is refused here. A streak of 25 ending on 24 December would have begun on 30
    /// November, a day the second row already rejects.
    /// </summary>
    [Theory]
    [InlineData("""{"last_date":"2026-02-30","streak":1,"stars":2}""")]
    [InlineData("""{"last_date":"2026-11-30","streak":1,"stars":2}""")] // before the daily puzzle began
    [InlineData("""{"last_date":"2026-12-24","streak":0,"stars":2}""")]
    [InlineData("""{"last_date":"2026-12-24","streak":25,"stars":2}""")] // longer than the days since it began
    [InlineData("""{"last_date":"2026-12-24","streak":3,"stars":4}""")]
    [InlineData("""{"last_date":"2026-12-24","streak":"3","stars":2}""")]
    [InlineData("""{"last_date":20261224,"streak":3,"stars":2}""")]
    [InlineData("""{"streak":3,"stars":2}""")]
    [InlineData("""["2026-12-24",3]""")]
    public void A_daily_record_out_of_range_reads_as_none_and_pays_like_a_first_win(string value)
    {
        using var world = new TempWorld();
        var records = Load(world, DailyProgress.PreferenceKey, value);
        Assert.Null(records.Daily.LastDate);
        Assert.Equal(0, records.Daily.StreakOn(Today));
        Assert.Equal(1, world.LogCount("Preference \"daily_puzzle\" refused"));
        // With the record dropped there is no paid day left to block this win, and the streak
        // starts again at 1.
        Assert.True(records.Daily.Complete(Today, 2));
        Assert.Equal(1, records.Daily.Streak);
    }

    [Fact]
    public void The_streak_shows_while_it_is_alive_and_a_written_record_reads_back()
    {
        using var world = new TempWorld();
        var records = Load(world, DailyProgress.PreferenceKey, """{"last_date":"2026-12-24","streak":6,"stars":1}""");
        // A streak last extended yesterday still shows today, because today's win can carry it on.
        // By tomorrow a day would have been missed, so StreakOn gives 0.
        Assert.Equal(6, records.Daily.StreakOn(Today));
        Assert.Equal(6, records.Daily.StreakOn(Today.AddDays(-1)));
        Assert.Equal(0, records.Daily.StreakOn(Today.AddDays(1)));
        // Yesterday is the stored day and counts as paid; today is still open, so the win below
        // pays and raises the streak to 7.
        Assert.True(records.Daily.IsPaid(Today.AddDays(-1)));
        Assert.False(records.Daily.IsPaid(Today));

        Assert.True(records.Daily.Complete(Today, 2));
        records.SaveDaily();
        Assert.Equal("""{"last_date":"2026-12-25","streak":7,"stars":2}""", GamePreferences.For(world.World).GetString(DailyProgress.PreferenceKey));
        // A new store over the same file shows that SaveDaily reached the disk and that the
        // written text passes the reader's own range checks.
        var again = new PlayerRecords(new PreferenceStore(world.PathOf("prefs.json")), GameCalendar.Fixed(Today)).Daily;
        Assert.Equal((Today, 7, 2), (again.LastDate, again.Streak, again.Stars));
    }
}
