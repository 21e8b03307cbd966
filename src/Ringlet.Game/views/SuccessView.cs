using System.Globalization;
using System.Numerics;
using Game.Level;
using Game.Managers;
using Game.UI;
using Helpers;
using Helpers.Ads;
using Helpers.Config;
using Helpers.InGameNotification;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>
/// The screen after a level is won: the level's coin reward, and a needle swinging over a scale of multipliers
/// that a rewarded advertisement pays out at. "No thanks" keeps the base reward (already credited by the level
/// manager). Either way the coins count up while the claim animation plays, and then the next level loads.
/// </summary>
public sealed class SuccessView : Component
{
    public const float CountUpDelay = 1.2333333f;

    [SerializeField] internal Text? levelText;
    [SerializeField] internal CoinDisplay? _coinDisplay;
    [SerializeField] internal ButtonBase? _claimButton;
    [SerializeField] internal ButtonBase? _noThanksButton;
    [SerializeField] internal GameObject? _confetti;
    [SerializeField] internal ClaimAnimation? _claimAnimation;
    [SerializeField] internal Text? _getXText;
    [SerializeField] internal Transform? _indicator;
    [SerializeField] internal float _maxIndicatorRot = 29.312f;
    [SerializeField] internal Text? x1l;
    [SerializeField] internal Text? x2l;
    [SerializeField] internal Text? x3;
    [SerializeField] internal Text? x2r;
    [SerializeField] internal Text? x1r;
    private GameStateManager? _gameStateManager;
    private LevelManager? _levelManager;
    private AdManager? _adManager;
    private Canvas? _canvas;
    private LevelData? _levelData;
    private UserDataManager? _userDataManager;
    private GameConfigManager? _gameConfigManager;
    private ConfigData? _configData;
    private int _earningsWithRewarded;

    private Text? _claimText;
    private Tween? _indicatorTween;
    private float _shownMultiplier = float.NaN;
    private int _max;
    private int _claim;
    private RoutineHandle _noThanksDelay;
    private readonly Action<GameState> _onStateChanged;
    private readonly Action _claimTapped;
    private readonly Action _noThanksTapped;
    private readonly Action _updateMultiplier;
    private readonly Action _showNoThanks;
    private readonly Action _successEnded;
    private readonly Action<AdResult, RewardedRequest> _rewardedResult;

    public SuccessView()
    {
        _onStateChanged = OnStateChanged;
        _claimTapped = ClaimTapped;
        _noThanksTapped = NoThanksTapped;
        _updateMultiplier = UpdateMultiplier;
        _showNoThanks = () => _noThanksButton?.GameObject.SetActive(true);
        _successEnded = () => _gameStateManager?.SuccessEnded();
        _rewardedResult = OnRewardedResult;
    }

    /// <summary>What a completed rewarded claim pays at the needle's current place.</summary>
    public int EarningsWithRewarded => _earningsWithRewarded;

    public bool IsShown => _canvas is { Enabled: true };

    [Inject]
    public void OnInject(GameStateManager gameStateManager, LevelManager levelManager, UserDataManager userDataManager,
        AdManager? adManager = null, GameConfigManager? gameConfigManager = null)
    {
        _gameStateManager = gameStateManager;
        _levelManager = levelManager;
        _adManager = adManager;
        _userDataManager = userDataManager;
        _gameConfigManager = gameConfigManager;
        _configData = gameConfigManager?.GetConfig();
        _gameStateManager.OnStateChanged += _onStateChanged;
        _canvas = GetComponent<Canvas>();
        GameObject.SetActive(true);
        if (_canvas is not null)
            _canvas.Enabled = false;
    }

    protected override void Start()
    {
        if (_claimButton is not null)
            _claimButton.OnClickEvent.SubscribeOnce += _claimTapped;
        if (_noThanksButton is not null)
            _noThanksButton.OnClickEvent.SubscribeOnce += _noThanksTapped;
    }

    protected override void OnDestroy()
    {
        if (_gameStateManager is not null)
            _gameStateManager.OnStateChanged -= _onStateChanged;
        if (_claimButton is not null)
            _claimButton.OnClickEvent -= _claimTapped;
    }

    private ConfigData? Config => _configData ??= _gameConfigManager?.GetConfig();

    private AdManager? Ads => _adManager ?? AdManager.Instance;

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.SuccessView)
            Show();
        else
            Hide();
    }

    private void Show()
    {
        var levelData = _levelManager?.CurrentLevelData;
        _max = levelData?.RewardedMaxMultiplier ?? new EconomyConfig().RewardedMaxMultiplier;
        _claim = levelData?.CoinClaimAmount ?? new EconomyConfig().CoinClaimAmount;
        _claimText = _claimButton?.GameObject.GetComponentInChildren<Text>(includeInactive: true);

        if (_canvas is not null)
            _canvas.Enabled = true;
        _levelData = levelData;
        if (levelText is not null)
            levelText.Content = "Level " + (levelData?.Level ?? 0).ToString(CultureInfo.CurrentCulture);
        _confetti?.SetActive(true);
        if (_noThanksButton?.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } noThanksText)
            noThanksText.Content = _claim.ToString("N0", CultureInfo.CurrentCulture);

        _indicator?.KillTweens();
        SetScaleText(x1l, _max - 2);
        SetScaleText(x2l, _max - 1);
        SetScaleText(x3, _max);
        SetScaleText(x2r, _max - 1);
        SetScaleText(x1r, _max - 2);

        _shownMultiplier = float.NaN;
        SetNeedle(-_maxIndicatorRot);
        UpdateMultiplier();
        if (_indicator is not null)
        {
            var duration = Config?.SuccessClaimIndicatorDuration ?? 0.5f;
            _indicatorTween = World.Tweens.To(NeedleAngle, SetNeedle, _maxIndicatorRot, duration)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Yoyo)
                .SetTarget(_indicator)
                .OnUpdate(_updateMultiplier);
        }

        if (_noThanksButton is not null)
        {
            _noThanksButton.GameObject.SetActive(false);
            this.SafeStop(_noThanksDelay);
            _noThanksDelay = this.InvokeWithDelay(Config?.SuccessClaimShowDelay ?? 3f, _showNoThanks);
        }

        _coinDisplay?.SetCoinText(_userDataManager?.Progress?.CoinAmount ?? 0);
        SetButtonsActive(true);
    }

    private void Hide()
    {
        if (_canvas is not null)
            _canvas.Enabled = false;
        _confetti?.SetActive(false);
        _indicator?.KillTweens();
        _indicatorTween = null;
        SetButtonsActive(false);
    }

    private static void SetScaleText(Text? text, int multiplier)
    {
        if (text is not null)
            text.Content = "x{0}".Format(multiplier);
    }

    private float NeedleAngle() => _indicator is null ? 0f : SignedZAngle(_indicator.LocalRotation);

    private void SetNeedle(float degrees)
    {
        if (_indicator is not null)
            _indicator.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>The rotation about z of a rotation made about z, in degrees from −180 to 180.</summary>
    internal static float SignedZAngle(Quaternion q)
    {
        var degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        while (degrees > 180f) degrees -= 360f;
        while (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>
    /// The multiplier paid at a needle angle: the full <paramref name="maxMultiplierValue"/> up to 0.2 of the swing,
    /// then max − trunc((max − 2) / 2) up to 0.6 of it, then 2 (for the default maximum 4: ×4, ×3, ×2).
    /// </summary>
    internal float GetMultiplierByRotation(float rot, int maxMultiplierValue)
    {
        // Compared as |rot| against fractions of the swing rather than divided, so a needle exactly on a boundary
        // stays on the side the rule puts it (and a zero swing cannot divide by zero).
        var angle = MathF.Abs(rot);
        var swing = MathF.Abs(_maxIndicatorRot);
        var a = angle > 0.6f * swing ? 1f : angle > 0.2f * swing ? 0.5f : 0f;
        return maxMultiplierValue - (int)((maxMultiplierValue - 2) * a);
    }

    private void UpdateMultiplier()
    {
        var m = GetMultiplierByRotation(NeedleAngle(), _max);
        _earningsWithRewarded = (int)(m * _claim);
        // Texts change only when the needle crosses into another zone.
        if (m == _shownMultiplier)
            return;
        _shownMultiplier = m;
        if (_claimText is not null)
            _claimText.Content = (m * _claim).ToString("N0", CultureInfo.CurrentCulture);
        if (_getXText is not null)
            _getXText.Content = "x" + m.ToString("0.##", CultureInfo.CurrentCulture);
    }

    private void SetButtonsActive(bool active)
    {
        if (_claimButton is not null)
            _claimButton.Enable = active;
        if (_noThanksButton is not null)
            _noThanksButton.Enable = active;
    }

    private void ClaimTapped()
    {
        var ads = Ads;
        if (ads is null || !ads.IsRewardedReady())
        {
            InfoText.Instance?.Show(InfoText.Type.NoRewarded);
            return;
        }

        _indicatorTween?.Pause();
        SetButtonsActive(false);
        ads.OnRewardedResult.InvokeOnce += _rewardedResult;
        ads.ShowRewardedAd(new RewardedRequest("success_view", "claim_x"));
    }

    private void OnRewardedResult(AdResult result, RewardedRequest request)
    {
        if (result == AdResult.Completed)
        {
            _indicator?.KillTweens();
            _indicatorTween = null;
            _userDataManager?.CoinEarned(_earningsWithRewarded - _claim, "success_view_rewarded");
            AnimateEarnings(_earningsWithRewarded);
            return;
        }

        if (_indicatorTween is { IsActive: true })
            _indicatorTween.Resume();
        SetButtonsActive(true);
    }

    private void NoThanksTapped()
    {
        SetButtonsActive(false);
        AnimateEarnings(_claim);
    }

    private void AnimateEarnings(int earning)
    {
        _coinDisplay?.AnimateText(earning, null, CountUpDelay);
        if (_claimAnimation is not null)
            _claimAnimation.Play(_successEnded);
        else
            _successEnded();
    }
}
