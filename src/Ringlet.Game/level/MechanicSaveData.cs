using Helpers;
using Newtonsoft.Json;

namespace Game.Level;

/// <summary>What the player's progress keeps per mechanic that has been played.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MechanicSaveData
{
    [JsonProperty("type", Order = 1)]
    [JsonConverter(typeof(OrvoStringEnumConverter))]
    public MechanicType Type { get; private set; }

    /// <summary>Completed levels in which this mechanic took part.</summary>
    [JsonProperty("times_played", Order = 2)]
    public int TimesPlayed;

    public MechanicSaveData(MechanicType type) => Type = type;

    [JsonConstructor]
    private MechanicSaveData()
    {
    }
}
