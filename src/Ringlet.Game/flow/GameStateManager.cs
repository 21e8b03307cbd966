using Helpers;

namespace Game.Managers;

/// <summary>
/// Holds the game scene's one current state and announces every change. Changes are re-entrant: a listener
/// may change the state from inside a firing; the outer change then finishes with the values it started with.
/// </summary>
public sealed class GameStateManager
{
    public OrvoEvent<GameState> OnStateChanged = new();
    public OrvoEvent OnLevelLoadState = new();
    public OrvoEvent OnGameViewState = new();
    public OrvoEvent OnLevelStarted = new();
    public OrvoEvent OnSuccessViewState = new();
    public OrvoEvent OnFailViewState = new();

    /// <summary>
    /// The current state. Setting it directly changes the state without any announcement (the fail view
    /// does so once, before the ice is broken and play resumes).
    /// </summary>
    public GameState CurrentState { get; set; }

    public void OnGameStart() => ChangeState(GameState.LevelLoad);

    public void TapToStartTapped() => ChangeState(GameState.Level);

    public void EditorStart() => ChangeState(GameState.Level);

    public void LevelFail()
    {
        if (CurrentState == GameState.Level)
            ChangeState(GameState.FailView);
    }

    public void RetryTapped()
    {
        if (CurrentState is GameState.FailView or GameState.Level)
            ChangeState(GameState.LevelLoad);
    }

    public void LevelSuccess() => ChangeState(GameState.SuccessView);

    public void SuccessEnded()
    {
        if (CurrentState == GameState.SuccessView)
            ChangeState(GameState.LevelLoad);
    }

    /// <summary>Any state, also one outside the named members (used by a view that is shown on request).</summary>
    public void ForceState(GameState state) => ChangeState(state);

    private void ChangeState(GameState newState)
    {
        LogManager.Log(this, "Game State Changed {0}".Format(newState));
        CurrentState = newState;
        OnStateChanged.SafeInvoke(newState);
        switch (newState)
        {
            case GameState.LevelLoad:
                OnLevelLoadState.SafeInvoke();
                ChangeState(GameState.Level);
                break;
            case GameState.GameView:
                OnGameViewState.SafeInvoke();
                break;
            case GameState.Level:
                OnLevelStarted.SafeInvoke();
                break;
            case GameState.SuccessView:
                OnSuccessViewState.SafeInvoke();
                break;
            case GameState.FailView:
                OnFailViewState.SafeInvoke();
                break;
        }
    }
}
