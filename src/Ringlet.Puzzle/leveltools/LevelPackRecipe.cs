using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// The recipe of the shipped level pack "level_contents_new": for every level number the generator's settings,
/// the seed that made it, and the tests its layout must pass. Levels grow slowly in target, rings, ice and closed
/// fingers, with an easy "breather" every tenth level; the sky changes every few levels. The recipe depends on the
/// level number only, so a shorter pack is the start of a longer one.
/// </summary>
public static class LevelPackRecipe
{
    /// <summary>The number of levels shipped.</summary>
    public const int ShippedCount = 150;

    /// <summary>Where the shipped list lives in the repository, relative to the game project.</summary>
    public const string ShippedPath = "Resources/Config/level_contents_new.json";

    /// <summary>The largest budget a level gets (the editor's move field goes up to 50).</summary>
    public const int MaxBudget = 50;

    /// <summary>
    /// The seeds that made the shipped levels, level 1 first, as `levels pack` printed them. A level past the end
    /// of the table starts its search at 1000 times its number.
    /// </summary>
    internal static readonly int[] RecordedSeeds =
    [
        1036, 2000, 3026, 4032, 5003, 6050, 7024, 8022, 9011, 10015, 11000, 12003,
        13001, 14005, 15001, 16003, 17017, 18003, 19005, 20004, 21008, 22001, 23005, 24004,
        25001, 26009, 27001, 28005, 29004, 30013, 31025, 32003, 33002, 34003, 35000, 36000,
        37003, 38002, 39000, 40012, 41000, 42000, 43001, 44000, 45001, 46000, 47012, 48001,
        49006, 50000, 51002, 52023, 53000, 54003, 55010, 56001, 57000, 58012, 59009, 60000,
        61001, 62004, 63001, 64011, 65008, 66005, 67014, 68000, 69001, 70006, 71003, 72002,
        73003, 74001, 75000, 76000, 77005, 78001, 79004, 80003, 81002, 82013, 83010, 84004,
        85006, 86001, 87004, 88002, 89001, 90012, 91000, 92014, 93003, 94001, 95003, 96001,
        97003, 98012, 99001, 100000, 101003, 102000, 103014, 104000, 105001, 106000, 107000, 108001,
        109002, 110000, 111008, 112000, 113003, 114000, 115021, 116003, 117000, 118002, 119000, 120005,
        121002, 122002, 123004, 124001, 125010, 126002, 127002, 128001, 129000, 130002, 131002, 132000,
        133003, 134000, 135002, 136004, 137005, 138003, 139005, 140003, 141009, 142000, 143000, 144000,
        145005, 146003, 147000, 148008, 149003, 150000,
    ];

    private static readonly EnvironmentType[] Skies = [EnvironmentType.ClearSky, EnvironmentType.PinkSky, EnvironmentType.BrownSky];

    // How many levels in a row share one sky, in turn.
    private static readonly int[] SkyRuns = [4, 3, 5, 3, 4, 5];

    private static readonly FingerType[] ClosedInTurn = [FingerType.Pinky3, FingerType.Index0, FingerType.Ring2, FingerType.Middle1];

    public static LevelRecipe For(int level)
    {
        if (level < 1)
            throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered from 1.");
        var seed = level <= RecordedSeeds.Length ? RecordedSeeds[level - 1] : level * 1000;
        if (level == 1)
        {
            // Two level-0 rings the tutorial points at, whose fusion cascades, then one more fusion: a win in two moves.
            return new LevelRecipe
            {
                Level = 1, Seed = seed, TargetRingLevel = 3, MoveCount = 4, MinRings = 4, MaxRings = 4,
                MinMoves = 2, MaxMoves = 2, Environment = Sky(1), Tutorial = true,
            };
        }

        var breather = IsBreather(level);
        var maxRings = RingsFor(level);
        if (breather)
            maxRings = Math.Max(4, maxRings - 3);
        var minRings = maxRings >= 8 ? maxRings - 2 : Math.Max(3, maxRings - 1);
        var target = maxRings <= 4 ? 3 : maxRings <= 6 ? 4 : maxRings <= 8 ? 5 : maxRings <= 10 ? 6 : 7;
        // Now and then a higher target: the same number of rings spread over more levels.
        if (!breather && level % 7 == 3 && target < 7)
            target++;

        return new LevelRecipe
        {
            Level = level,
            Seed = seed,
            TargetRingLevel = target,
            MoveCount = (int)Math.Round(1.5 * maxRings),
            ClosedFingers = breather ? [] : ClosedFor(level),
            IcedRings = breather ? 0 : IceFor(level),
            Environment = Sky(level),
            MinRings = minRings,
            MaxRings = maxRings,
            MinMoves = breather ? (level < 50 ? 2 : 3) : MinMovesFor(level),
            // A cap that rises with the level keeps one very long level from standing out among its neighbours.
            MaxMoves = Math.Min(12, 4 + level / 12),
            Breather = breather,
        };
    }

    /// <summary>
    /// The move budget for a level: its fewest moves plus a margin that starts as large as the minimum itself and
    /// shrinks slowly to about a third of it; breathers get two moves more.
    /// </summary>
    public static int Budget(int minMoves, int level, bool breather = false)
    {
        if (minMoves < 0)
            throw new ArgumentOutOfRangeException(nameof(minMoves), minMoves, "A minimum number of moves cannot be negative.");
        var progress = Math.Clamp(level, 1, ShippedCount);
        var share = 1.0 - 0.65 * (progress - 1) / (ShippedCount - 1);
        var margin = (int)Math.Ceiling(minMoves * share) + 1 + (breather ? 2 : 0);
        return Math.Min(MaxBudget, minMoves + margin);
    }

    public static bool IsBreather(int level) => level > 1 && level % 10 == 0;

    public static EnvironmentType Sky(int level)
    {
        var run = 0;
        var first = 1;
        while (true)
        {
            var length = SkyRuns[run % SkyRuns.Length];
            if (level < first + length)
                return Skies[run % Skies.Length];
            first += length;
            run++;
        }
    }

    // The most rings a level holds: quick growth at first, then slower, and at most eleven, which keeps proving a
    // level in milliseconds.
    private static int RingsFor(int level) => level switch
    {
        <= 4 => 4,
        <= 9 => 5,
        <= 17 => 6,
        <= 28 => 7,
        <= 44 => 8,
        <= 66 => 9,
        <= 119 => 10,
        _ => 11,
    };

    private static int MinMovesFor(int level) => level switch
    {
        < 5 => 2,
        < 15 => 3,
        < 40 => 4,
        < 80 => 5,
        _ => 6,
    };

    private static IReadOnlyList<FingerType> ClosedFor(int level)
    {
        var closed = level switch
        {
            < 14 => false,
            < 50 => level % 6 == 2,
            < 100 => level % 4 == 1,
            _ => level % 3 == 0,
        };
        return closed ? [ClosedInTurn[level / 3 % ClosedInTurn.Length]] : [];
    }

    private static int IceFor(int level) => level switch
    {
        < 21 => 0,
        < 50 => level % 3 == 0 ? 1 : 0,
        < 100 => level % 3 == 0 ? 1 : level % 5 == 1 ? 2 : 0,
        _ => level % 4 == 0 ? 3 : level % 2 == 0 ? 2 : level % 3 == 0 ? 1 : 0,
    };
}
