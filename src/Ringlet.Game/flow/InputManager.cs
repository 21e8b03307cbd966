using Game.Managers;
using Game.Ring;
using Ringlet.Engine;

namespace Game.Input;

/// <summary>The tap gate: input is on only while the game is in the <see cref="GameState.Level"/> state.</summary>
[SceneService]
public sealed class InputManager : Component
{
    private GameStateManager _gameStateManager = null!;
    private GameState _gameState = GameState.LevelLoad;

    [Inject]
    public void OnInstaller(GameStateManager gameStateManager)
    {
        _gameStateManager = gameStateManager;
        _gameStateManager.OnStateChanged.SubscribeOnce += OnStageChanged;
    }

    private void OnStageChanged(GameState gameState)
    {
        _gameState = gameState;
        switch (gameState)
        {
            case GameState.LevelLoad:
            case GameState.GameView:
            case GameState.SuccessView:
            case GameState.FailView:
                SetActive(false);
                break;
            case GameState.Level:
                SetActive(true);
                break;
        }
    }

    /// <summary>Off always closes the gate; on opens it only in the level state.</summary>
    public void SetActive(bool value)
    {
        if (!value)
            GameConstants.IsInputActive = false;
        else if (_gameState == GameState.Level)
            GameConstants.IsInputActive = true;
    }

    protected override void OnDestroy()
    {
        if (_gameStateManager is not null)
            _gameStateManager.OnStateChanged -= OnStageChanged;
    }
}
