using Game.Ring;
using Newtonsoft.Json;

namespace Game.Level;

/// <summary>One ring of a level layout. Keys are the member names themselves, as the level lists have always used.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RingData
{
    /// <summary>Hand number; the editor writes 0 and placement ignores it.</summary>
    [JsonProperty("HandIndex", Order = 1)]
    public int HandIndex;

    /// <summary>Level of the ring; too high a level is clamped when the ring is placed.</summary>
    [JsonProperty("RingLevel", Order = 2)]
    public int RingLevel;

    /// <summary>Position on the finger counted from the bottom.</summary>
    [JsonProperty("OrderIndex", Order = 3)]
    public int OrderIndex;

    [JsonProperty("FingerType", Order = 4)]
    public FingerType FingerType;

    [JsonProperty("RingSpeciality", Order = 5)]
    public RingSpeciality RingSpeciality;

    public RingData()
    {
    }

    public RingData(int ringLevel, int orderIndex, FingerType fingerType, RingSpeciality ringSpeciality = RingSpeciality.none, int handIndex = 0)
    {
        HandIndex = handIndex;
        RingLevel = ringLevel;
        OrderIndex = orderIndex;
        FingerType = fingerType;
        RingSpeciality = ringSpeciality;
    }

    public override string ToString() =>
        $"ring {RingLevel} on {FingerType} at {OrderIndex}" + (RingSpeciality == RingSpeciality.iced ? " (iced)" : "");
}
