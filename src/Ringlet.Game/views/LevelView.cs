using System.Globalization;
using System.Numerics;
using Game.Level;
using Game.Managers;
using Game.PopupSystem;
using Game.Ring;
using Game.UI;
using Helpers;
using Helpers.Ads;
using Helpers.Analytics;
using Helpers.Config;
using Helpers.InGameNotification;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>
/// The screen over the board while a level is played: level number, coins, moves left and a praise text after
/// each merge. It notices when the moves have run out and opens the buy-moves panel, and it carries the reset
/// button, which restarts the level for coins or, when the player cannot pay, for a rewarded advertisement, and
/// the level map's button. A replay or the daily puzzle says so under the level's name, with a way back to the
/// player's own level.
/// </summary>
[SceneService]
public sealed class LevelView : StateView
{
    public const string UnlimitedMovesText = "∞";

    private static string MovesLeftText(int left) =>
        left < SmallCounts.Length ? SmallCounts[left] : left.ToString(CultureInfo.InvariantCulture);

    private RingManager _ringManager = null!;
    private GameplayManager _gameplayManager = null!;
    [SerializeField] internal CoinDisplay _coinDisplay = null!;
    [SerializeField] internal BuyMovesPanel _buyMovesPanel = null!;
    [SerializeField] internal Transform _mergeTextTransform = null!;
    [SerializeField] internal Text _mergeText = null!;
    [SerializeField] internal Text _levelText = null!;
    [SerializeField] internal Text _numberOfMovesText = null!;
    [SerializeField] internal MovesPill _movesPill = null!;
    [SerializeField] internal Text _resetPriceText = null!;
    [SerializeField] internal ButtonBase _resetButton = null!;
    [SerializeField] internal Image _coinIcon = null!;
    [SerializeField] internal Image _adIcon = null!;
    [SerializeField] internal ButtonBase _mapButton = null!;
    [SerializeField] internal ButtonBase _backButton = null!;
    [SerializeField] internal GameObject _modeTag = null!;
    [SerializeField] internal Text _modeText = null!;
    private PopupController _popupController = null!;
    private LevelManager _levelManager = null!;
    private UserDataManager _userDataManager = null!;
    public string? lastMergeText;

    private int _shownMovesLeft = -1;

    // The counter's texts for the budgets levels use, made once: a move then builds no string.
    private static readonly string[] SmallCounts = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    private readonly Action<int> _showMergeText;
    private readonly Action<int, int> _onNumberOfMoveChanged;
    private readonly Action _retryCoinBuy;
    private readonly Action _retryRewardedBuy;
    private readonly Action _armCoin;
    private readonly Action _armRewarded;
    private readonly Action _shrinkMergeText;
    private readonly RewardedOffer _resetOffer;
    private readonly Action _openMap;
    private readonly Action _goBack;

    /// <summary>The tag under the level's name on a replay.</summary>
    public const string ReplayText = "Replay";

    public LevelView()
    {
        _openMap = OpenMap;
        _goBack = GoBack;
        _showMergeText = ShowMergeText;
        _onNumberOfMoveChanged = OnNumberOfMoveChanged;
        _retryCoinBuy = RetryCoinBuy;
        _retryRewardedBuy = RetryRewardedBuy;
        _armCoin = () => Arm(_retryCoinBuy);
        _armRewarded = () => Arm(_retryRewardedBuy);
        _shrinkMergeText = ShrinkMergeText;
        _resetOffer = new RewardedOffer("level_view", "reset_level", ResetLevel, () => SetRetryButton(false));
    }

    protected override GameState State => GameState.Level;

    [Inject]
    public void OnInject(RingManager ringManager, LevelManager levelManager, GameplayManager gameplayManager,
        UserDataManager userDataManager, PopupController popupController)
    {
        _ringManager = ringManager;
        _levelManager = levelManager;
        _gameplayManager = gameplayManager;
        _userDataManager = userDataManager;
        _popupController = popupController;
        _gameplayManager.OnNumberOfMoveChanged.SubscribeOnce += _onNumberOfMoveChanged;
        _mapButton.OnClickEvent.SubscribeOnce += _openMap;
        _backButton.OnClickEvent.SubscribeOnce += _goBack;
    }

    /// <summary>The reset button (the desktop's R key taps it).</summary>
    public ButtonBase ResetButton => _resetButton;

    /// <summary>The level map's button (the desktop's M key taps it).</summary>
    public ButtonBase MapButton => _mapButton;

    /// <summary>Back to the player's own level, shown on a replay and the daily puzzle.</summary>
    public ButtonBase BackButton => _backButton;

    private int ResetPrice => Economy.ResetPrice;

    private int CoinAmount => _userDataManager.Progress?.CoinAmount ?? 0;

    protected override void Hide()
    {
        _ringManager.OnRingMerged -= _showMergeText;
        base.Hide();
    }

    protected override void Show()
    {
        Canvas.Enabled = true;
        SetRetryButton(CoinAmount - ResetPrice >= 0);
        _coinDisplay.SetCoinText(CoinAmount);
        var data = _levelManager.CurrentLevelData;
        var mode = data?.Mode ?? PlayMode.Progress;
        _levelText.Content = mode == PlayMode.Daily ? "Daily puzzle" : "Level {0}".Format(CurrentLevel);
        _modeTag.SetActive(mode != PlayMode.Progress);
        _backButton.GameObject.SetActive(mode != PlayMode.Progress);
        if (mode == PlayMode.Daily && data?.Daily is { } daily)
            _modeText.Content = daily.Date.ToString("ddd d MMM", CultureInfo.InvariantCulture);
        else if (mode == PlayMode.Replay)
            _modeText.Content = ReplayText;
        _ringManager.OnRingMerged.SubscribeOnce += _showMergeText;
    }

    private void OpenMap()
    {
        // While a move settles or the level is ending the map waits: playing something else then would cut it short.
        if (!IsShown || BoardIsBusy || _buyMovesPanel.IsShown)
            return;
        _popupController.Present(new PopupRequest(PopupType.LevelMap), false);
    }

    private void GoBack()
    {
        if (!IsShown || BoardIsBusy || _levelManager.CurrentLevelData is not { Mode: not PlayMode.Progress })
            return;
        _levelManager.PlayProgress();
    }

    private int CurrentLevel => _levelManager.CurrentLevelData?.Level ?? 0;

    private void ShowMergeText(int level)
    {
        lastMergeText = MergePraise.Show(_mergeTextTransform, _mergeText, lastMergeText, _shrinkMergeText);
    }

    private void ShrinkMergeText() => MergePraise.Shrink(_mergeTextTransform);

    private void OnNumberOfMoveChanged(int current, int max)
    {
        var movesText = _numberOfMovesText;
        if (max == int.MaxValue)
        {
            _shownMovesLeft = -1;
            movesText.Content = UnlimitedMovesText;
            _movesPill.Show(int.MaxValue);
            return;
        }

        var left = Math.Max(0, max - current);
        var t = movesText.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        t.PunchScale(new Vector3(0.2f), 1f, 1, 1f).SetRecyclable();
        if (left != _shownMovesLeft || movesText.Content.Length == 0)
        {
            _shownMovesLeft = left;
            movesText.Content = MovesLeftText(left);
        }
        _movesPill.Show(left);

        if (current < max || GameConstants.IsLevelCompleted)
            return;
        // The moves are used up and the goal was not reached with the last one.
        GameConstants.IsInputActive = false;
        _ringManager.RingDeselect();
        _buyMovesPanel.Show();
        if (_levelManager.CurrentLevelData is not { Mode: not PlayMode.Progress })
            AnalyticsManager.Instance?.LevelFailed(CurrentLevel, "out_of_moves");
    }

    private void SetRetryButton(bool coinHave)
    {
        _adIcon.GameObject.SetActive(!coinHave);
        _coinIcon.GameObject.SetActive(coinHave);
        _resetPriceText.Content = coinHave ? ResetPrice.ToString("N0", CultureInfo.CurrentCulture) : string.Empty;
        _resetButton.OnClickEvent.Clear();
        this.InvokeNextFrame(coinHave ? _armCoin : _armRewarded);
    }

    private void Arm(Action handler) => _resetButton.OnClickEvent.InvokeOnce += handler;

    private static bool BoardIsBusy =>
        GameConstants.IsLevelCompleted || GameConstants.IsInBrokeIceSequence || GameConstants.IsInMergeSequence
        || GameConstants.InMergeSequence > 0;

    private void RetryCoinBuy()
    {
        if (BoardIsBusy)
        {
            this.InvokeNextFrame(_armCoin);
            return;
        }

        var price = ResetPrice;
        _coinDisplay.SetCoinText(CoinAmount - price);
        _userDataManager.CoinSpent(price, "buy_reset");
        ResetLevel();
    }

    private void RetryRewardedBuy()
    {
        // Busy, or no advertisement to show: the button stays on the advertisement path for the next tap.
        if (BoardIsBusy || !Ads.Offer(_resetOffer))
            this.InvokeNextFrame(_armRewarded);
    }

    private void ResetLevel()
    {
        _coinDisplay.SetCoinText(CoinAmount);
        _levelManager.RestartLevel("reset_level", false);
    }
}
