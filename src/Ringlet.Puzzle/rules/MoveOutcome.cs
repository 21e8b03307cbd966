namespace Game.Ring;

/// <summary>What one move, with the whole cascade it sets off, did to the hand.</summary>
public enum MoveOutcome
{
    /// <summary>The move breaks the tap rule; the hand is unchanged.</summary>
    Illegal = 0,

    /// <summary>The ring landed and nothing fused.</summary>
    Moved = 1,

    /// <summary>At least one merge pass fused rings; the level goes on.</summary>
    Merged = 2,

    /// <summary>After one of the merge passes the hand held exactly the target: the level is won.</summary>
    Won = 3,

    /// <summary>Rings fused, and afterwards the ice blocks every merge: the level is lost.</summary>
    IceLocked = 4,
}
