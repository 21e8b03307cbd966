using Game.Level;
using Game.Managers;
using Helpers;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>
/// The tap-to-start screen of the <see cref="GameState.GameView"/> state: the level number and one button that
/// starts play. The game's own flow goes straight to the level, so this shows only when something asks for it.
/// </summary>
public sealed class GameView : StateView
{
    [SerializeField] internal ButtonBase _tapToStartButton = null!;
    [SerializeField] internal Text _levelText = null!;
    private LevelManager _levelManager = null!;
    private Action _tapToStart = null!;

    protected override GameState State => GameState.GameView;

    [Inject]
    public void OnInject(LevelManager levelManager)
    {
        _levelManager = levelManager;
        _tapToStart = States.TapToStartTapped;
    }

    protected override void Show()
    {
        Canvas.Enabled = true;
        _tapToStartButton.OnClickEvent.InvokeOnce += _tapToStart;
        _levelText.Content = "Level {0}".Format(_levelManager.CurrentLevelData?.Level ?? 0);
    }
}
