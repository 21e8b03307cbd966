namespace Game.Ring;

/// <summary>The kind of a ring; stored as an integer in level records.</summary>
public enum RingSpeciality
{
    none = 0,
    iced = 1,
}
