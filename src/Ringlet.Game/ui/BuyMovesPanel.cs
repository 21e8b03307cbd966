using Game.Level;
using Game.Managers;
using Game.Ring;
using Helpers;
using Helpers.Ads;
using Helpers.Config;
using Helpers.InGameNotification;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// The offer when the moves have run out: extra moves for a rewarded advertisement within a five-second
/// countdown, and (a little later) a button that starts the level again. The board stays busy while it is up.
/// </summary>
public sealed class BuyMovesPanel : Component
{
    public const float ShowDelay = 1.5f;
    public const float CountdownDuration = 5f;

    [SerializeField] internal ButtonBase? _adBuyMovesButton;
    [SerializeField] internal ButtonBase? _tryAgainButton;
    [SerializeField] internal Text? _moveCountText;
    [SerializeField] internal Image? _fillImage;
    [SerializeField] internal Sprite? _closedAdButtonImage;
    [SerializeField] internal Sprite? _adButtonImage;
    private Tween? _fillTween;
    private Canvas? _canvas;
    private UserDataManager? _userDataManager;
    private GameplayManager? _gameplayManager;
    private GameConfigManager? _gameConfigManager;
    private GameStateManager? _gameStateManager;
    private LevelManager? _levelManager;
    private AdManager? _adManager;
    private ConfigData? _configData;
    private RoutineHandle _tryAgainDelay;
    private readonly Action _adsBuy;
    private readonly Action _tryAgain;
    private readonly Action _open;
    private readonly Action _showTryAgain;
    private readonly Action _countdownEnded;
    private readonly Action<AdResult, RewardedRequest> _rewardedResult;

    public BuyMovesPanel()
    {
        _adsBuy = AdsBuy;
        _tryAgain = TryAgain;
        _open = Open;
        _showTryAgain = () => SetTryAgainVisible(true);
        _countdownEnded = () => SetButtonsActive(false);
        _rewardedResult = OnRewardedResult;
    }

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => _canvas is { Enabled: true };

    /// <summary>Injection. The level editor plays without a level manager; the other services come from the opening scene.</summary>
    [Inject]
    public void OnInstaller(UserDataManager? userDataManager = null, GameplayManager? gameplayManager = null,
        GameConfigManager? gameConfigManager = null, AdManager? adManager = null, GameStateManager? gameStateManager = null,
        LevelManager? levelManager = null)
    {
        _userDataManager = userDataManager;
        _gameplayManager = gameplayManager;
        _gameConfigManager = gameConfigManager;
        _adManager = adManager;
        _gameStateManager = gameStateManager;
        _levelManager = levelManager;
        _configData = gameConfigManager?.GetConfig();
        _canvas = GetComponent<Canvas>();
        if (_canvas is not null)
            _canvas.Enabled = false;
    }

    private ConfigData? Config => _configData ??= _gameConfigManager?.GetConfig();

    private int MovesToTake => (Config?.EconomyConfig ?? new EconomyConfig()).NumberOfMovesToTake;

    private AdManager? Ads => _adManager ?? AdManager.Instance;

    /// <summary>The moves are used up: the board goes busy now and the offer appears 1.5 s later.</summary>
    public void Show()
    {
        GameConstants.IsInBrokeIceSequence = true;
        this.InvokeWithDelay(ShowDelay, _open);
    }

    private void Open()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas is not null)
            _canvas.Enabled = true;
        SetButtonsActive(true);
        StartCountdown();
        if (_adBuyMovesButton is not null)
            _adBuyMovesButton.OnClickEvent.SubscribeOnce += _adsBuy;
        if (_tryAgainButton is not null)
            _tryAgainButton.OnClickEvent.SubscribeOnce += _tryAgain;
        if (_moveCountText is not null)
            _moveCountText.Content = "+{0} moves".Format(MovesToTake);
        SetTryAgainVisible(false);
        this.SafeStop(_tryAgainDelay);
        _tryAgainDelay = this.InvokeWithDelay(Config?.TryAgainShowDelay ?? 3f, _showTryAgain);
    }

    private void Hide()
    {
        if (_canvas is not null)
            _canvas.Enabled = false;
        GameConstants.IsInBrokeIceSequence = false;
        _fillTween?.Kill();
        _fillTween = null;
        if (_adBuyMovesButton is not null)
            _adBuyMovesButton.OnClickEvent -= _adsBuy;
    }

    private void StartCountdown()
    {
        StopCountdown();
        if (_fillImage is null)
            return;
        _fillTween = _fillImage.FillAmountTo(0f, CountdownDuration).SetEase(Ease.Linear).OnComplete(_countdownEnded);
    }

    private void StopCountdown()
    {
        _fillTween?.Kill();
        _fillTween = null;
        if (_fillImage is not null)
            _fillImage.FillAmount = 1f;
    }

    private void SetButtonsActive(bool active)
    {
        if (_adBuyMovesButton is null)
            return;
        _adBuyMovesButton.Enable = active;
        var image = _adBuyMovesButton.GetComponent<Image>();
        var sprite = active ? _adButtonImage : _closedAdButtonImage;
        if (image is not null && sprite is not null)
            image.Sprite = sprite;
    }

    private void SetTryAgainVisible(bool visible)
    {
        if (_tryAgainButton is not null && !_tryAgainButton.GameObject.IsDestroyed)
            _tryAgainButton.GameObject.SetActive(visible);
    }

    private void TryAgain()
    {
        Hide();
        _levelManager?.RestartLevel("out_of_moves", true);
    }

    private void AdsBuy()
    {
        var ads = Ads;
        if (ads is null || !ads.IsRewardedReady())
        {
            InfoText.Instance?.Show(InfoText.Type.NoRewarded);
            return;
        }

        StopCountdown();
        ads.OnRewardedResult.InvokeOnce += _rewardedResult;
        ads.ShowRewardedAd(new RewardedRequest("level_view", "buy_moves"));
    }

    private void OnRewardedResult(AdResult result, RewardedRequest request)
    {
        if (result == AdResult.Completed)
        {
            _gameplayManager?.BuyNumberOfMoveCount(MovesToTake);
            Hide();
            return;
        }
        StartCountdown();
        SetButtonsActive(true);
    }
}
