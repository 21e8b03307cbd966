using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.Serialization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Level;

/// <summary>
/// One level record: the level number, the mechanics it includes in play order, and one content object per
/// mechanic. In JSON the content objects sit in "mechanic_contents" keyed by mechanic name; in memory they
/// are <see cref="MechanicContents"/>. <see cref="Serialize"/> and <see cref="Deserialize"/> move them between the two.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LevelContentData
{
    /// <summary>Level number, 1-based; -1 means the record has none.</summary>
    [JsonProperty("level", Order = 1)]
    [DefaultValue(-1)]
    public int Level = -1;

    [JsonProperty("mechanics", Order = 2)]
    public List<MechanicType> IncludedMechanics = new();

    public List<MechanicContentData> MechanicContents = new();

    [JsonProperty("mechanic_contents", Order = 3)]
    private Dictionary<string, object?> _dynamicMechanics = new(StringComparer.Ordinal);

    /// <summary>The merge layout of this record, if it has one.</summary>
    public MergeMechanicContent? MergeContent
    {
        get
        {
            foreach (var content in MechanicContents)
            {
                if (content is MergeMechanicContent merge)
                    return merge;
            }
            return null;
        }
    }

    /// <summary>Rebuilds the "mechanic_contents" map from <see cref="MechanicContents"/>; a later content of a type replaces an earlier one.</summary>
    public void Serialize()
    {
        _dynamicMechanics.Clear();
        foreach (var content in MechanicContents)
        {
            if (content is not null)
                _dynamicMechanics[content.Type.ToString()] = content;
        }
    }

    /// <summary>Rebuilds <see cref="MechanicContents"/> from the "mechanic_contents" map, then the map from the contents.</summary>
    /// <remarks>The map read from a file holds parsed JSON, and each piece links up to the root of its document: kept,
    /// the shipped level list would hold its whole parsed text (some 4 MB) for the rest of the session. Writing
    /// rebuilds the map from the contents anyway, so nothing that would be written is lost.</remarks>
    /// <exception cref="JsonException">A content object holds a value of the wrong kind.</exception>
    public void Deserialize()
    {
        MechanicContents = MechanicContentData.Deserialize(_dynamicMechanics);
        Serialize();
    }

    /// <summary>A record is valid when it lists no <see cref="MechanicType.None"/> and no mechanic twice. Contents are not looked at.</summary>
    public bool IsValid(out string error)
    {
        error = string.Empty;
        foreach (var mechanic in IncludedMechanics)
        {
            if (mechanic == MechanicType.None)
            {
                error = "mechanic none";
                return false;
            }
        }

        for (var i = 0; i < IncludedMechanics.Count; i++)
        {
            for (var j = i + 1; j < IncludedMechanics.Count; j++)
            {
                if (IncludedMechanics[i] == IncludedMechanics[j])
                {
                    error = "duplicate mechanic";
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>This record as JSON, after rebuilding its content map.</summary>
    /// <param name="skipDefaults">Leave out null members and members at their default, as the authoring tools write.</param>
    public string ToJson(bool indented = false, bool skipDefaults = false)
    {
        Serialize();
        return JsonConvert.SerializeObject(this, LevelJson.WriteSettings(indented, skipDefaults));
    }

    /// <summary>A level list (JSON array of records) after rebuilding every record's content map.</summary>
    public static string WriteList(IEnumerable<LevelContentData> levels, bool indented = true, bool skipDefaults = false)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var list = new List<LevelContentData>();
        foreach (var level in levels)
        {
            if (level is null)
                continue;
            level.Serialize();
            list.Add(level);
        }
        return JsonConvert.SerializeObject(list, LevelJson.WriteSettings(indented, skipDefaults));
    }

    /// <summary>Reads one level record and its content objects.</summary>
    public static bool TryRead(string? json, out LevelContentData? level, out string error)
    {
        level = null;
        if (!TryParseToken(json, "level record", out var token, out error))
            return false;
        if (token is not JObject obj)
        {
            error = "level record is not a JSON object";
            return false;
        }
        return TryReadRecord(obj, "level record", out level, out error);
    }

    /// <summary>
    /// Reads the layout of one level: a level record (its merge content and its level number) or a bare merge
    /// content (level -1), which must list its rings. Bad input gives false and a one-line error; nothing is thrown.
    /// </summary>
    public static bool TryReadLayout(string? json, out int level, [NotNullWhen(true)] out MergeMechanicContent? content, out string error)
    {
        level = -1;
        content = null;
        if (!TryParseToken(json, "the text", out var token, out error))
            return false;
        if (token is JArray)
        {
            error = "the text holds a level list; one level record is wanted";
            return false;
        }
        if (token is not JObject obj)
        {
            error = "the text is not a level record";
            return false;
        }

        MergeMechanicContent? read;
        if (obj.ContainsKey("ring_data"))
        {
            try
            {
                read = obj.ToObject<MergeMechanicContent>(LevelJson.Serializer);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                error = "the text is not a readable layout: " + e.Message;
                return false;
            }
        }
        else
        {
            if (!TryReadRecord(obj, "the level record", out var record, out error))
                return false;
            level = record!.Level;
            read = record.MergeContent;
            if (read is null)
            {
                error = "the record has no \"MergeMechanic\" content";
                return false;
            }
        }
        if (read?.RingData is null)
        {
            error = "the layout lists no rings (\"ring_data\" is missing)";
            return false;
        }
        foreach (var ring in read.RingData)
        {
            if (ring is null)
            {
                error = "the layout has an empty ring record";
                return false;
            }
        }
        content = read;
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Reads a level list: a JSON array of level records, each deserialized into its content objects, in the
    /// order of the text. Bad input gives false and an error text naming the fault; nothing is thrown.
    /// </summary>
    public static bool TryReadList(string? json, out List<LevelContentData> levels, out string error)
    {
        levels = new List<LevelContentData>();
        if (!TryParseToken(json, "level list", out var token, out error))
            return false;
        if (token is not JArray array)
        {
            error = "level list is not a JSON array";
            return false;
        }

        var read = new List<LevelContentData>(array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            var what = "level record " + i;
            if (array[i] is not JObject obj)
            {
                error = what + " is not a JSON object";
                return false;
            }
            if (!TryReadRecord(obj, what, out var level, out error))
                return false;
            read.Add(level!);
        }

        levels = read;
        return true;
    }

    /// <summary>Sorts by <see cref="Level"/> ascending, keeping the list order of equal levels.</summary>
    public static void SortByLevel(List<LevelContentData> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        // Insertion sort: stable, in place, and the lists are at most a few hundred records long.
        for (var i = 1; i < levels.Count; i++)
        {
            var item = levels[i];
            var j = i - 1;
            while (j >= 0 && levels[j].Level > item.Level)
            {
                levels[j + 1] = levels[j];
                j--;
            }
            levels[j + 1] = item;
        }
    }

    private static bool TryParseToken(string? json, string what, out JToken? token, out string error)
    {
        token = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = what + " is empty";
            return false;
        }

        try
        {
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None,
                MaxDepth = LevelJson.ReadSettings.MaxDepth,
            };
            token = JToken.ReadFrom(reader);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    error = what + " is not valid JSON: unexpected text after the end, line " + reader.LineNumber + ", position " + reader.LinePosition;
                    return false;
                }
            }
        }
        catch (JsonException e)
        {
            error = what + " is not valid JSON: " + e.Message;
            return false;
        }

        error = string.Empty;
        return true;
    }

    private static bool TryReadRecord(JObject obj, string what, out LevelContentData? level, out string error)
    {
        level = null;
        try
        {
            var read = obj.ToObject<LevelContentData>(LevelJson.Serializer);
            if (read is null)
            {
                error = what + " could not be read";
                return false;
            }
            read.Deserialize();
            level = read;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            error = what + " could not be read: " + e.Message;
            return false;
        }

        error = string.Empty;
        return true;
    }

    [OnDeserialized]
    private void OnDeserialized(StreamingContext context)
    {
        // An explicit null in the file must not leave a null list behind for the game to trip over.
        IncludedMechanics ??= new List<MechanicType>();
        _dynamicMechanics ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        MechanicContents ??= new List<MechanicContentData>();
    }
}
