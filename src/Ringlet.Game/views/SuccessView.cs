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
public sealed class SuccessView : StateView
{
    public const float CountUpDelay = 1.2333333f;

    [SerializeField] internal Text levelText = null!;
    [SerializeField] internal CoinDisplay _coinDisplay = null!;
    [SerializeField] internal ButtonBase _claimButton = null!;
    [SerializeField] internal ButtonBase _noThanksButton = null!;
    [SerializeField] internal GameObject _confetti = null!;
    [SerializeField] internal ClaimAnimation _claimAnimation = null!;
    [SerializeField] internal Text _getXText = null!;
    [SerializeField] internal Transform _indicator = null!;
    [SerializeField] internal float _maxIndicatorRot = 29.312f;
    [SerializeField] internal Text x1l = null!;
    [SerializeField] internal Text x2l = null!;
    [SerializeField] internal Text x3 = null!;
    [SerializeField] internal Text x2r = null!;
    [SerializeField] internal Text x1r = null!;
    private LevelManager _levelManager = null!;
    private LevelData? _levelData;
    private UserDataManager _userDataManager = null!;
    private int _earningsWithRewarded;

    private Text? _claimText;
    private Tween? _indicatorTween;
    private float _shownMultiplier = float.NaN;
    private int _max;
    private int _claim;
    private RoutineHandle _noThanksDelay;
    private readonly Action _claimTapped;
    private readonly Action _noThanksTapped;
    private readonly Action _updateMultiplier;
    private readonly Action _showNoThanks;
    private readonly Action _successEnded;
    private readonly RewardedOffer _claimOffer;

    public SuccessView()
    {
        _claimTapped = ClaimTapped;
        _noThanksTapped = NoThanksTapped;
        _updateMultiplier = UpdateMultiplier;
        _showNoThanks = () => _noThanksButton.GameObject.SetActive(true);
        _successEnded = () => States.SuccessEnded();
        _claimOffer = new RewardedOffer("success_view", "claim_x", ClaimGranted, ClaimDeclined, HoldNeedle);
    }

    /// <summary>What a completed rewarded claim pays at the needle's current place.</summary>
    public int EarningsWithRewarded => _earningsWithRewarded;

    protected override GameState State => GameState.SuccessView;

    [Inject]
    public void OnInject(LevelManager levelManager, UserDataManager userDataManager)
    {
        _levelManager = levelManager;
        _userDataManager = userDataManager;
    }

    protected override void Start()
    {
        _claimButton.OnClickEvent.SubscribeOnce += _claimTapped;
        _noThanksButton.OnClickEvent.SubscribeOnce += _noThanksTapped;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _claimButton.OnClickEvent -= _claimTapped;
    }

    protected override void Show()
    {
        var levelData = _levelManager.CurrentLevelData;
        _max = levelData?.RewardedMaxMultiplier ?? Economy.RewardedMaxMultiplier;
        _claim = levelData?.CoinClaimAmount ?? Economy.CoinClaimAmount;
        _claimText = _claimButton.GameObject.GetComponentInChildren<Text>(includeInactive: true);

        Canvas.Enabled = true;
        _levelData = levelData;
        levelText.Content = "Level " + (levelData?.Level ?? 0).ToString(CultureInfo.CurrentCulture);
        _confetti.SetActive(true);
        if (_noThanksButton.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } noThanksText)
            noThanksText.Content = _claim.ToString("N0", CultureInfo.CurrentCulture);

        _indicator.KillTweens();
        SetScaleText(x1l, _max - 2);
        SetScaleText(x2l, _max - 1);
        SetScaleText(x3, _max);
        SetScaleText(x2r, _max - 1);
        SetScaleText(x1r, _max - 2);

        _shownMultiplier = float.NaN;
        SetNeedle(-_maxIndicatorRot);
        UpdateMultiplier();
        _indicatorTween = World.Tweens.To(NeedleAngle, SetNeedle, _maxIndicatorRot, Config.SuccessClaimIndicatorDuration)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(_indicator)
            .OnUpdate(_updateMultiplier);

        _noThanksButton.GameObject.SetActive(false);
        this.SafeStop(_noThanksDelay);
        _noThanksDelay = this.InvokeWithDelay(Config.SuccessClaimShowDelay, _showNoThanks);

        _coinDisplay.SetCoinText(_userDataManager.Progress?.CoinAmount ?? 0);
        SetButtonsActive(true);
    }

    protected override void Hide()
    {
        base.Hide();
        _confetti.SetActive(false);
        _indicator.KillTweens();
        _indicatorTween = null;
        SetButtonsActive(false);
    }

    private static void SetScaleText(Text text, int multiplier) => text.Content = "x{0}".Format(Math.Max(1, multiplier));

    private float NeedleAngle() => SignedZAngle(_indicator.LocalRotation);

    private void SetNeedle(float degrees) =>
        _indicator.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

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
        // Below a top multiplier of 2 the rule would pay more at the edges than in the middle: never beyond the top, never below x1.
        return Math.Clamp(maxMultiplierValue - (int)((maxMultiplierValue - 2) * a), 1, Math.Max(1, maxMultiplierValue));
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
        _getXText.Content = "x" + m.ToString("0.##", CultureInfo.CurrentCulture);
    }

    private void SetButtonsActive(bool active)
    {
        _claimButton.Enable = active;
        _noThanksButton.Enable = active;
    }

    private void ClaimTapped() => Ads.Offer(_claimOffer);

    // The multiplier freezes where the needle was tapped while the advertisement runs.
    private void HoldNeedle()
    {
        _indicatorTween?.Pause();
        SetButtonsActive(false);
    }

    private void ClaimGranted()
    {
        _indicator.KillTweens();
        _indicatorTween = null;
        _userDataManager.CoinEarned(_earningsWithRewarded - _claim, "success_view_rewarded");
        AnimateEarnings(_earningsWithRewarded);
    }

    private void ClaimDeclined()
    {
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
        _coinDisplay.AnimateText(earning, null, CountUpDelay);
        _claimAnimation.Play(_successEnded);
    }
}
