/*
 * Handles both ways out of a level locked by ice. Show raises the shared ice flag at once and
 * opens the canvas after a delay; Hide lowers the flag and unhooks both buttons at once, then
 * closes the canvas after a shorter delay. A tap on try again restarts the level, while the
 * advertisement's reward runs BreakIce, which resumes the same level. Both paths end the screen
 * through Hide.
 */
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
public sealed class FailView : StateView
{
    public const float ShowDelay = 1f;
    public const float HideDelay = 0.3f;

    [SerializeField] internal ButtonBase _tryAgainButton = null!;
    [SerializeField] internal ButtonBase _adClaimButton = null!;
    private RingManager _ringManager = null!;
    private LevelManager _levelManager = null!;
    private RoutineHandle _tryAgainDelay;
    private readonly Action _tryAgainTapped;
    private readonly Action _adsTapped;
    private readonly Action _open;
    private readonly Action _close;
    private readonly Action _showTryAgain;
    private readonly RewardedOffer _breakIceOffer;

    public FailView()
    {
        _tryAgainTapped = TryAgainTapped;
        _adsTapped = AdsTapped;
        _open = Open;
        _close = () => Canvas.Enabled = false;
        _showTryAgain = () => _tryAgainButton.GameObject.SetActive(true);
        _breakIceOffer = new RewardedOffer("fail_view", "break_ice", BreakIce, () => SetButtonsActive(true),
            () => SetButtonsActive(false));
    }

    protected override GameState State => GameState.FailView;

    [Inject]
    public void OnInject(RingManager ringManager, LevelManager levelManager)
    {
        _ringManager = ringManager;
        _levelManager = levelManager;
    }

    protected override void Show()
    {
        // Set before the delay, so the level view's reset and map buttons and the hint already
        // refuse presses while this canvas is still closed.
        GameConstants.IsInBrokeIceSequence = true;
        this.InvokeWithDelay(ShowDelay, _open);
    }

    private void Open()
    {
        Canvas.Enabled = true;
        SetButtonsActive(true);
        _tryAgainButton.OnClickEvent.SubscribeOnce += _tryAgainTapped;
        _adClaimButton.OnClickEvent.SubscribeOnce += _adsTapped;
        _tryAgainButton.GameObject.SetActive(false);
        // Hide leaves this timer running; one from an earlier opening could otherwise reveal the
        // button too soon in this one.
        this.SafeStop(_tryAgainDelay);
        _tryAgainDelay = this.InvokeWithDelay(Config.TryAgainShowDelay, _showTryAgain);
    }

    protected override void Hide()
    {
        GameConstants.IsInBrokeIceSequence = false;
        // The canvas stays visible for HideDelay, so the handlers go now to keep a late tap from
        // acting.
        _tryAgainButton.OnClickEvent -= _tryAgainTapped;
        _adClaimButton.OnClickEvent -= _adsTapped;
        this.InvokeWithDelay(HideDelay, _close);
    }

    /// <summary>
    /// Enable is separate from the GameObject's active state: after Open, try again is enabled yet
    /// hidden until its timer fires.
    /// </summary>
    private void SetButtonsActive(bool active)
    {
        _tryAgainButton.Enable = active;
        _adClaimButton.Enable = active;
    }

    private void TryAgainTapped()
    {
        Hide();
        _levelManager.RestartLevel("ice_lock", true);
    }

    private void AdsTapped() => Ads.Offer(_breakIceOffer);

    private void BreakIce()
    {
        // Cleared before the state changes, so code reacting to the Level state finds the level no
        // longer failed.
        if (_levelManager.CurrentLevelData is { } levelData)
            levelData.Failed = false;
        States.CurrentState = GameState.Level;
        GameConstants.IsInputActive = true;
        _ringManager.BrokeIce();
        Hide();
    }
}
