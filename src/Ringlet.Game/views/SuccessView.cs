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
/// The screen after a level is won: the stars the win earned against the level's proven minimum (popping in one by
/// one, "Perfect!" at three), the level's coin reward, and a needle swinging over a scale of multipliers that a
/// rewarded advertisement pays out at. "No thanks" keeps the base reward (already credited by the level manager).
/// Either way the coins count up while the claim animation plays, and then the next level loads. A replay or the
/// daily puzzle pays no level reward: it shows its result and "Continue", which goes back to the player's level.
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
    [SerializeField] internal Image[] _stars = [];
    [SerializeField] internal Text _ribbonText = null!;
    [SerializeField] internal GameObject _rewardGroup = null!;
    [SerializeField] internal GameObject _resultGroup = null!;
    [SerializeField] internal Text _resultTitle = null!;
    [SerializeField] internal Text _resultDetail = null!;
    [SerializeField] internal ButtonBase _continueButton = null!;
    private LevelGrader _levelGrader = null!;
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
    private readonly Action<LevelGrade> _onGraded;
    private readonly Action _continueTapped;
    private readonly Action _starLanded;
    private readonly Action _perfect;
    private LevelGrade? _shownGrade;
    private bool _rewardCounted;

    /// <summary>The ribbon's text, and its text once a win is perfect.</summary>
    public const string CompletedText = "COMPLETED!";
    public const string PerfectText = "Perfect!";

    /// <summary>Seconds before the first star, and between stars.</summary>
    public const float FirstStarDelay = 0.45f;
    public const float StarInterval = 0.3f;
    public const float StarPopDuration = 0.3f;

    public SuccessView()
    {
        _onGraded = OnGraded;
        _continueTapped = ContinueTapped;
        _starLanded = StarLanded;
        _perfect = ShowPerfect;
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

    /// <summary>The stars on screen (popped in, or popping).</summary>
    public int ShownStars { get; private set; }

    [Inject]
    public void OnInject(LevelManager levelManager, UserDataManager userDataManager, LevelGrader levelGrader)
    {
        _levelManager = levelManager;
        _userDataManager = userDataManager;
        _levelGrader = levelGrader;
        _levelGrader.OnGraded.SubscribeOnce += _onGraded;
    }

    protected override void Start()
    {
        _claimButton.OnClickEvent.SubscribeOnce += _claimTapped;
        _noThanksButton.OnClickEvent.SubscribeOnce += _noThanksTapped;
        _continueButton.OnClickEvent.SubscribeOnce += _continueTapped;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _claimButton.OnClickEvent -= _claimTapped;
        // Not injected when made outside a scene.
        if (_levelGrader is not null)
            _levelGrader.OnGraded -= _onGraded;
    }

    protected override void Show()
    {
        var levelData = _levelManager.CurrentLevelData;
        var mode = levelData?.Mode ?? PlayMode.Progress;
        ShowStars(levelData);
        _rewardGroup.SetActive(mode == PlayMode.Progress);
        _resultGroup.SetActive(mode != PlayMode.Progress);
        if (mode != PlayMode.Progress)
        {
            ShowResult(levelData!);
            return;
        }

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
        _continueButton.Enable = false;
        foreach (var star in _stars)
            star.Transform.KillTweens();
        _ribbonText.Transform.KillTweens();
        _shownGrade = null;
    }

    // ---- stars ----

    private void ShowStars(LevelData? levelData)
    {
        _shownGrade = null;
        _rewardCounted = false;
        ShownStars = 0;
        _ribbonText.Content = CompletedText;
        _ribbonText.Transform.KillTweens();
        _ribbonText.Transform.LocalScale = Vector3.One;
        foreach (var star in _stars)
        {
            star.Transform.KillTweens();
            star.Transform.LocalScale = Vector3.Zero;
        }
        // Graded already (the minimum was known at the win), or the grade follows when the solver answers.
        if (_levelGrader.Grade is { } grade && levelData is not null && grade.Level == levelData.Level && grade.Mode == levelData.Mode)
            AnimateStars(grade);
    }

    private void OnGraded(LevelGrade grade)
    {
        if (IsShown && _shownGrade is null)
            AnimateStars(grade);
    }

    private void AnimateStars(LevelGrade grade)
    {
        _shownGrade = grade;
        ShownStars = Math.Clamp(grade.Stars, 0, _stars.Length);
        for (var i = 0; i < ShownStars; i++)
        {
            _stars[i].Transform.ScaleTo(Vector3.One, StarPopDuration)
                .SetEase(Ease.OutBack)
                .SetDelay(FirstStarDelay + i * StarInterval)
                .OnStart(_starLanded);
        }
        if (grade.IsPerfect)
            this.InvokeWithDelay(FirstStarDelay + ShownStars * StarInterval, _perfect);
        if (_resultGroup.ActiveSelf && _levelManager.CurrentLevelData is { } data)
            FillResult(data);
    }

    // The win's fanfare is still playing: each star is felt, not heard.
    private static void StarLanded() => Helpers.Haptics.HapticManager.LightImpact();

    private void ShowPerfect()
    {
        if (!IsShown)
            return;
        _ribbonText.Content = PerfectText;
        _ribbonText.Transform.KillTweens();
        _ribbonText.Transform.LocalScale = Vector3.One;
        _ribbonText.Transform.PunchScale(new Vector3(0.25f), 0.5f, 4, 0.6f);
    }

    // ---- a replay or the daily puzzle ----

    private void ShowResult(LevelData data)
    {
        Canvas.Enabled = true;
        _confetti.SetActive(true);
        _continueButton.Enable = true;
        levelText.Content = data.Mode == PlayMode.Daily
            ? "Daily puzzle"
            : "Level " + data.Level.ToString(CultureInfo.CurrentCulture);
        _coinDisplay.SetCoinText(_userDataManager.Progress?.CoinAmount ?? 0);
        FillResult(data);
    }

    /// <summary>The result's lines, once the grade is known.</summary>
    private void FillResult(LevelData data)
    {
        var grade = _shownGrade;
        _resultTitle.Content = data.Mode == PlayMode.Daily ? "Daily puzzle solved!" : "Replay complete!";
        if (grade is null)
        {
            _resultDetail.Content = string.Empty;
            return;
        }
        var moves = "{0} moves, the best is {1}".Format(grade.UsedMoves, Math.Max(1, grade.MinimumMoves));
        if (grade.MinimumMoves < 1)
            moves = "{0} moves".Format(grade.UsedMoves);
        if (data.Mode == PlayMode.Daily)
        {
            var streak = grade.Streak == 1 ? "1 day" : "{0} days".Format(grade.Streak.ToString("N0", CultureInfo.CurrentCulture));
            _resultDetail.Content = (grade.DailyReward > 0
                ? "+" + grade.DailyReward.ToString("N0", CultureInfo.CurrentCulture) + " coins · streak " + streak
                : "Today's reward is already yours · streak " + streak) + "\n" + moves;
            if (grade.DailyReward > 0 && !_rewardCounted)
            {
                // The reward is credited at the win: count up to the balance from where it stood before it.
                _rewardCounted = true;
                _coinDisplay.SetCoinText((_userDataManager.Progress?.CoinAmount ?? 0) - grade.DailyReward);
                _coinDisplay.AnimateText(grade.DailyReward, null, CountUpDelay);
            }
            return;
        }
        _resultDetail.Content = (grade.Stars > grade.PreviousStars && grade.PreviousStars > 0 ? "New best!\n" : string.Empty) + moves;
    }

    private void ContinueTapped()
    {
        if (!IsShown || !_continueButton.Enable)
            return;
        _continueButton.Enable = false;
        States.SuccessEnded();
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
