using Game.Level;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Helpers.Config;

/// <summary>
/// Reading and writing of the configuration records and custom contents, as they come from the store, the
/// preference store and the shipped copies. Reading is lenient about keys and strict about kinds: anything
/// that is not a record of the asked type (invalid JSON, empty text, the literal null) is "no record", never an exception.
/// </summary>
public static class ConfigJson
{
    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MaxDepth = 64,
    };

    private static readonly JsonSerializerSettings WriteSettings = new()
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
    };

    /// <summary>A configuration file; null entries of its lists are dropped so the game never meets them.</summary>
    public static bool TryReadConfig(string? json, out ConfigData? config)
    {
        if (!TryDeserialize(json, out config) || config is null)
            return false;
        config.Mechanics?.RemoveAll(static m => m is null);
        config.NotificationDatas?.RemoveAll(static n => n is null);
        return true;
    }

    /// <summary>The file form of a configuration: the remote-only fields are never part of it.</summary>
    public static string WriteConfig(ConfigData config) => JsonConvert.SerializeObject(config, WriteSettings);

    /// <summary>
    /// A custom content: a level list (a JSON array of level records, each deserialized into its contents)
    /// or any other record type read field by field.
    /// </summary>
    public static bool TryRead<T>(string? json, out T? value) where T : class
    {
        value = null;
        if (typeof(T) == typeof(List<LevelContentData>))
        {
            if (!LevelContentData.TryReadList(json, out var levels, out _))
                return false;
            value = (T)(object)levels;
            return true;
        }
        if (typeof(T) == typeof(EconomyConfig))
        {
            if (!TryReadEconomy(json, out var economy))
                return false;
            value = (T)(object)economy;
            return true;
        }
        return TryDeserialize(json, out value) && value is not null;
    }

    /// <summary>An economy record, key by key within its bounds: one bad value never costs the others.</summary>
    private static bool TryReadEconomy(string? json, out EconomyConfig economy)
    {
        economy = new EconomyConfig();
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = 64,
            };
            if (JToken.ReadFrom(reader) is not JObject obj)
                return false;
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    return false;
            }
            EconomyConfig.Bounds.ReadJson(economy, obj);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static string Write<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        // Level records carry their contents in a map that must be rebuilt before writing.
        if (value is IEnumerable<LevelContentData> levels)
            return LevelContentData.WriteList(levels, indented: false);
        return JsonConvert.SerializeObject(value, WriteSettings);
    }

    private static bool TryDeserialize<T>(string? json, out T? value) where T : class
    {
        value = null;
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            value = JsonConvert.DeserializeObject<T>(json, ReadSettings);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException
                                      or OverflowException or InvalidOperationException)
        {
            value = null;
        }
        return value is not null;
    }
}
