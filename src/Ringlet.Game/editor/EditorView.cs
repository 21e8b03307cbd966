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

    private RingManager? _ringManager;
    private EditorManager? _editorManager;
    private GameplayManager? _gameplayManager;
    [SerializeField] private BuyMovesPanel? _buyMovesPanel;
    [SerializeField] private Transform? _mergeTextTransform;
    [SerializeField] private Text? _mergeText;
    [SerializeField] private Text? _levelText;
    [SerializeField] private Text? _numberOfMovesText;
    [SerializeField] private ButtonBase? _resetButton;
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

    public BuyMovesPanel? BuyMovesPanel
    {
        get => _buyMovesPanel;
        set => _buyMovesPanel = value;
    }

    public Text? MergeText
    {
        get => _mergeText;
        set
        {
            _mergeText = value;
            _mergeTextTransform = value?.Transform;
        }
    }

    public Text? LevelText
    {
        get => _levelText;
        set => _levelText = value;
    }

    public Text? NumberOfMovesText
    {
        get => _numberOfMovesText;
        set => _numberOfMovesText = value;
    }

    public ButtonBase? ResetButton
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
        if (_resetButton is not null)
            _resetButton.OnClickEvent.SubscribeOnce += _resetLevel;
    }

    protected override void OnDestroy()
    {
        if (_gameplayManager is not null)
            _gameplayManager.OnNumberOfMoveChanged -= _onNumberOfMoveChanged;
        if (_ringManager is not null)
            _ringManager.OnRingMerged -= _showMergeText;
        if (_resetButton is not null)
            _resetButton.OnClickEvent -= _resetLevel;
    }

    /// <summary>The level starts again on the next frame, with the content built when the editor started or last loaded.</summary>
    public void ResetLevel() => _editorManager?.InitializeLevel();

    /// <summary>A praise text that differs from the last one, in a random praise colour, popping in and out.</summary>
    public void ShowMergeText(int level)
    {
        lastMergeText = MergePraise.Show(_mergeTextTransform, _mergeText, lastMergeText, _shrinkMergeText);
    }

    private void ShrinkMergeText() => MergePraise.Shrink(_mergeTextTransform);

    /// <summary>The counter shows the moves used over the limit; at the limit it turns red and offers more moves.</summary>
    public void OnNumberOfMoveChanged(int current, int max)
    {
        if (max == int.MaxValue)
        {
            if (_numberOfMovesText is not null)
                _numberOfMovesText.Content = UnlimitedMovesText;
            return;
        }

        if (_numberOfMovesText is not null)
        {
            var movesText = _numberOfMovesText.Transform;
            movesText.KillTweens();
            movesText.LocalScale = Vector3.One;
            movesText.PunchScale(new Vector3(0.2f), 1f, 1, 1f);
        }

        if (current < max)
        {
            if (_numberOfMovesText is not null)
                _numberOfMovesText.Color = Color.White;
        }
        else
        {
            if (_numberOfMovesText is not null)
                _numberOfMovesText.Color = Color.Red;
            _buyMovesPanel?.Show();
            max = current;
        }

        if (_numberOfMovesText is not null)
            _numberOfMovesText.Content = "{0}/{1}".Format(current, max);
    }
}
