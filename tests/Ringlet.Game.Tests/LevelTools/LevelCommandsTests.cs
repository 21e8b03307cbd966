/*
 * Calls the level tool's commands directly and checks their exit code, their output and their
 * error text. Run captures the two streams, Record turns a hand in short notation into a level,
 * and TempFile puts a list on disk for the commands that read one. The expected figures come
 * partly from pinned text and partly from running the solver, the daily builder or another command
 * on the same data, so that outputs which must agree are compared with each other. A failure gives
 * code 1, a mere warning code 0.
 */
using Game.Level;
using Game.LevelTools;
using Game.Ring;
using Ringlet.Tools;

namespace Ringlet.Game.Tests.LevelTools;

public class LevelCommandsTests
{
    /// <summary>
    /// The shipped list as it lies beside the test assembly. Tests that need a changed list write a
    /// copy elsewhere and leave this file as it is.
    /// </summary>
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "level_contents_new.json");

    /// <summary>
    /// Hands the command two writers of its own in place of the console, so that results and
    /// complaints can be checked apart.
    /// </summary>
    private static (int Code, string Output, string Error) Run(Func<TextWriter, TextWriter, int> command)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = command(output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A new GUID in the name keeps tests and theory rows from writing over each other's files.
    /// </summary>
    private static string TempFile(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "ringlet-levels-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A level record from the hand notation; "0 0 0 0 0 0 1" (seven rings) is allowed on the first finger.</summary>
    private static LevelContentData Record(int level, int budget, string hand)
    {
        // Seven rings are one more than a finger takes, so the notation is parsed with one 0 fewer
        // and that ring is put back later. "0 0 0 0 0 0 1 | 1" becomes "0 0 0 0 0 1 | 1", six
        // rings on the first finger.
        var extra = hand.StartsWith("0 0 0 0 0 0 1");
        if (extra)
            hand = hand[2..];
        var layout = HandState.Parse(hand);
        var rings = new List<RingData>();
        var closed = new List<FingerType>();
        for (var f = 0; f < StackRules.FingerCount; f++)
        {
            for (var i = 0; i < layout[f].Count; i++)
                rings.Add(new RingData(layout[f].LevelAt(i), i, (FingerType)f, layout[f].IsIcedAt(i) ? RingSpeciality.iced : RingSpeciality.none));
            if (layout.IsClosed(f))
                closed.Add((FingerType)f);
        }
        if (extra)
        {
            // The shift comes before the insert: the six parsed rings move from 0-5 to 1-6 and
            // leave order 0 free. The other way round, the new bottom ring would be moved up as
            // well.
            foreach (var ring in rings.Where(r => r.FingerType == FingerType.Index0))
                ring.OrderIndex++;
            rings.Insert(0, new RingData(0, 0, FingerType.Index0));
        }
        return new LevelContentData
        {
            Level = level,
            IncludedMechanics = [MechanicType.MergeMechanic],
            MechanicContents = [new MergeMechanicContent { NumberOfMoves = budget, RingData = rings, ClosedFingers = closed }],
        };
    }

    [Fact]
    public void Generate_prints_a_valid_record_of_the_generators_level()
    {
        var (code, output, error) = Run((o, e) => LevelCommands.Generate(4, 0, 5, 0.7f, 1, ["Ring2"], o, e, budget: 9));

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.True(LevelContentData.TryRead(output, out var record, out var readError), readError);
        Assert.True(record!.IsValid(out _));
        var content = record.MergeContent!;
        Assert.Equal(9, content.NumberOfMoves);
        Assert.Equal([FingerType.Ring2], content.ClosedFingers);
        Assert.DoesNotContain(content.RingData!, r => r.FingerType == FingerType.Ring2);
        // A ring of level n weighs 2 to the power n, and splitting keeps the sum: target 4 means
        // 16, however many rings were made.
        Assert.Equal(16, content.RingData!.Sum(r => 1 << r.RingLevel));

        // The same settings and seed print the same level.
        Assert.Equal(output, Run((o, e) => LevelCommands.Generate(4, 0, 5, 0.7f, 1, ["2"], o, e, budget: 9)).Output);
    }

    /// <summary>
    /// Fingers run from 0 to 3, so "4" is refused. The row that closes them all mixes names, letter
    /// case and a number, and has to count them as four different fingers.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 5, new string[0], "must be above the minimum")]
    [InlineData(4, 0, -1, new string[0], "cannot be negative")]
    [InlineData(4, 0, 5, new[] { "Thumb" }, "'Thumb' is not a finger")]
    [InlineData(4, 0, 5, new[] { "4" }, "'4' is not a finger")]
    [InlineData(4, 0, 5, new[] { "index0", "1", "Ring2", "pinky3" }, "every finger is closed")]
    [InlineData(12, 0, 5, new string[0], "highest ring level")]
    public void Generate_refuses_settings_that_make_nothing_with_one_line(int target, int min, int moves, string[] closed, string message)
    {
        var (code, output, error) = Run((o, e) => LevelCommands.Generate(target, min, moves, 0.7f, 1, closed, o, e));

        Assert.Equal(1, code);
        // Nothing may reach the output on failure, so that a redirected file does not end up with
        // half a record or a message in it.
        Assert.Equal("", output);
        Assert.StartsWith("levels generate: ", error);
        Assert.Contains(message, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Generate_warns_when_the_level_can_never_be_played_or_won()
    {
        // No steps: the lone target ring is already its own target.
        var lone = Run((o, e) => LevelCommands.Generate(4, 0, 0, 0.7f, 5, [], o, e));
        // A level that cannot be won is still generated: the command succeeds and only warns on
        // the error stream.
        Assert.Equal(0, lone.Code);
        Assert.Contains("can never be won", lone.Error);

        // Some seed piles more rings on a finger than it takes; the generator knows nothing of capacity.
        var crowded = Enumerable.Range(0, 500)
            .Select(seed => Run((o, e) => LevelCommands.Generate(7, 0, 30, 0.7f, seed, ["0", "1"], o, e)))
            .First(run => run.Error.Contains("more than the 6 a finger takes"));
        // The seeds are tried lazily up to the first one that gives the warning, and First throws
        // if none of the 500 does. What is left to check is that crowding does not make the
        // command fail.
        Assert.Equal(0, crowded.Code);
    }

    [Fact]
    public void Verify_passes_the_shipped_pack_and_reports_every_level()
    {
        var (code, output, error) = Run((o, e) => LevelCommands.Verify(ShippedPath, o, e));

        // The whole report is passed as the assertion message, so a failing level can be read
        // straight from the test result.
        Assert.True(code == 0, error + output);
        Assert.Equal("", error);
        var lines = output.TrimEnd().Split('\n');
        // There is at least one line more than there are levels, because a summary follows them;
        // the checks on single levels leave that last line out.
        Assert.True(lines.Length > LevelPackRecipe.ShippedCount);
        Assert.StartsWith("level 1: minimum 2 moves, budget 5, dead ends 0 of 2 first moves", lines[0]);
        // Every line carries the difficulty figures after the minimum and the budget.
        Assert.All(lines[..^1], line => Assert.Matches(
            @"^level \d+: minimum \d+ moves, budget \d+, dead ends \d+ of \d+ first moves \(\d+%\), winning first moves \d+, dead states \d+%, novices win \d+% \(uniform\) and \d+% \(greedy\)$", line));
        Assert.EndsWith("every level can be won within its budget", lines[^1]);
    }

    [Fact]
    public void Verify_names_every_level_that_cannot_be_won_within_its_budget_and_fails()
    {
        Assert.True(LevelContentData.TryReadList(File.ReadAllText(ShippedPath), out var levels, out _));
        var level7 = levels[6].MergeContent!;
        // The budget is set one below the solved minimum, so the level stays winnable in itself
        // and fails on its budget alone. The solver supplies the number, so the test still holds
        // if the pack changes.
        var minimum = new LevelSolver().Solve(LevelLayout.FromContent(level7)).MinMoves;
        level7.NumberOfMoves = minimum - 1;
        // Two rings that can never pair: no fusion, so no win.
        levels[9] = Record(10, 5, "3 | 1");
        var file = TempFile(LevelContentData.WriteList(levels));

        var (code, output, error) = Run((o, e) => LevelCommands.Verify(file, o, e));

        Assert.Equal(1, code);
        Assert.Contains($"level 7: cannot be won within its budget of {minimum - 1} moves", output);
        Assert.Contains("level 10: cannot be won", output);
        // Level 11 comes after both faulty ones: a failure must not stop the check of the rest.
        Assert.Contains("level 11: minimum", output);
        Assert.EndsWith($"2 of {LevelPackRecipe.ShippedCount} levels are not shown winnable within their budgets: level 7, level 10", error.TrimEnd());
    }

    /// <summary>
    /// The first text only names the case in the test list; the test itself ignores it.
    /// </summary>
    public static TheoryData<string, string, string> BadLevels => new()
    {
        // name, hand (level 2 of a two-level list), what the report says
        { "already won", "4 | 2", "cannot be won: it already holds its target" },
        { "ice hides a pair", "1 1 *2 | 2 0 | 0", "an equal pair of plain rings lies under an iced ring" },
        { "too many rings", "0 0 0 0 0 0 1 | 1", "the game would not play it: Index0 holds 7 rings" },
        { "ice locks every pair", "*1 0 | 2 | 3", "cannot be won" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Verify_fails_levels_the_game_could_never_win(string _, string hand, string report)
    {
        // The hand under test is level 2 because level 1 is judged by narrower tapping rules.
        // Level 1 is an easy pair, so the closing line must blame level 2 alone.
        var file = TempFile(LevelContentData.WriteList([Record(1, 9, "0 | 0"), Record(2, 20, hand)]));

        var (code, output, error) = Run((o, e) => LevelCommands.Verify(file, o, e));

        Assert.Equal(1, code);
        Assert.Contains("level 2: " + report, output);
        Assert.EndsWith("level 2", error.TrimEnd());
    }

    // What the game refuses to play, the tool refuses too: a record is named with the game's own reason.
    [Theory]
    [InlineData("\"mechanics\":[99]", "it lists the unknown mechanic 99")]
    [InlineData("\"mechanics\":[1,100]", "it lists the unknown mechanic Fake")]
    [InlineData("\"mechanics\":[]", "it does not list the merge mechanic")]
    [InlineData("\"mechanics\":[1],\"mechanic_contents\":{\"MergeMechanic\":{\"number_of_moves\":-3,\"ring_data\":[{},{}]}}", "its move budget -3 is outside 1 to 999")]
    public void Verify_refuses_the_records_the_game_would_not_play(string body, string reason)
    {
        var good = Record(1, 9, "0 | 0").ToJson();
        // The body follows a playable default content. The row with a budget of -3 brings its own
        // mechanic_contents, so that name appears twice in the record; the expected reason shows
        // that the later one counts.
        var file = TempFile("[" + good + ",{\"level\":2,\"mechanic_contents\":{\"MergeMechanic\":{\"number_of_moves\":5,\"ring_data\":[{},{}]}}," + body + "}]");

        var (code, output, error) = Run((o, e) => LevelCommands.Verify(file, o, e));

        Assert.Equal(1, code);
        Assert.Contains("level 2: the game would not play it: " + reason, output);
        Assert.EndsWith("level 2", error.TrimEnd());
    }

    [Fact]
    public void Verify_checks_the_first_level_with_only_the_fingers_the_tutorial_lets_the_player_tap()
    {
        // Won in two moves through the Ring2 finger, which holds no level-0 ring and so cannot be tapped on level 1.
        var file = TempFile(LevelContentData.WriteList([Record(1, 9, "0 | 0 | 1"), Record(2, 9, "0 | 0 | 1")]));

        var (code, output, _) = Run((o, e) => LevelCommands.Verify(file, o, e));

        Assert.Equal(1, code);
        Assert.Contains("level 1: cannot be won at all (with only the fingers that hold a level-0 ring tappable", output);
        // The same hand and budget as level 1, so the difference in the verdict comes from the
        // level number alone.
        Assert.Contains("level 2: minimum 2 moves", output);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "missing", "no such file" },
        { "", "level list is empty" },
        { "[{\"level\": 1", "is not valid JSON" },
        { "{\"level\": 1}", "is not a JSON array" },
        { "[]", "holds no levels" },
        { "[{\"level\": 1, \"mechanics\": [\"Dance\"]}]", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Verify_gives_one_clear_line_for_a_missing_or_broken_file(string text, string message)
    {
        // The word "missing" is a marker and not file content: it picks a path at which nothing
        // was written. An empty text, by contrast, does create a file.
        var file = text == "missing" ? Path.Combine(Path.GetTempPath(), "ringlet-no-such-" + Guid.NewGuid().ToString("N")) : TempFile(text);

        var (code, output, error) = Run((o, e) => LevelCommands.Verify(file, o, e));

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith("levels verify: ", error);
        Assert.Contains(message, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Report_writes_the_curve_as_a_table_and_a_chart_that_agree_with_verify()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringlet-report-" + Guid.NewGuid().ToString("N"));
        // Level 3 brings in both ice and a closed finger. Level 4 repeats the hand of level 2 with
        // a budget of 2, one below its minimum of 3, so exactly one level fails.
        var file = TempFile(LevelContentData.WriteList([Record(1, 9, "0 | 0"), Record(2, 6, "0 1 | 0"), Record(3, 9, "*2 | 0 | 0 | #3"), Record(4, 2, "0 1 | 0")]));

        var (code, output, error) = Run((o, e) => LevelCommands.Report(file, dir, o, e));
        var (_, verified, _) = Run((o, e) => LevelCommands.Verify(file, o, e));

        // The code is 1 because of level 4, yet the table and the chart are still written and
        // checked below.
        Assert.Equal(1, code);
        Assert.Contains("1 of 4 levels are not shown winnable", error);
        Assert.Contains("ice first appears at level 3, closed fingers at level 3", output);
        var rows = File.ReadAllLines(Path.Combine(dir, "curve.csv"));
        Assert.Equal(5, rows.Length);
        Assert.StartsWith("level,proven,rings,iced_rings,closed_fingers,sky,minimum_moves,budget,spare,", rows[0]);
        // Level 2, "0 1 | 0" within six moves: three moves, and the figures verify prints.
        var level2 = rows[2].Split(',');
        // The spare moves are the budget less the minimum: 6 - 3 = 3.
        Assert.Equal(["2", "yes", "3", "0", "0", "ClearSky", "3", "6", "3"], level2[..9]);
        var line2 = verified.Split('\n').Single(l => l.StartsWith("level 2:"));
        Assert.Contains($"dead ends {level2[10]} of {level2[9]} first moves", line2);
        Assert.Contains($"winning first moves {level2[11]}", line2);
        // The table holds a fraction with a decimal point whatever the culture, while verify
        // prints a rounded whole percentage, so the value is multiplied by 100 and rounded before
        // the comparison.
        Assert.Contains($"novices win {double.Parse(level2[13], System.Globalization.CultureInfo.InvariantCulture) * 100:0}% (uniform)", line2);
        Assert.Equal("no", rows[4].Split(',')[1]);
        // A chart, and a real one: a PNG of the chart's size.
        var png = File.ReadAllBytes(Path.Combine(dir, "curve.png"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // The width of a PNG is a big-endian number at byte 16: 8 bytes of signature, 4 of chunk
        // length and 4 of chunk type come before it.
        Assert.Equal(1600, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
    }

    [Fact]
    public void Report_refuses_a_missing_list_or_an_output_that_is_a_file()
    {
        var list = TempFile(LevelContentData.WriteList([Record(1, 9, "0 | 0")]));

        var (missing, _, missingError) = Run((o, e) => LevelCommands.Report(list + ".none", Path.GetTempPath(), o, e));
        // The list doubles as the output folder: it exists, but as a file.
        var (onFile, _, onFileError) = Run((o, e) => LevelCommands.Report(list, list, o, e));

        Assert.Equal((1, 1), (missing, onFile));
        Assert.StartsWith("levels report: no such file", missingError);
        Assert.Contains("is a file, not a folder", onFileError);
    }

    [Fact]
    public void Pack_rebuilds_the_shipped_file_byte_for_byte()
    {
        // The folder in this path does not exist yet, so the command has to create it.
        var file = Path.Combine(Path.GetTempPath(), "ringlet-pack-" + Guid.NewGuid().ToString("N"), "levels.json");

        var (code, output, error) = Run((o, e) => LevelCommands.Pack(LevelPackRecipe.ShippedCount, file, o, e));

        Assert.True(code == 0, error);
        Assert.Equal("", error);
        Assert.EndsWith($"wrote {LevelPackRecipe.ShippedCount} levels to {file}", output.TrimEnd());
        // Compares bytes, not levels: a change to the recipe, the packer or the JSON layout fails
        // here until the shipped file is packed again.
        Assert.Equal(File.ReadAllBytes(ShippedPath), File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData(0, "at least one level")]
    [InlineData(-3, "at least one level")]
    public void Pack_refuses_an_empty_pack(int count, string message)
    {
        var (code, _, error) = Run((o, e) => LevelCommands.Pack(count, Path.Combine(Path.GetTempPath(), "x.json"), o, e));

        Assert.Equal(1, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Pack_refuses_to_write_over_a_folder()
    {
        var (code, _, error) = Run((o, e) => LevelCommands.Pack(2, Path.GetTempPath(), o, e));

        Assert.Equal(1, code);
        Assert.Contains("is a folder", error);
    }

    [Fact]
    public void Daily_prints_the_same_bytes_for_a_date_a_record_of_that_day_and_a_note_of_its_proof()
    {
        var first = Run((o, e) => LevelCommands.Daily("2026-12-25", o, e));
        // Spaces around the date are ignored, and a second run must print the same text.
        var again = Run((o, e) => LevelCommands.Daily(" 2026-12-25 ", o, e));
        Assert.Equal(0, first.Code);
        Assert.Equal(first.Output, again.Output);
        // Line ends are a bare \n on all platforms, otherwise the same date would not give the
        // same bytes everywhere.
        Assert.EndsWith("}\n", first.Output);
        Assert.DoesNotContain("\r", first.Output);

        Assert.True(LevelContentData.TryRead(first.Output, out var record, out var error), error);
        // The date itself serves as the level number: year, month and day written as 20261225.
        Assert.Equal(20261225, record!.Level);
        var expected = DailyPuzzle.Build(new DateOnly(2026, 12, 25), new LevelPacker())!;
        Assert.Equal(expected.Record.ToJson(), record.ToJson());
        // The note goes to the error stream, which leaves the output a pure JSON record. Its line
        // end may follow the platform and is evened out before comparing.
        Assert.Equal($"levels daily: 2026-12-25 (Friday): seed {expected.Seed}, minimum {expected.MinMoves} moves, budget {expected.Budget}\n",
            first.Error.ReplaceLineEndings("\n"));
        Assert.NotEqual(first.Output, Run((o, e) => LevelCommands.Daily("2026-12-26", o, e)).Output);
    }

    /// <summary>
    /// Covers days and months that do not exist, a date with a time added, a plain word, and no
    /// text at all.
    /// </summary>
    [Theory]
    [InlineData("2026-02-30")]
    [InlineData("2026-13-01")]
    [InlineData("2026-12-25T00:00")]
    [InlineData("tomorrow")]
    [InlineData("")]
    [InlineData(null)]
    public void Daily_refuses_an_impossible_date_in_one_line(string? date)
    {
        var (code, output, error) = Run((o, e) => LevelCommands.Daily(date, o, e));
        Assert.Equal(1, code);
        Assert.Equal("", output);
        // A null date prints as nothing between the quotes, so null and the empty text give the
        // same message.
        Assert.Equal($"levels daily: '{date}' is not a calendar date in the form yyyy-MM-dd", error.TrimEnd());
        Assert.DoesNotContain("\n", error.TrimEnd());
    }
}
