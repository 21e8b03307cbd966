using Game.Level;
using Newtonsoft.Json;

namespace Helpers.Config;

/// <summary>A mechanic that the configuration enables, with the level at which it unlocks.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MechanicConfigData
{
    [JsonProperty("type", Order = 1)]
    [JsonConverter(typeof(OrvoStringEnumConverter))]
    public MechanicType Type { get; private set; }

    /// <summary>Overwritten in memory by the first level that lists the mechanic.</summary>
    [JsonProperty("unlock_level", Order = 2)]
    public int UnlockLevel;

    public MechanicConfigData()
    {
    }

    public MechanicConfigData(MechanicType type, int unlockLevel)
    {
        Type = type;
        UnlockLevel = unlockLevel;
    }
}
