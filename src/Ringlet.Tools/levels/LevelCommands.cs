using System.Globalization;
using Game.Level;
using Game.LevelTools;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Tools;

/// <summary>
/// The level commands of the program: `levels generate`, `levels verify FILE`, `levels report FILE --out DIR`,
/// `levels pack` and `levels daily`. Each writes its results to <c>output</c>, its complaints to <c>error</c>, and
/// returns the exit code. A user's mistake (a missing file, a broken list, a bad setting) gets one clear line, never
/// a stack trace.
/// </summary>
public static class LevelCommands
{
    public const int Success = 0;
    public const int Failure = 1;

    /// <summary>
    /// Generates one level and prints it as a level record (JSON). <paramref name="closed"/> names fingers by name
    /// (letter case ignored) or number 0-3; <paramref name="budget"/> is the move limit written into the record
    /// (none: unlimited).
    /// </summary>
    public static int Generate(int target, int min, int moves, float chance, int seed, IReadOnlyList<string>? closed,
        TextWriter output, TextWriter error, int level = 1, int? budget = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        const string command = "levels generate";
        if (target > StackRules.MaxRingLevel)
            return Fail(error, command, $"the target {target} is above the highest ring level, {StackRules.MaxRingLevel}");
        if (target <= min)
            return Fail(error, command, $"nothing to generate: the target ({target}) must be above the minimum ({min})");
        if (min < 0)
            return Fail(error, command, $"the minimum ring level cannot be negative ({min})");
        if (moves < 0)
            return Fail(error, command, $"the number of inverse steps cannot be negative ({moves})");
        if (!(chance >= 0f && chance <= 1f))
            return Fail(error, command, "the divide chance is a probability from 0 to 1, not " + chance.ToString(CultureInfo.InvariantCulture));
        if (budget is < 0)
            return Fail(error, command, $"the move budget cannot be negative ({budget})");

        var closedFingers = new List<FingerType>();
        foreach (var name in closed ?? [])
        {
            if (!TryParseFinger(name, out var finger))
                return Fail(error, command, $"'{name}' is not a finger (Index0, Middle1, Ring2, Pinky3, or 0 to 3)");
            if (!closedFingers.Contains(finger))
                closedFingers.Add(finger);
        }
        if (closedFingers.Count == StackRules.FingerCount)
            return Fail(error, command, "nothing to generate: every finger is closed");

        var generator = new LevelGenerator
        {
            TargetRingLevel = target,
            MinRingLevel = min,
            MoveCount = moves,
            DivideChance = chance,
            ClosedFingers = closedFingers,
        };
        var fingers = generator.Generate(new SeededRandom(seed));
        if (fingers is null)
            return Fail(error, command, "nothing was generated with these settings");

        var content = generator.ToContent(fingers);
        content.NumberOfMoves = budget ?? MergeMechanicContent.UnlimitedMoves;
        var record = new LevelContentData
        {
            Level = level,
            IncludedMechanics = [MechanicType.MergeMechanic],
            MechanicContents = [content],
        };
        output.WriteLine(record.ToJson(indented: true));

        foreach (var finger in fingers)
        {
            if (finger.Rings.Count > StackRules.FingerCapacity)
                error.WriteLine($"{command}: warning: {finger.FingerType} holds {finger.Rings.Count} rings, more than the {StackRules.FingerCapacity} a finger takes; the game cannot play this layout");
        }
        if (content.RingData!.Count == 1)
            error.WriteLine($"{command}: warning: a single ring is already its own target, and the game tests for success only after a fusion: this level can never be won");
        return Success;
    }

    /// <summary>
    /// Checks every level of a level list: prints its fewest moves, its budget and how hard it is (dead-end and
    /// winning first moves, dead states, novice win rates), and fails naming every level that is not proven
    /// winnable within its budget. The levels are checked side by side on every core.
    /// </summary>
    public static int Verify(string file, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        const string command = "levels verify";
        if (!TryCheckList(command, file, error, out _, out var verdicts))
            return Failure;

        var failed = new List<string>();
        foreach (var verdict in verdicts)
        {
            output.WriteLine(verdict.Line);
            if (!verdict.CanBeWon)
                failed.Add(verdict.Name);
        }
        if (failed.Count == 0)
        {
            output.WriteLine($"{verdicts.Length} levels: every level can be won within its budget");
            return Success;
        }
        error.WriteLine($"{command}: {failed.Count} of {verdicts.Length} levels are not shown winnable within their budgets: {string.Join(", ", failed)}");
        return Failure;
    }

    /// <summary>
    /// Measures every level of a list as <see cref="Verify"/> does and writes the curve to <paramref name="outDir"/>:
    /// "curve.csv", one row per level, and "curve.png", a chart of the fewest moves, the budget, the novices' win
    /// rates and the dead states against the level number, marking where ice and closed fingers begin.
    /// </summary>
    public static int Report(string file, string outDir, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        const string command = "levels report";
        if (string.IsNullOrWhiteSpace(outDir))
            return Fail(error, command, "name the folder to write the report to (--out DIR)");
        if (File.Exists(outDir))
            return Fail(error, command, $"{outDir} is a file, not a folder");
        if (!TryCheckList(command, file, error, out var ordered, out var verdicts))
            return Failure;

        var curve = LevelCurve.From(ordered, verdicts);
        var csvPath = Path.Combine(outDir, LevelCurve.TableFileName);
        var pngPath = Path.Combine(outDir, LevelCurve.ChartFileName);
        try
        {
            Directory.CreateDirectory(outDir);
            AtomicFile.WriteAllText(csvPath, curve.ToCsv());
            AtomicFile.WriteAllBytes(pngPath, LevelCurveChart.Render(curve));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(error, command, $"cannot write to {outDir}: {e.Message}");
        }
        foreach (var line in curve.Summary())
            output.WriteLine(line);
        output.WriteLine($"wrote {curve.Rows.Count} levels to {csvPath} and {pngPath}");
        var unproven = curve.Rows.Count(row => !row.Proven);
        if (unproven == 0)
            return Success;
        error.WriteLine($"{command}: {unproven} of {curve.Rows.Count} levels are not shown winnable within their budgets (see the table)");
        return Failure;
    }

    /// <summary>Reads a level list and checks every level; false after one clear line on <paramref name="error"/>.</summary>
    private static bool TryCheckList(string command, string file, TextWriter error, out List<LevelContentData> ordered, out LevelVerdict[] verdicts)
    {
        ordered = [];
        verdicts = [];
        if (string.IsNullOrWhiteSpace(file))
            return Refuse(error, command, "name the level list to check");
        if (Directory.Exists(file))
            return Refuse(error, command, $"{file} is a folder, not a level list");
        if (!File.Exists(file))
            return Refuse(error, command, $"no such file: {file}");

        if (!DataFile.TryReadAllText(file, DataFile.SmallFileLimit, out var text, out var problem))
            return Refuse(error, command, $"cannot read {file}: {problem}");
        if (!LevelContentData.TryReadList(text, out var levels, out var readError))
            return Refuse(error, command, $"{file}: {readError}");
        if (levels.Count == 0)
            return Refuse(error, command, $"{file} holds no levels");

        // The game plays the list sorted by level number; the first record is the one the tutorial runs on.
        ordered = new List<LevelContentData>(levels);
        LevelContentData.SortByLevel(ordered);
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].Level != i + 1)
            {
                error.WriteLine($"{command}: warning: the levels are not numbered 1 to {ordered.Count} without gaps; the game plays them by position");
                break;
            }
        }
        var names = new List<string>(ordered.Count);
        foreach (var record in ordered)
            names.Add(record.Level == -1 ? "record " + (levels.IndexOf(record) + 1) : "level " + record.Level);
        verdicts = LevelVerifier.CheckAll(ordered, names);
        return true;
    }

    /// <summary>Builds the first <paramref name="count"/> levels of the shipped recipe and writes them as a level list.</summary>
    public static int Pack(int count, string outPath, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        const string command = "levels pack";
        if (count < 1)
            return Fail(error, command, $"a pack holds at least one level, not {count}");
        if (string.IsNullOrWhiteSpace(outPath))
            return Fail(error, command, "name the file to write");
        if (Directory.Exists(outPath))
            return Fail(error, command, $"{outPath} is a folder");

        List<PackedLevel> levels;
        try
        {
            levels = new LevelPacker().Build(count);
        }
        catch (InvalidOperationException e)
        {
            return Fail(error, command, e.Message);
        }

        foreach (var packed in levels)
        {
            var recipe = packed.Recipe;
            var content = packed.Record.MergeContent!;
            var iced = 0;
            foreach (var ring in content.RingData!)
            {
                if (ring.RingSpeciality == RingSpeciality.iced)
                    iced++;
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "level {0}: seed {1}, target {2}, {3} rings, {4} iced, closed [{5}], {6}, minimum {7}, budget {8}{9}",
                recipe.Level, packed.Seed, recipe.TargetRingLevel, content.RingData.Count, iced,
                string.Join(", ", content.ClosedFingers!), content.EnvironmentType, packed.MinMoves, packed.Budget,
                recipe.Breather ? " (breather)" : recipe.Tutorial ? " (tutorial)" : ""));
            if (packed.Seed != recipe.Seed)
                error.WriteLine($"{command}: note: level {recipe.Level}: the recorded seed {recipe.Seed} no longer passes; seed {packed.Seed} was used (record it in {nameof(LevelPackRecipe)})");
        }

        try
        {
            AtomicFile.WriteAllText(outPath, ToListText(levels));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(error, command, $"cannot write {outPath}: {e.Message}");
        }
        output.WriteLine($"wrote {levels.Count} levels to {outPath}");
        return Success;
    }

    /// <summary>
    /// Prints the daily level of a date (yyyy-MM-dd, UTC calendar day) as its level record, the same bytes every
    /// time; its seed, minimum and budget go to <paramref name="error"/> as a note.
    /// </summary>
    public static int Daily(string? date, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        const string command = "levels daily";
        if (!DailyPuzzle.TryParseDate(date?.Trim(), out var day))
            return Fail(error, command, $"'{date}' is not a calendar date in the form yyyy-MM-dd");

        var daily = DailyPuzzle.Build(day, new LevelPacker());
        if (daily is null)
            return Fail(error, command, $"no seed of the {DailyPuzzle.SeedTries} tried for {DailyPuzzle.FormatDate(day)} gives a proven level");
        output.Write(daily.Record.ToJson(indented: true).ReplaceLineEndings("\n") + "\n");
        error.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} ({2}): seed {3}, minimum {4} moves, budget {5}",
            command, DailyPuzzle.FormatDate(day), day.DayOfWeek, daily.Seed, daily.MinMoves, daily.Budget));
        return Success;
    }

    /// <summary>The level list text the pack writes: indented, "\n" line ends on every system, a final line end.</summary>
    internal static string ToListText(IReadOnlyList<PackedLevel> levels)
    {
        var records = new List<LevelContentData>(levels.Count);
        foreach (var packed in levels)
            records.Add(packed.Record);
        return LevelContentData.WriteList(records, indented: true).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>A finger by its name (letter case ignored) or its number.</summary>
    public static bool TryParseFinger(string? text, out FingerType finger)
    {
        finger = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        text = text.Trim();
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            if (number >= StackRules.FingerCount)
                return false;
            finger = (FingerType)number;
            return true;
        }
        foreach (var type in Enum.GetValues<FingerType>())
        {
            if (string.Equals(type.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                finger = type;
                return true;
            }
        }
        return false;
    }

    private static bool Refuse(TextWriter error, string command, string message)
    {
        error.WriteLine($"{command}: {message}");
        return false;
    }

    private static int Fail(TextWriter error, string command, string message)
    {
        error.WriteLine($"{command}: {message}");
        return Failure;
    }
}
