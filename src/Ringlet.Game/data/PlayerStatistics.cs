using Game.Ring;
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

    /// <summary>The stored counts; <paramref name="refused"/> names the first value that could not be taken (none: all read).</summary>
    public static PlayerStatistics Load(PreferenceStore store, out string? refused)
    {
        ArgumentNullException.ThrowIfNull(store);
        var statistics = new PlayerStatistics();
        refused = null;
        if (!PreferenceJson.TryReadObject(store, PreferenceKey, MaxChars, out var obj, out var present))
        {
            refused = present ? PreferenceKey : null;
            return statistics;
        }
        string? first = null;
        statistics.LevelsWon = Read(obj, "levels_won", MaxCount, ref first);
        statistics.Fusions = Read(obj, "fusions", MaxCount, ref first);
        statistics.LongestCascade = Read(obj, "longest_cascade", MaxCascade, ref first);
        statistics.HintsUsed = Read(obj, "hints_used", MaxCount, ref first);
        statistics.UndosUsed = Read(obj, "undos_used", MaxCount, ref first);
        refused = first;
        return statistics;
    }

    /// <summary>A missing count is 0; a count out of range is 0 too, and the first such key is remembered.</summary>
    private static int Read(Newtonsoft.Json.Linq.JObject obj, string key, int max, ref string? refused)
    {
        var token = obj[key];
        if (token is null)
            return 0;
        if (PreferenceJson.TryInt(token, 0, max, out var value))
            return value;
        refused ??= PreferenceKey + "." + key;
        return 0;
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
