using System.Globalization;
using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// One extra level a day, the same for everyone on a calendar date (UTC): the generator run from a seed derived from
/// the date, with settings that grow harder from Monday to Sunday, and offered only once the solver has proven it
/// winnable within its budget. The seeds after the date's own are tried in order until one proves. The same date
/// always gives the same record.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>Seeds tried for one date, the date's own first.</summary>
    public const int SeedTries = 32;

    /// <summary>The day the daily puzzle began; no streak reaches back before it.</summary>
    public static readonly DateOnly FirstDay = new(2026, 12, 1);

    /// <summary>The text form of a date everywhere the daily puzzle reads or writes one.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    private static readonly EnvironmentType[] Skies = [EnvironmentType.ClearSky, EnvironmentType.PinkSky, EnvironmentType.BrownSky];

    // Monday first: the target ring, the rings the layout holds, the fewest moves it may take, its ice, whether a
    // finger is closed, and the pack level whose move margin it gets.
    private static readonly (int Target, int MinRings, int MaxRings, int MinMoves, int Ice, bool Closed, int MarginLevel)[] Week =
    [
        (4, 5, 6, 3, 0, false, 11),
        (5, 6, 7, 4, 0, false, 25),
        (5, 7, 8, 4, 1, false, 45),
        (6, 8, 9, 5, 1, true, 65),
        (6, 9, 10, 5, 1, false, 85),
        (6, 9, 10, 5, 2, true, 105),
        (7, 10, 11, 6, 2, true, 125),
    ];

    /// <summary>The date's first seed: its day number spread over the seed range (below 2^30, so the tries never wrap).</summary>
    public static int SeedFor(DateOnly date) => (int)(unchecked((uint)date.DayNumber * 2654435761u) >> 2);

    /// <summary>The level number a daily record carries: the date as yyyymmdd, so a record names its own day.</summary>
    public static int RecordNumber(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>0 for Monday to 6 for Sunday.</summary>
    public static int WeekdayIndex(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;

    /// <summary>The generator's settings and the tests the layout must pass on this date.</summary>
    public static LevelRecipe RecipeFor(DateOnly date)
    {
        var day = Week[WeekdayIndex(date)];
        return new LevelRecipe
        {
            Level = day.MarginLevel,
            Seed = SeedFor(date),
            TargetRingLevel = day.Target,
            MoveCount = (int)Math.Round(1.5 * day.MaxRings),
            MinRings = day.MinRings,
            MaxRings = day.MaxRings,
            MinMoves = day.MinMoves,
            MaxMoves = 12,
            IcedRings = day.Ice,
            // The closed finger moves round with the days, so no two weeks in a row look alike.
            ClosedFingers = day.Closed ? [(FingerType)(date.DayNumber / 7 % StackRules.FingerCount)] : [],
            Environment = Skies[date.DayNumber % Skies.Length],
        };
    }

    /// <summary>The proven daily level of <paramref name="date"/>; none when no seed of the few tried proves.</summary>
    public static DailyLevel? Build(DateOnly date, LevelPacker packer)
    {
        ArgumentNullException.ThrowIfNull(packer);
        var recipe = RecipeFor(date);
        for (var i = 0; i < SeedTries; i++)
        {
            if (packer.TryPack(recipe, recipe.Seed + i) is not { } packed)
                continue;
            packed.Record.Level = RecordNumber(date);
            return new DailyLevel(date, packed.Record, packed.Seed, packed.MinMoves, packed.Budget);
        }
        return null;
    }

    /// <summary>A date in the form yyyy-MM-dd that names a real calendar day.</summary>
    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    public static string FormatDate(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);
}

/// <summary>The daily level of one date: its record, the seed that made it, its proven minimum and its budget.</summary>
public sealed record DailyLevel(DateOnly Date, LevelContentData Record, int Seed, int MinMoves, int Budget);
