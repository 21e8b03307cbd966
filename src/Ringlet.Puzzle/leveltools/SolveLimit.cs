namespace Game.LevelTools;

/// <summary>Which bound of the solver cut a search short.</summary>
public enum SolveLimit
{
    None = 0,
    MaxStates = 1,
    MaxDepth = 2,
}
