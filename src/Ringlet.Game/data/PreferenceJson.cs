using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Helpers.User;

/// <summary>
/// Reading of the game's own records in the preference store: a value is taken only when it is short enough
/// (<paramref name="maxChars"/>), parses as one JSON object within a small nesting depth, and then field by field;
/// anything else reads as "no record" and the caller falls back to its defaults.
/// </summary>
internal static class PreferenceJson
{
    private const int MaxDepth = 8;

    /// <summary>The value under <paramref name="key"/> as a JSON object; false when missing, too long or not an object.</summary>
    /// <param name="present">Whether the store held anything under the key (a refusal is worth a log line, a missing key is not).</param>
    public static bool TryReadObject(PreferenceStore store, string key, int maxChars, out JObject value, out bool present)
    {
        value = null!;
        var text = store.GetString(key);
        present = text.Length > 0;
        if (!present || text.Length > maxChars)
            return false;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                MaxDepth = MaxDepth,
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            if (JToken.ReadFrom(reader) is not JObject obj || reader.Read())
                return false; // not an object, or something after it
            value = obj;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>An integer field within [<paramref name="min"/>, <paramref name="max"/>]; false for any other kind or value.</summary>
    public static bool TryInt(JToken? token, long min, long max, out int value)
    {
        value = 0;
        if (token is not JValue { Type: JTokenType.Integer } number)
            return false;
        // A number too large for 64 bits arrives as a big integer: out of range either way.
        if (number.Value is not long n || n < min || n > max)
            return false;
        value = (int)n;
        return true;
    }
}
