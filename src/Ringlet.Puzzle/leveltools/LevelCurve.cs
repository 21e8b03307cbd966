using System.Globalization;
using System.Text;
using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>One level of a <see cref="LevelCurve"/>: what it holds and how hard it measured.</summary>
public sealed record LevelCurveRow
{
    public required int Level { get; init; }
    public required bool Proven { get; init; }
    public required int Rings { get; init; }
    public required int IcedRings { get; init; }
    public required int ClosedFingers { get; init; }
    public required EnvironmentType Sky { get; init; }

    /// <summary>-1 when the level was not proven.</summary>
    public required int MinMoves { get; init; }

    /// <summary><see cref="LevelLayout.Unlimited"/> for none; -1 when the level could not be laid out.</summary>
    public required int Budget { get; init; }

    public required int FirstMoves { get; init; }
    public required int DeadEndFirstMoves { get; init; }
    public required int WinningFirstMoves { get; init; }
    public required double DeadShare { get; init; }
    public required double UniformWinRate { get; init; }
    public required double GreedyWinRate { get; init; }

    /// <summary>Positions within the budget from which the level can still be won in time (-1 when not counted).</summary>
    public required int Positions { get; init; }

    public int Spare => MinMoves >= 0 && Budget != LevelLayout.Unlimited ? Budget - MinMoves : -1;
}

/// <summary>
/// The difficulty curve of a level list, one row per level in playing order, with where ice and closed fingers
/// first appear: the table `levels report` writes and the figures its chart draws.
/// </summary>
public sealed class LevelCurve
{
    public const string TableFileName = "curve.csv";
    public const string ChartFileName = "curve.png";

    private const string Header = "level,proven,rings,iced_rings,closed_fingers,sky,minimum_moves,budget,spare,first_moves," +
        "dead_end_first_moves,winning_first_moves,dead_state_share,uniform_novice_win_rate,greedy_novice_win_rate,positions";

    private LevelCurve(IReadOnlyList<LevelCurveRow> rows)
    {
        Rows = rows;
        FirstIceLevel = First(rows, row => row.IcedRings > 0);
        FirstClosedLevel = First(rows, row => row.ClosedFingers > 0);
    }

    public IReadOnlyList<LevelCurveRow> Rows { get; }

    /// <summary>The first level with an iced ring, or -1.</summary>
    public int FirstIceLevel { get; }

    /// <summary>The first level with a closed finger, or -1.</summary>
    public int FirstClosedLevel { get; }

    /// <summary>The curve of a list as the game plays it (<paramref name="ordered"/>) and its verdicts, in the same order.</summary>
    public static LevelCurve From(IReadOnlyList<LevelContentData> ordered, IReadOnlyList<LevelVerdict> verdicts)
    {
        ArgumentNullException.ThrowIfNull(ordered);
        ArgumentNullException.ThrowIfNull(verdicts);
        if (ordered.Count != verdicts.Count)
            throw new ArgumentException("Every record needs its verdict.", nameof(verdicts));
        var rows = new List<LevelCurveRow>(ordered.Count);
        for (var i = 0; i < ordered.Count; i++)
        {
            var content = ordered[i].MergeContent;
            var rings = content?.RingData ?? [];
            var iced = 0;
            foreach (var ring in rings)
            {
                if (ring?.RingSpeciality == RingSpeciality.iced)
                    iced++;
            }
            var measures = verdicts[i].Measures;
            rows.Add(new LevelCurveRow
            {
                Level = i + 1,
                Proven = verdicts[i].CanBeWon,
                Rings = rings.Count,
                IcedRings = iced,
                ClosedFingers = content?.ClosedFingers?.Distinct().Count() ?? 0,
                Sky = content?.EnvironmentType ?? EnvironmentType.ClearSky,
                MinMoves = measures?.MinMoves ?? -1,
                Budget = verdicts[i].Budget,
                FirstMoves = measures?.FirstMoves ?? -1,
                DeadEndFirstMoves = measures?.DeadEndFirstMoves ?? -1,
                WinningFirstMoves = measures?.WinningFirstMoves ?? -1,
                DeadShare = measures?.DeadShare ?? double.NaN,
                UniformWinRate = measures?.UniformWinRate ?? double.NaN,
                GreedyWinRate = measures?.GreedyWinRate ?? double.NaN,
                Positions = measures?.LivePositions ?? -1,
            });
        }
        return new LevelCurve(rows);
    }

    /// <summary>The table: a header line, then one line per level; shares as fractions, unknown figures left empty.</summary>
    public string ToCsv()
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var row in Rows)
        {
            text.Append(CultureInfo.InvariantCulture, $"{row.Level},{(row.Proven ? "yes" : "no")},{row.Rings},{row.IcedRings},{row.ClosedFingers},{row.Sky},")
                .Append(Count(row.MinMoves)).Append(',')
                .Append(row.Budget == LevelLayout.Unlimited ? "unlimited" : Count(row.Budget)).Append(',')
                .Append(Count(row.Spare)).Append(',')
                .Append(Count(row.FirstMoves)).Append(',')
                .Append(Count(row.DeadEndFirstMoves)).Append(',')
                .Append(Count(row.WinningFirstMoves)).Append(',')
                .Append(Share(row.DeadShare)).Append(',')
                .Append(Share(row.UniformWinRate)).Append(',')
                .Append(Share(row.GreedyWinRate)).Append(',')
                .Append(row.Positions.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Medians per quarter of the list, and where the mechanics begin: a few lines for a designer.</summary>
    public IEnumerable<string> Summary()
    {
        var count = Rows.Count;
        for (var quarter = 0; quarter < 4; quarter++)
        {
            var first = quarter * count / 4;
            var last = (quarter + 1) * count / 4;
            if (last <= first)
                continue;
            var rows = Rows.Skip(first).Take(last - first).ToList();
            yield return string.Format(CultureInfo.InvariantCulture,
                "levels {0}-{1}: rings {2}-{3}, minimum {4}, spare {5}, greedy novice {6:0}%, uniform novice {7:0}%, dead states {8:0}%, winning first moves {9}",
                first + 1, last, rows.Min(r => r.Rings), rows.Max(r => r.Rings), Median(rows, r => r.MinMoves), Median(rows, r => r.Spare),
                Median(rows, r => r.GreedyWinRate) * 100, Median(rows, r => r.UniformWinRate) * 100, Median(rows, r => r.DeadShare) * 100,
                Median(rows, r => r.WinningFirstMoves));
        }
        yield return $"ice first appears at level {Describe(FirstIceLevel)}, closed fingers at level {Describe(FirstClosedLevel)}";
    }

    private static string Describe(int level) => level < 0 ? "none" : level.ToString(CultureInfo.InvariantCulture);

    private static double Median(IReadOnlyList<LevelCurveRow> rows, Func<LevelCurveRow, double> value)
    {
        var known = rows.Select(value).Where(v => v >= 0 && !double.IsNaN(v)).OrderBy(v => v).ToList();
        if (known.Count == 0)
            return double.NaN;
        var middle = known.Count / 2;
        return known.Count % 2 == 1 ? known[middle] : (known[middle - 1] + known[middle]) / 2;
    }

    private static int First(IReadOnlyList<LevelCurveRow> rows, Func<LevelCurveRow, bool> test)
    {
        foreach (var row in rows)
        {
            if (test(row))
                return row.Level;
        }
        return -1;
    }

    private static string Count(int value) => value < 0 ? "" : value.ToString(CultureInfo.InvariantCulture);

    private static string Share(double value) => double.IsNaN(value) ? "" : value.ToString("0.000", CultureInfo.InvariantCulture);
}
