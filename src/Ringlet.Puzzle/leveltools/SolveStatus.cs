namespace Game.LevelTools;

public enum SolveStatus
{
    /// <summary>A win was found and the move count is the minimum.</summary>
    Solved = 0,

    /// <summary>Every state reachable within the move budget was seen and none wins: proof that no win exists.</summary>
    Unsolvable = 1,

    /// <summary>The search hit its bound (states or depth) before it found a win or ran out of states.</summary>
    Unknown = 2,
}
