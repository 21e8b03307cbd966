using System.Globalization;
using Helpers.User;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Helpers.Config;

/// <summary>
/// The remote values that override the configuration: one JSON object ("remote.json" in the configuration store)
/// mapping keys to values. The last document received is cached in the preference store and read at start, a
/// fresh one is fetched at start, and a key with no value (nothing arrived yet, or a value of the wrong kind) reads
/// as the caller's default. A text value may be given as a JSON string or as any JSON value (read back as its JSON text).
/// </summary>
public sealed class RemoteConfigService
{
    public const string DocumentName = "remote.json";

    /// <summary>Preference key of the cached document.</summary>
    public const string CacheKey = "remote_config";

    private readonly PreferenceStore? _cache;
    private Dictionary<string, JToken> _values = new(StringComparer.Ordinal);
    private HttpTextRequest? _request;

    /// <param name="cache">Where the last document is kept between runs; none keeps it in memory only.</param>
    public RemoteConfigService(PreferenceStore? cache = null)
    {
        _cache = cache;
        if (cache is not null)
            TrySetValues(cache.GetString(CacheKey));
    }

    /// <summary>The shared service of the world running on this thread, cached in its preference store.</summary>
    public static RemoteConfigService Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
            if (world.Slots.Find<RemoteConfigService>() is { } shared)
                return shared;
            var made = new RemoteConfigService(GamePreferences.For(world));
            world.Slots.Set(made);
            return made;
        }
    }

    /// <summary>True while a fetch is on its way.</summary>
    public bool IsFetching => _request is { IsDone: false };

    public int Count => _values.Count;

    internal HttpTextRequest? FetchRequest => _request;

    /// <summary>Fetches the document from <paramref name="url"/> on the process-wide runner; a failure keeps the values there are.</summary>
    public void Fetch(string url)
    {
        if (IsFetching)
            return;
        var request = new HttpTextRequest(url);
        _request = request;
        OrvoCoroutine.Instance.Coroutine(request.Send(OnFetched));
    }

    /// <summary>Takes a document (a JSON object); false, keeping the current values, for anything else.</summary>
    public bool TrySetValues(string? json)
    {
        if (!TryParseDocument(json, out var values))
            return false;
        _values = values;
        return true;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!TryGetNumber(key, out var value))
            return defaultValue;
        var single = (float)value;
        return float.IsFinite(single) ? single : defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!TryGetNumber(key, out var value))
            return defaultValue;
        // Only whole numbers in range: 2.5 or 1e12 is not an integer setting.
        if (value != Math.Floor(value) || value < int.MinValue || value > int.MaxValue)
            return defaultValue;
        return (int)value;
    }

    public string? Get(string key, string? defaultValue)
    {
        if (!TryGetValue(key, out var token))
            return defaultValue;
        return token.Type == JTokenType.String ? (string?)token : token.ToString(Formatting.None);
    }

    /// <summary>The value of <paramref name="key"/> as a number (a JSON number or a numeric text); false when there is none.</summary>
    public bool TryGetNumber(string key, out double value)
    {
        value = 0;
        if (!TryGetValue(key, out var token))
            return false;
        switch (token.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                // The explicit conversion also takes integers too large for 64 bits.
                value = (double)token;
                return true;
            case JTokenType.String:
                return double.TryParse((string?)token, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    private bool TryGetValue(string key, out JToken token)
    {
        if (key is not null && _values.TryGetValue(key, out token!) && token.Type is not (JTokenType.Null or JTokenType.Undefined))
            return true;
        token = null!;
        return false;
    }

    private void OnFetched(HttpTextResult result)
    {
        if (!result.IsSuccess)
        {
            LogManager.LogWarning(this, "Remote values failed! => " + result.Error);
            return;
        }
        if (!TryParseDocument(result.Text, out var values))
        {
            LogManager.LogWarning(this, "Remote values ignored: the document is not a JSON object.");
            return;
        }
        _values = values;
        _cache?.SetString(CacheKey, Serialize(values));
        LogManager.Log(this, "Remote values loaded from server!");
    }

    private static string Serialize(Dictionary<string, JToken> values)
    {
        var obj = new JObject();
        foreach (var (key, value) in values)
            obj[key] = value;
        return obj.ToString(Formatting.None);
    }

    private static bool TryParseDocument(string? json, out Dictionary<string, JToken> values)
    {
        values = new Dictionary<string, JToken>(StringComparer.Ordinal);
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
            foreach (var property in obj.Properties())
                values[property.Name] = property.Value;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
