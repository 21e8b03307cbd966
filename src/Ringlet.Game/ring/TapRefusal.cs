namespace Game.Ring;

/// <summary>Why a tap on a finger changed nothing.</summary>
public enum TapRefusal
{
    /// <summary>No ring is lifted and the finger's top ring is iced.</summary>
    IcedTop,

    /// <summary>No ring is lifted and the finger holds none.</summary>
    Empty,

    /// <summary>A ring is lifted and the finger has no room for it.</summary>
    NoRoom,

    /// <summary>The finger takes no taps: closed for the level, or left out by the first level's tutorial.</summary>
    Closed,
}
