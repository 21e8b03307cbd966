using System.Globalization;
using System.Numerics;
using Game.Level;
using Game.Managers;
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
/// button, which restarts the level for coins or, when the player cannot pay, for a rewarded advertisement.
/// </summary>
public sealed class LevelView : Component
{
    public const string UnlimitedMovesText = "∞";

    private static string MovesLeftText(int left) =>
        left < SmallCounts.Length ? SmallCounts[left] : left.ToString(CultureInfo.InvariantCulture);

    private GameStateManager? _gameStateManager;
    private RingManager? _ringManager;
    private GameplayManager? _gameplayManager;
    private Canvas? _canvas;
    [SerializeField] internal CoinDisplay? _coinDisplay;
    [SerializeField] internal BuyMovesPanel? _buyMovesPanel;
    [SerializeField] internal Transform? _mergeTextTransform;
    [SerializeField] internal Text? _mergeText;
    [SerializeField] internal Text? _levelText;
    [SerializeField] internal Text? _numberOfMovesText;
    [SerializeField] internal Text? _resetPriceText;
    [SerializeField] internal ButtonBase? _resetButton;
    [SerializeField] internal Image? _coinIcon;
    [SerializeField] internal Image? _adIcon;
    private LevelManager? _levelManager;
    private UserDataManager? _userDataManager;
    private AdManager? _adManager;
    private GameConfigManager? _gameConfigManager;
    private ConfigData? _configData;
    public string? lastMergeText;

    private int _shownMovesLeft = -1;

    // The counter's texts for the budgets levels use, made once: a move then builds no string.
    private static readonly string[] SmallCounts = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    private readonly Action<GameState> _onStateChanged;
    private readonly Action<int> _showMergeText;
    private readonly Action<int, int> _onNumberOfMoveChanged;
    private readonly Action _retryCoinBuy;
    private readonly Action _retryRewardedBuy;
    private readonly Action _armCoin;
    private readonly Action _armRewarded;
    private readonly Action _shrinkMergeText;
    private readonly Action<AdResult, RewardedRequest> _rewardedResult;

    public LevelView()
    {
        _onStateChanged = OnStateChanged;
        _showMergeText = ShowMergeText;
        _onNumberOfMoveChanged = OnNumberOfMoveChanged;
        _retryCoinBuy = RetryCoinBuy;
        _retryRewardedBuy = RetryRewardedBuy;
        _armCoin = () => Arm(_retryCoinBuy);
        _armRewarded = () => Arm(_retryRewardedBuy);
        _shrinkMergeText = ShrinkMergeText;
        _rewardedResult = OnRewardedResult;
    }

    [Inject]
    public void OnInject(GameStateManager gameStateManager, RingManager ringManager, LevelManager levelManager,
        GameplayManager gameplayManager, UserDataManager userDataManager, AdManager? adManager = null,
        GameConfigManager? gameConfigManager = null)
    {
        _gameStateManager = gameStateManager;
        _ringManager = ringManager;
        _levelManager = levelManager;
        _gameplayManager = gameplayManager;
        _userDataManager = userDataManager;
        _adManager = adManager;
        _gameConfigManager = gameConfigManager;
        _configData = gameConfigManager?.GetConfig();
        _canvas = GetComponent<Canvas>();
        _gameStateManager.OnStateChanged += _onStateChanged;
        GameObject.SetActive(true);
        if (_canvas is not null)
            _canvas.Enabled = false;
        _gameplayManager.OnNumberOfMoveChanged.SubscribeOnce += _onNumberOfMoveChanged;
    }

    protected override void OnDestroy()
    {
        if (_gameStateManager is not null)
            _gameStateManager.OnStateChanged -= _onStateChanged;
    }

    /// <summary>Whether the view is on screen.</summary>
    public bool IsShown => _canvas is { Enabled: true };

    private ConfigData? Config => _configData ??= _gameConfigManager?.GetConfig();

    private int ResetPrice => (Config?.EconomyConfig ?? new EconomyConfig()).ResetPrice;

    private int CoinAmount => _userDataManager?.Progress?.CoinAmount ?? 0;

    private AdManager? Ads => _adManager ?? AdManager.Instance;

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.Level)
        {
            Show();
            return;
        }
        if (_ringManager is not null)
            _ringManager.OnRingMerged -= _showMergeText;
        if (_canvas is not null)
            _canvas.Enabled = false;
    }

    private void Show()
    {
        if (_canvas is not null)
            _canvas.Enabled = true;
        SetRetryButton(CoinAmount - ResetPrice >= 0);
        _coinDisplay?.SetCoinText(CoinAmount);
        if (_levelText is not null)
            _levelText.Content = "Level {0}".Format(_levelManager?.CurrentLevelData?.Level ?? 0);
        if (_ringManager is not null)
            _ringManager.OnRingMerged.SubscribeOnce += _showMergeText;
    }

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
            if (movesText is not null)
            {
                movesText.Content = UnlimitedMovesText;
                movesText.Color = Color.White;
            }
            return;
        }

        var left = Math.Max(0, max - current);
        if (movesText is not null)
        {
            var t = movesText.Transform;
            t.KillTweens();
            t.LocalScale = Vector3.One;
            t.PunchScale(new Vector3(0.2f), 1f, 1, 1f).SetRecyclable();
            if (left != _shownMovesLeft || movesText.Content.Length == 0)
            {
                _shownMovesLeft = left;
                movesText.Content = MovesLeftText(left);
            }
            movesText.Color = current < max ? Color.White : UiPalette.Red;
        }

        if (current < max || GameConstants.IsLevelCompleted)
            return;
        // The moves are used up and the goal was not reached with the last one.
        GameConstants.IsInputActive = false;
        _ringManager?.RingDeselect();
        _buyMovesPanel?.Show();
        AnalyticsManager.Instance?.LevelFailed(_levelManager?.CurrentLevelData?.Level ?? 0, "out_of_moves");
    }

    private void SetRetryButton(bool coinHave)
    {
        _adIcon?.GameObject.SetActive(!coinHave);
        _coinIcon?.GameObject.SetActive(coinHave);
        if (_resetPriceText is not null)
            _resetPriceText.Content = coinHave ? ResetPrice.ToString("N0", CultureInfo.CurrentCulture) : string.Empty;
        if (_resetButton is null)
            return;
        _resetButton.OnClickEvent.Clear();
        this.InvokeNextFrame(coinHave ? _armCoin : _armRewarded);
    }

    private void Arm(Action handler)
    {
        if (_resetButton is not null)
            _resetButton.OnClickEvent.InvokeOnce += handler;
    }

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
        _coinDisplay?.SetCoinText(CoinAmount - price);
        _userDataManager?.CoinSpent(price, "buy_reset");
        ResetLevel();
    }

    private void RetryRewardedBuy()
    {
        if (BoardIsBusy)
        {
            this.InvokeNextFrame(_armRewarded);
            return;
        }

        var ads = Ads;
        if (ads is null || !ads.IsRewardedReady())
        {
            InfoText.Instance?.Show(InfoText.Type.NoRewarded);
            this.InvokeNextFrame(_armRewarded);
            return;
        }

        ads.OnRewardedResult.InvokeOnce += _rewardedResult;
        ads.ShowRewardedAd(new RewardedRequest("level_view", "reset_level"));
    }

    private void OnRewardedResult(AdResult result, RewardedRequest request)
    {
        if (result == AdResult.Completed)
            ResetLevel();
        else
            SetRetryButton(false);
    }

    private void ResetLevel()
    {
        _coinDisplay?.SetCoinText(CoinAmount);
        _levelManager?.RestartLevel("reset_level", false);
    }
}
