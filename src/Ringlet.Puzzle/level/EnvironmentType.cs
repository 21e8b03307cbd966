namespace Game.Level;

/// <summary>The sky of a level.</summary>
public enum EnvironmentType
{
    ClearSky = 0,
    PinkSky = 1,
    BrownSky = 2,
}
