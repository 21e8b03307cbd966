using System.Globalization;
using Game.LevelTools;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Helpers.User;

/// <summary>
/// The best result of every won level, under its own preference key ("level_records"), never in the progress file:
/// <c>{"3":{"stars":2,"moves":7}, …}</c>. A value that is too long or not an object reads as no records at all; an
/// entry with a level, stars or moves out of range is dropped and the rest are kept. Records count only for levels
/// below the player's level (levels the player has won), so a stored record never gives stars for a level not played.
/// </summary>
public sealed class LevelRecords
{
    public const string PreferenceKey = "level_records";

    /// <summary>About thirty thousand records; a longer value is not read.</summary>
    public const int MaxChars = 1 << 20;

    public const int MaxLevel = UserProgress.MaxLevel;

    public const int MaxMoves = 1_000_000;

    private readonly Dictionary<int, LevelRecord> _records = new();

    public int Count => _records.Count;

    /// <summary>The best result of <paramref name="level"/> if it counts: a level below <paramref name="playerLevel"/>.</summary>
    public bool TryGet(int level, int playerLevel, out LevelRecord record)
    {
        record = default;
        return level < playerLevel && _records.TryGetValue(level, out record);
    }

    /// <summary>The stars of every level below <paramref name="playerLevel"/>.</summary>
    public int TotalStars(int playerLevel)
    {
        var total = 0;
        foreach (var (level, record) in _records)
        {
            if (level < playerLevel)
                total += record.Stars;
        }
        return total;
    }

    /// <summary>
    /// Keeps a win if it beats the stored one: the most stars and the fewest moves, each on its own.
    /// </summary>
    /// <returns>The result before this win (none for a first win), and whether anything improved.</returns>
    public bool Record(int level, int stars, int moves, out LevelRecord? previous)
    {
        previous = null;
        if (level is < 1 or > MaxLevel || stars is < 1 or > StarRating.MaxStars || moves is < 1 or > MaxMoves)
            return false;
        if (!_records.TryGetValue(level, out var old))
        {
            _records[level] = new LevelRecord(stars, moves);
            return true;
        }
        previous = old;
        var best = new LevelRecord(Math.Max(old.Stars, stars), Math.Min(old.Moves, moves));
        if (best == old)
            return false;
        _records[level] = best;
        return true;
    }

    /// <summary>Reads the stored records; <paramref name="dropped"/> counts the entries refused (-1: the whole value).</summary>
    public static LevelRecords Load(PreferenceStore store, out int dropped)
    {
        ArgumentNullException.ThrowIfNull(store);
        var records = new LevelRecords();
        dropped = 0;
        if (!PreferenceJson.TryReadObject(store, PreferenceKey, MaxChars, out var obj, out var present))
        {
            dropped = present ? -1 : 0;
            return records;
        }
        foreach (var property in obj.Properties())
        {
            if (!int.TryParse(property.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level is < 1 or > MaxLevel
                || property.Value is not JObject entry
                || !PreferenceJson.TryInt(entry["stars"], 1, StarRating.MaxStars, out var stars)
                || !PreferenceJson.TryInt(entry["moves"], 1, MaxMoves, out var moves))
            {
                dropped++;
                continue;
            }
            records._records[level] = new LevelRecord(stars, moves);
        }
        return records;
    }

    public void Save(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var levels = new List<int>(_records.Keys);
        levels.Sort();
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartObject();
            foreach (var level in levels)
            {
                var record = _records[level];
                writer.WritePropertyName(level.ToString(CultureInfo.InvariantCulture));
                writer.WriteStartObject();
                writer.WritePropertyName("stars");
                writer.WriteValue(record.Stars);
                writer.WritePropertyName("moves");
                writer.WriteValue(record.Moves);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        store.SetString(PreferenceKey, text.ToString());
    }
}
