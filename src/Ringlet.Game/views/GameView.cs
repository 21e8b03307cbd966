using Game.Level;
using Game.Managers;
using Game.PopupSystem;
using Helpers;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>
/// The tap-to-start screen of the <see cref="GameState.GameView"/> state: the level number and one button that
/// starts play. The game's own flow goes straight to the level, so this shows only when something asks for it.
/// </summary>
public sealed class GameView : Component
{
    [SerializeField] internal ButtonBase? _tapToStartButton;
    [SerializeField] internal Text? _levelText;
    private GameStateManager? _gameStateManager;
    private LevelManager? _levelManager;
    private Canvas? _canvas;
    private Action? _tapToStart;
    private readonly Action<GameState> _onStateChanged;

    public GameView() => _onStateChanged = OnStateChanged;

    public bool IsShown => _canvas is { Enabled: true };

    [Inject]
    public void OnInject(GameStateManager gameStateManager, LevelManager? levelManager = null, PopupController? popupController = null)
    {
        _gameStateManager = gameStateManager;
        _levelManager = levelManager;
        _tapToStart = gameStateManager.TapToStartTapped;
        _canvas = GetComponent<Canvas>();
        _gameStateManager.OnStateChanged += _onStateChanged;
        GameObject.SetActive(true);
        if (_canvas is not null)
            _canvas.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_gameStateManager is not null)
            _gameStateManager.OnStateChanged -= _onStateChanged;
    }

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.GameView)
        {
            Show();
            return;
        }
        if (_canvas is not null)
            _canvas.Enabled = false;
    }

    private void Show()
    {
        if (_canvas is not null)
            _canvas.Enabled = true;
        if (_tapToStartButton is not null)
            _tapToStartButton.OnClickEvent.InvokeOnce += _tapToStart;
        if (_levelText is not null)
            _levelText.Content = "Level {0}".Format(_levelManager?.CurrentLevelData?.Level ?? 0);
    }
}
