using Helpers.Config;
using Newtonsoft.Json;
using Ringlet.Engine;

namespace Helpers.Ads;

/// <summary>
/// What the player has bought, kept in the preference store under "purchases": only "No Ads" so far. A purchase
/// counts only as the literal JSON true; anything else stored there (a number, a text, a damaged record) is no
/// purchase, so a bad value never gives "No Ads" away.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed record PurchaseRecord
{
    public const string PreferenceKey = "purchases";

    [JsonProperty("no_ads")]
    [JsonConverter(typeof(OnlyTrueIsTrue))]
    public bool NoAds { get; init; }

    /// <summary>The stored record; nothing bought when nothing readable is stored.</summary>
    public static PurchaseRecord Load(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return ConfigJson.TryRead<PurchaseRecord>(store.GetString(PreferenceKey), out var value) && value is not null
            ? value
            : new PurchaseRecord();
    }

    /// <summary>Writes the record (the store saves at once).</summary>
    public void Save(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(PreferenceKey, ConfigJson.Write(this));
    }

    private sealed class OnlyTrueIsTrue : JsonConverter<bool>
    {
        public override bool ReadJson(JsonReader reader, Type objectType, bool existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            var isTrue = reader.TokenType == JsonToken.Boolean && reader.Value is true;
            reader.Skip();
            return isTrue;
        }

        public override void WriteJson(JsonWriter writer, bool value, JsonSerializer serializer) => writer.WriteValue(value);
    }
}
