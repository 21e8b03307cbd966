namespace Game.Managers;

/// <summary>The game scene's state; 0 is the value before the first change.</summary>
public enum GameState
{
    LevelLoad = 1,
    GameView = 2,
    Level = 3,
    SuccessView = 4,
    FailView = 5,
}
