using System.ComponentModel;
using Game.Ring;
using Helpers;
using Newtonsoft.Json;

namespace Game.Level;

/// <summary>The layout of the hand for the merge mechanic: rings, closed fingers, move limit and sky.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MergeMechanicContent : MechanicContentData
{
    /// <summary>The move limit that means "no limit" (shown as ∞).</summary>
    public const int UnlimitedMoves = int.MaxValue;

    [JsonProperty("environment_type", Order = 1)]
    [JsonConverter(typeof(OrvoStringEnumConverter))]
    public EnvironmentType EnvironmentType = EnvironmentType.ClearSky;

    // The declared default lets writers that skip default values leave out "unlimited" and keep a real 0,
    // which a type-default rule would drop and so turn into an unlimited level on the next read.
    [JsonProperty("number_of_moves", Order = 2)]
    [DefaultValue(UnlimitedMoves)]
    public int NumberOfMoves = UnlimitedMoves;

    [JsonProperty("ring_data", Order = 3)]
    public List<RingData>? RingData;

    /// <summary>Fingers shown closed; missing means none.</summary>
    [JsonProperty("closed_fingers", Order = 4)]
    public List<FingerType>? ClosedFingers;

    public override MechanicType Type => MechanicType.MergeMechanic;

    public override string Name => nameof(MechanicType.MergeMechanic);

    /// <summary>A layout can be played only when it lists its rings.</summary>
    public override bool IsValid()
    {
        if (RingData is null)
            return false;
        foreach (var ring in RingData)
        {
            if (ring is null)
                return false;
        }
        return true;
    }
}
