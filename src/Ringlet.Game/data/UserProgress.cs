using System.Runtime.Serialization;
using Game.Level;
using Helpers.Config;
using Newtonsoft.Json;

namespace Helpers.User;

/// <summary>The player's saved progress, stored as compact JSON inside the progress file.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class UserProgress
{
    private static readonly JsonSerializerSettings WriteSettings = new()
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
    };

    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 64,
    };

    /// <summary>Far beyond any real player, and far below where level arithmetic could wrap.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>The numbers of the file with the ranges the game can live with.</summary>
    public static readonly ValueBounds<UserProgress> Bounds = new ValueBounds<UserProgress>("progress file")
        .Int("level", 1, MaxLevel, 1, p => p.Level, (p, v) => p.Level = v)
        .Int("coin", 0, int.MaxValue, 0, p => p.CoinAmount, (p, v) => p.CoinAmount = v);

    /// <summary>The level the player plays next; starts at 1.</summary>
    [JsonProperty("level", Order = 1)]
    public int Level = 1;

    [JsonProperty("coin", Order = 2)]
    public int CoinAmount;

    [JsonProperty("mechanic_save_datas", Order = 3)]
    public List<MechanicSaveData> MechanicSaveDatas = new();

    [JsonProperty("user_id", Order = 4)]
    public string? UserId;

    [JsonProperty("advertisement_id", Order = 5)]
    public string? AdvertisementId;

    [JsonProperty("apps_flyer_id", Order = 6)]
    public string? AppsflyerId;

    /// <summary>The store version that the update prompt last offered.</summary>
    [JsonProperty("last_asked_version", Order = 7)]
    public string? LastAskedAppVersion;

    /// <summary>Compact JSON with all seven keys in file order, nulls written.</summary>
    public string ToJson() => JsonConvert.SerializeObject(this, WriteSettings);

    /// <summary>
    /// Reads a progress record. Empty text, the JSON literal null, anything that is not a JSON object and
    /// invalid JSON all mean "no record"; unknown keys are ignored and missing keys keep their defaults.
    /// </summary>
    public static bool TryParse(string? json, out UserProgress? progress)
    {
        progress = null;
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            progress = JsonConvert.DeserializeObject<UserProgress>(json, ReadSettings);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            progress = null;
        }
        return progress is not null;
    }

    [OnDeserialized]
    private void OnDeserialized(StreamingContext context)
    {
        // "mechanic_save_datas": null or null entries must not reach the game as nulls.
        MechanicSaveDatas ??= new List<MechanicSaveData>();
        MechanicSaveDatas.RemoveAll(static data => data is null);
    }
}
