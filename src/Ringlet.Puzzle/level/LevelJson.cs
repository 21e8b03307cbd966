using Newtonsoft.Json;

namespace Game.Level;

/// <summary>Serializer settings shared by the level record readers and writers.</summary>
internal static class LevelJson
{
    /// <summary>
    /// Lenient reading: unknown keys are ignored, members are replaced rather than appended to, and texts
    /// stay texts (no date guessing inside content objects).
    /// </summary>
    public static readonly JsonSerializerSettings ReadSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MaxDepth = 64,
    };

    public static readonly JsonSerializer Serializer = JsonSerializer.Create(ReadSettings);

    public static JsonSerializerSettings WriteSettings(bool indented, bool skipDefaults) => new()
    {
        Formatting = indented ? Formatting.Indented : Formatting.None,
        NullValueHandling = skipDefaults ? NullValueHandling.Ignore : NullValueHandling.Include,
        DefaultValueHandling = skipDefaults ? DefaultValueHandling.Ignore : DefaultValueHandling.Include,
    };
}
