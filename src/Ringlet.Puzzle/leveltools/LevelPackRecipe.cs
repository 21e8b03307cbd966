using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// The recipe of the shipped level pack "level_contents_new": for every level number the generator's settings,
/// the seed that made it, and what its layout must measure up to. The curve: level 1 is the tap tutorial; rings
/// grow from four to sixteen–twenty; ice arrives at level <see cref="FirstIceLevel"/> and closed fingers at
/// <see cref="FirstClosedLevel"/>, each on a small easy level; the budget's spare moves shrink to two from level
/// <see cref="TightFrom"/>; the greedy novice's win rate falls from about all plays to a band around a third
/// after level 100, with a breather every seventh level; the sky changes every few levels. The recipe depends on
/// the level number only, so a shorter pack is the start of a longer one.
/// </summary>
public static class LevelPackRecipe
{
    /// <summary>The number of levels shipped.</summary>
    public const int ShippedCount = 210;

    /// <summary>Where the shipped list lives in the repository, relative to the game project.</summary>
    public const string ShippedPath = "Resources/Config/level_contents_new.json";

    /// <summary>The largest budget a level gets (the editor's move field goes up to 50).</summary>
    public const int MaxBudget = 50;

    public const int FirstIceLevel = 8;

    public const int FirstClosedLevel = 12;

    /// <summary>From this level on the budget leaves at most two moves spare.</summary>
    public const int TightFrom = 40;

    /// <summary>Every level past the start with a number divisible by this is a breather.</summary>
    public const int BreatherEvery = 7;

    /// <summary>Seeds apart between the starts of two levels' searches: more than a search ever tries.</summary>
    public const int SeedSpacing = 100_000;

    /// <summary>
    /// The seeds that made the shipped levels, level 1 first, as `levels pack` printed them. A level past the end
    /// of the table starts its search at <see cref="SeedSpacing"/> times its number, so that no two levels' searches
    /// meet (two levels with the same settings and seed would be the same level).
    /// </summary>
    internal static readonly int[] RecordedSeeds =
    [
        1036, 2026, 3071, 4037, 5010, 6012, 7024, 8005, 9005, 10015,
        11005, 12024, 13589, 14011, 15024, 16009, 17013, 18013, 19024, 20001,
        21056, 22071, 23002, 24093, 25208, 26001, 27309, 28005, 29013, 30317,
        31059, 32021, 33079, 34210, 35000, 36100, 37369, 38003, 39032, 40009,
        41007, 42006, 43009, 44036, 45027, 46033, 47008, 48017, 49033, 50001,
        51004, 52072, 53016, 54000, 55034, 56003, 5700147, 58091, 59031, 60078,
        61153, 62003, 63008, 64019, 65320, 66001, 67054, 68009, 69384, 70005,
        71004, 72296, 73062, 74003, 75013, 76049, 77001, 78062, 79024, 80028,
        81576, 82097, 83012, 84004, 85005, 86019, 87066, 88123, 89126, 90239,
        91007, 92046, 93064, 94349, 95005, 96006, 97260, 98011, 99276, 100044,
        101061, 102133, 103037, 104000, 105006, 106399, 107108, 108130, 109202, 110216,
        111080, 112000, 113157, 114611, 115006, 116026, 117315, 118165, 119001, 120011,
        121023, 122458, 123041, 124102, 125168, 126002, 127085, 128446, 129374, 130040,
        131083, 132161, 133020, 13401834, 135339, 136318, 13700152, 138077, 139296, 140048,
        141561, 14200797, 143023, 144191, 145025, 146987, 147008, 148284, 149267, 150002,
        151422, 152011, 153102, 154000, 155226, 156524, 157328, 158545, 159110, 160829,
        161002, 162238, 16300024, 164455, 165475, 166274, 16700652, 168010, 169970, 170861,
        171039, 17202006, 173108, 174399, 175104, 176602, 177184, 17809175, 17900871, 180299,
        18101606, 182092, 183298, 184986, 185973, 186437, 18702824, 188246, 189114, 19004327,
        19100910, 192201, 19300548, 19409528, 195004, 196015, 197638, 198001, 19901185, 200468,
        201023, 20200707, 203039, 204039, 20500188, 20608280, 207144, 20800565, 20904561, 210000,
    ];

    private static readonly EnvironmentType[] Skies = [EnvironmentType.ClearSky, EnvironmentType.PinkSky, EnvironmentType.BrownSky];

    // How many levels in a row share one sky, in turn.
    private static readonly int[] SkyRuns = [4, 3, 5, 3, 4, 5];

    private static readonly FingerType[] ClosedInTurn = [FingerType.Pinky3, FingerType.Index0, FingerType.Ring2, FingerType.Middle1];

    public static LevelRecipe For(int level)
    {
        if (level < 1)
            throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered from 1.");
        var seed = level <= RecordedSeeds.Length ? RecordedSeeds[level - 1] : level * SeedSpacing;
        if (level == 1)
        {
            // Two level-0 rings the tutorial points at, whose fusion cascades, then one more fusion: a win in two moves.
            return new LevelRecipe
            {
                Level = 1, Seed = seed, TargetRingLevel = 3, MoveCount = 4, MinRings = 4, MaxRings = 4,
                MinMoves = 2, MaxMoves = 2, Spare = SpareFor(1), Environment = Sky(1), Tutorial = true,
                MinNoviceRate = 0.9,
            };
        }

        var breather = IsBreather(level);
        var introduces = level is FirstIceLevel or FirstClosedLevel;
        var closed = breather ? [] : ClosedFor(level);
        var maxRings = breather ? Math.Max(6, RingsFor(level) - 4) : introduces ? 6 : RingsFor(level);
        // Three fingers hold eighteen rings at most: a closed finger leaves the others room to move.
        if (closed.Count > 0)
            maxRings = Math.Min(maxRings, 14);
        var minRings = maxRings - (maxRings >= 8 ? 2 : 1);
        // A breather is clearly easier than the levels around it; a level that shows a mechanic is easy outright.
        var (low, high) = introduces ? (level == FirstIceLevel ? 0.4 : 0.85, 1.0) : breather ? (Math.Min(0.9, NoviceCentre(level) + 0.3), 1.0) : NoviceBand(level);
        var iced = breather ? 0 : closed.Count > 0 ? Math.Min(1, IceFor(level)) : IceFor(level);
        // A novice who fuses whatever he can walks into ice locks: levels with ice sit lower on his curve.
        if (iced > 0 && !introduces && level <= 100)
            (low, high) = (Math.Max(0.25, low - 0.2), Math.Max(0.45, high - 0.2));
        return new LevelRecipe
        {
            Level = level,
            Seed = seed,
            TargetRingLevel = TargetFor(maxRings),
            MoveCount = (int)Math.Round(1.5 * maxRings),
            DivideChance = 0.75f,
            ClosedFingers = closed,
            // Ice and a closed finger together stay light: one iced ring.
            IcedRings = iced,
            Environment = Sky(level),
            MinRings = minRings,
            MaxRings = maxRings,
            MinMoves = Math.Max(2, maxRings / 2),
            MaxMoves = 30,
            Spare = SpareFor(level) + (level == FirstIceLevel ? 2 : 0),
            MinNoviceRate = low,
            MaxNoviceRate = high,
            Breather = breather,
            Introduces = introduces,
        };
    }

    /// <summary>The move budget for a level: its fewest moves plus the spare its place in the pack allows.</summary>
    public static int Budget(int minMoves, int level, bool breather = false)
    {
        if (minMoves < 0)
            throw new ArgumentOutOfRangeException(nameof(minMoves), minMoves, "A minimum number of moves cannot be negative.");
        return Math.Min(MaxBudget, minMoves + SpareFor(level));
    }

    public static bool IsBreather(int level) => level > FirstClosedLevel && level % BreatherEvery == 0;

    /// <summary>The spare moves: generous while the player learns, two at most from <see cref="TightFrom"/>.</summary>
    public static int SpareFor(int level) => level switch
    {
        1 => 3,
        < 10 => 4,
        < TightFrom => 3,
        _ => 2,
    };

    /// <summary>The greedy novice's win rate a level aims at: all plays at first, about a third from level 100.</summary>
    public static double NoviceCentre(int level) => level switch
    {
        <= 20 => 0.95 - 0.15 * Math.Max(0, level - 2) / 18.0,
        <= 100 => 0.80 - 0.45 * (level - 20) / 80.0,
        _ => 0.35,
    };

    public static (double Low, double High) NoviceBand(int level)
    {
        var centre = NoviceCentre(level);
        return level <= 100 ? (Math.Max(0, centre - 0.12), Math.Min(1, centre + 0.12)) : (0.25, 0.45);
    }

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

    // The most rings a level holds: five to ten while the mechanics arrive, then up to sixteen–twenty.
    private static int RingsFor(int level) => level switch
    {
        <= 4 => 5,
        <= 7 => 6,
        <= 15 => 7 + (level - 8) / 3,
        <= 40 => 9 + (level - 16) / 6,
        <= 80 => 13 + (level - 41) / 14,
        <= 130 => 16 + (level - 81) / 25,
        _ => 18 + (level - 131) / 40,
    };

    // A target high enough that the rings have room to spread over several levels.
    private static int TargetFor(int rings) => rings switch
    {
        <= 5 => 4,
        <= 8 => 5,
        <= 12 => 6,
        _ => 7,
    };

    private static IReadOnlyList<FingerType> ClosedFor(int level)
    {
        var closed = level switch
        {
            < FirstClosedLevel => false,
            FirstClosedLevel => true,
            < 60 => level % 5 == 2,
            < 120 => level % 4 == 1,
            _ => level % 3 == 0,
        };
        return closed ? [ClosedInTurn[level / 3 % ClosedInTurn.Length]] : [];
    }

    private static int IceFor(int level) => level switch
    {
        < FirstIceLevel => 0,
        FirstIceLevel => 1,
        < 50 => level % 3 == 2 ? 1 : 0,
        < 120 => level % 3 == 2 ? 1 : level % 5 == 4 ? 2 : 0,
        _ => level % 4 == 2 ? 2 : level % 2 == 1 ? 1 : 0,
    };
}
