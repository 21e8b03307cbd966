using Game.Level;
using Game.Managers;
using Game.Ring;
using Helpers;
using Helpers.Ads;
using Helpers.Config;
using Helpers.InGameNotification;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>
/// The screen of a level locked by ice: break the ice for a rewarded advertisement, or (a little later) start the
/// level again. The board stays busy while it is up.
/// </summary>
public sealed class FailView : Component
{
    public const float ShowDelay = 1f;
    public const float HideDelay = 0.3f;

    [SerializeField] internal ButtonBase? _tryAgainButton;
    [SerializeField] internal ButtonBase? _adClaimButton;
    private RingManager? _ringManager;
    private GameStateManager? _gameStateManager;
    private LevelManager? _levelManager;
    private AdManager? _adManager;
    private GameConfigManager? _gameConfigManager;
    private ConfigData? _configData;
    private Canvas? _canvas;
    private RoutineHandle _tryAgainDelay;
    private readonly Action<GameState> _onStateChanged;
    private readonly Action _tryAgainTapped;
    private readonly Action _adsTapped;
    private readonly Action _open;
    private readonly Action _close;
    private readonly Action _showTryAgain;
    private readonly Action<AdResult, RewardedRequest> _rewardedResult;

    public FailView()
    {
        _onStateChanged = OnStateChanged;
        _tryAgainTapped = TryAgainTapped;
        _adsTapped = AdsTapped;
        _open = Open;
        _close = () =>
        {
            if (_canvas is not null)
                _canvas.Enabled = false;
        };
        _showTryAgain = () => _tryAgainButton?.GameObject.SetActive(true);
        _rewardedResult = OnRewardedResult;
    }

    public bool IsShown => _canvas is { Enabled: true };

    [Inject]
    public void OnInject(GameStateManager gameStateManager, RingManager ringManager, AdManager? adManager = null,
        LevelManager? levelManager = null, GameConfigManager? gameConfigManager = null)
    {
        _gameStateManager = gameStateManager;
        _ringManager = ringManager;
        _adManager = adManager;
        _levelManager = levelManager;
        _gameConfigManager = gameConfigManager;
        _configData = gameConfigManager?.GetConfig();
        _gameStateManager.OnStateChanged += _onStateChanged;
        _canvas = GetComponent<Canvas>();
        GameObject.SetActive(true);
        if (_canvas is not null)
            _canvas.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_gameStateManager is not null)
            _gameStateManager.OnStateChanged -= _onStateChanged;
    }

    private ConfigData? Config => _configData ??= _gameConfigManager?.GetConfig();

    private AdManager? Ads => _adManager ?? AdManager.Instance;

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.FailView)
            Show();
        else
            Hide();
    }

    private void Show()
    {
        GameConstants.IsInBrokeIceSequence = true;
        this.InvokeWithDelay(ShowDelay, _open);
    }

    private void Open()
    {
        if (_canvas is not null)
            _canvas.Enabled = true;
        SetButtonsActive(true);
        if (_tryAgainButton is not null)
            _tryAgainButton.OnClickEvent.SubscribeOnce += _tryAgainTapped;
        if (_adClaimButton is not null)
            _adClaimButton.OnClickEvent.SubscribeOnce += _adsTapped;
        if (_tryAgainButton is not null)
        {
            _tryAgainButton.GameObject.SetActive(false);
            this.SafeStop(_tryAgainDelay);
            _tryAgainDelay = this.InvokeWithDelay(Config?.TryAgainShowDelay ?? 3f, _showTryAgain);
        }
    }

    private void Hide()
    {
        GameConstants.IsInBrokeIceSequence = false;
        if (_tryAgainButton is not null)
            _tryAgainButton.OnClickEvent -= _tryAgainTapped;
        if (_adClaimButton is not null)
            _adClaimButton.OnClickEvent -= _adsTapped;
        this.InvokeWithDelay(HideDelay, _close);
    }

    private void SetButtonsActive(bool active)
    {
        if (_tryAgainButton is not null)
            _tryAgainButton.Enable = active;
        if (_adClaimButton is not null)
            _adClaimButton.Enable = active;
    }

    private void TryAgainTapped()
    {
        Hide();
        _levelManager?.RestartLevel("ice_lock", true);
    }

    private void AdsTapped()
    {
        var ads = Ads;
        if (ads is null || !ads.IsRewardedReady())
        {
            InfoText.Instance?.Show(InfoText.Type.NoRewarded);
            return;
        }

        SetButtonsActive(false);
        ads.OnRewardedResult.InvokeOnce += _rewardedResult;
        ads.ShowRewardedAd(new RewardedRequest("fail_view", "break_ice"));
    }

    private void OnRewardedResult(AdResult result, RewardedRequest request)
    {
        if (result != AdResult.Completed)
        {
            SetButtonsActive(true);
            return;
        }

        if (_levelManager?.CurrentLevelData is { } levelData)
            levelData.Failed = false;
        if (_gameStateManager is not null)
            _gameStateManager.CurrentState = GameState.Level;
        GameConstants.IsInputActive = true;
        _ringManager?.BrokeIce();
        Hide();
    }
}
