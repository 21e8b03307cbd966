using System.Numerics;
using Game.Managers;
using Game.Ring;
using Game.UI;
using Game.Views;
using Helpers;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.LevelTools;

/// <summary>
/// The editor's small view: the move counter (moves used over the limit), the praise text after merges, and a
/// reset button that starts the edited level again.
/// </summary>
public sealed class EditorView : Component
{
    public const string UnlimitedMovesText = "∞";

    private RingManager _ringManager = null!;
    private EditorManager _editorManager = null!;
    private GameplayManager _gameplayManager = null!;
    [SerializeField] private BuyMovesPanel _buyMovesPanel = null!;
    [SerializeField] private Transform _mergeTextTransform = null!;
    [SerializeField] private Text _mergeText = null!;
    [SerializeField] private Text _levelText = null!;
    [SerializeField] private Text _numberOfMovesText = null!;
    [SerializeField] private MovesPill _movesPill = null!;
    [SerializeField] private ButtonBase _resetButton = null!;
    public string lastMergeText = string.Empty;

    private readonly Action<int, int> _onNumberOfMoveChanged;
    private readonly Action<int> _showMergeText;
    private readonly Action _resetLevel;
    private readonly Action _shrinkMergeText;

    public EditorView()
    {
        _onNumberOfMoveChanged = OnNumberOfMoveChanged;
        _showMergeText = ShowMergeText;
        _resetLevel = ResetLevel;
        _shrinkMergeText = ShrinkMergeText;
    }

    public BuyMovesPanel BuyMovesPanel
    {
        get => _buyMovesPanel;
        set => _buyMovesPanel = value;
    }

    public Text MergeText
    {
        get => _mergeText;
        set
        {
            _mergeText = value;
            _mergeTextTransform = value.Transform;
        }
    }

    public Text LevelText
    {
        get => _levelText;
        set => _levelText = value;
    }

    public Text NumberOfMovesText
    {
        get => _numberOfMovesText;
        set => _numberOfMovesText = value;
    }

    public MovesPill MovesPill
    {
        get => _movesPill;
        set => _movesPill = value;
    }

    public ButtonBase ResetButton
    {
        get => _resetButton;
        set => _resetButton = value;
    }

    [Inject]
    public void OnInject(RingManager ringManager, GameplayManager gameplayManager, EditorManager editorManager)
    {
        _ringManager = ringManager;
        _gameplayManager = gameplayManager;
        _editorManager = editorManager;
        _gameplayManager.OnNumberOfMoveChanged.SubscribeOnce += _onNumberOfMoveChanged;
        _ringManager.OnRingMerged.SubscribeOnce += _showMergeText;
        _resetButton.OnClickEvent.SubscribeOnce += _resetLevel;
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (_gameplayManager is null)
            return;
        _gameplayManager.OnNumberOfMoveChanged -= _onNumberOfMoveChanged;
        _ringManager.OnRingMerged -= _showMergeText;
        _resetButton.OnClickEvent -= _resetLevel;
    }

    /// <summary>The level starts again on the next frame, with the content built when the editor started or last loaded.</summary>
    public void ResetLevel() => _editorManager.InitializeLevel();

    /// <summary>A praise text that differs from the last one, in a random praise colour, popping in and out.</summary>
    public void ShowMergeText(int level)
    {
        lastMergeText = MergePraise.Show(_mergeTextTransform, _mergeText, lastMergeText, _shrinkMergeText);
    }

    private void ShrinkMergeText() => MergePraise.Shrink(_mergeTextTransform);

    /// <summary>The counter shows the moves used over the limit; near the limit it warns, at it more moves are offered.</summary>
    public void OnNumberOfMoveChanged(int current, int max)
    {
        if (max == int.MaxValue)
        {
            _numberOfMovesText.Content = UnlimitedMovesText;
            _movesPill.Show(int.MaxValue);
            return;
        }

        var movesText = _numberOfMovesText.Transform;
        movesText.KillTweens();
        movesText.LocalScale = Vector3.One;
        movesText.PunchScale(new Vector3(0.2f), 1f, 1, 1f);

        _movesPill.Show(Math.Max(0, max - current));
        if (current >= max)
        {
            _buyMovesPanel.Show();
            max = current;
        }

        _numberOfMovesText.Content = "{0}/{1}".Format(current, max);
    }
}
