using Game.Ring;
using Helpers.Config;
using Newtonsoft.Json;
using Ringlet.Engine;

namespace Helpers.User;

/// <summary>
/// What the statistics panel counts, kept under its own preference key ("player_statistics"): levels won (every
/// win, replays and daily puzzles included), fusions, the longest cascade of one move, and the hints and undos used.
/// Counts saturate instead of wrapping; a stored count out of range, or of the wrong kind, reads as 0.
/// </summary>
public sealed class PlayerStatistics
{
    public const string PreferenceKey = "player_statistics";

    public const int MaxChars = 4096;

    /// <summary>The largest count kept; further events leave it there.</summary>
    public const int MaxCount = 1_000_000_000;

    /// <summary>No move can fuse more rings than a finger holds.</summary>
    public const int MaxCascade = StackRules.FingerCapacity;

    public int LevelsWon { get; private set; }
    public int Fusions { get; private set; }
    public int LongestCascade { get; private set; }
    public int HintsUsed { get; private set; }
    public int UndosUsed { get; private set; }

    public void LevelWon() => LevelsWon = Add(LevelsWon, 1);

    /// <summary>A move has settled after <paramref name="fusions"/> fusions.</summary>
    public void MoveFused(int fusions)
    {
        if (fusions <= 0)
            return;
        Fusions = Add(Fusions, fusions);
        LongestCascade = Math.Max(LongestCascade, Math.Min(fusions, MaxCascade));
    }

    public void HintUsed() => HintsUsed = Add(HintsUsed, 1);

    public void UndoUsed() => UndosUsed = Add(UndosUsed, 1);

    private static int Add(int count, int more) => (int)Math.Min(MaxCount, (long)count + more);

    /// <summary>Each count with its range and default (0), read key by key like every number from outside.</summary>
    public static readonly ValueBounds<PlayerStatistics> Bounds = new ValueBounds<PlayerStatistics>(PreferenceKey)
        .Int("levels_won", 0, MaxCount, 0, s => s.LevelsWon, (s, v) => s.LevelsWon = v)
        .Int("fusions", 0, MaxCount, 0, s => s.Fusions, (s, v) => s.Fusions = v)
        .Int("longest_cascade", 0, MaxCascade, 0, s => s.LongestCascade, (s, v) => s.LongestCascade = v)
        .Int("hints_used", 0, MaxCount, 0, s => s.HintsUsed, (s, v) => s.HintsUsed = v)
        .Int("undos_used", 0, MaxCount, 0, s => s.UndosUsed, (s, v) => s.UndosUsed = v);

    /// <summary>
    /// The stored counts; a count out of range reads as 0 and is named in the log by the bounds. <paramref name="refused"/>:
    /// something was stored that is not a record at all.
    /// </summary>
    public static PlayerStatistics Load(PreferenceStore store, out bool refused)
    {
        ArgumentNullException.ThrowIfNull(store);
        var statistics = new PlayerStatistics();
        refused = false;
        if (!PreferenceJson.TryReadObject(store, PreferenceKey, MaxChars, out var obj, out var present))
        {
            refused = present;
            return statistics;
        }
        Bounds.ReadJson(statistics, obj);
        return statistics;
    }

    public void Save(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartObject();
            Write("levels_won", LevelsWon);
            Write("fusions", Fusions);
            Write("longest_cascade", LongestCascade);
            Write("hints_used", HintsUsed);
            Write("undos_used", UndosUsed);
            writer.WriteEndObject();

            void Write(string key, int value)
            {
                writer.WritePropertyName(key);
                writer.WriteValue(value);
            }
        }
        store.SetString(PreferenceKey, text.ToString());
    }
}
