/*
 * Runs the out-of-moves offer as a cycle of show, open and hide. Show raises a shared busy flag
 * and schedules Open, which reveals the canvas, starts the countdown and hooks up both buttons.
 * From there the offer ends through granted moves or a try-again tap, and both go through Hide,
 * which lowers the flag. An expired countdown only disables the advertisement button, and a
 * declined advertisement starts the countdown afresh. OnInstaller must have run before Show, since
 * Open relies on the canvas and config found there.
 */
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

    private static readonly EconomyConfig DefaultEconomy = new();

    [SerializeField] internal ButtonBase _adBuyMovesButton = null!;
    [SerializeField] internal ButtonBase _tryAgainButton = null!;
    [SerializeField] internal Text _moveCountText = null!;
    [SerializeField] internal Image _fillImage = null!;
    [SerializeField] internal Sprite _closedAdButtonImage = null!;
    [SerializeField] internal Sprite _adButtonImage = null!;
    private Tween? _fillTween;
    private Canvas _canvas = null!;
    private GameplayManager _gameplayManager = null!;
    private GameConfigManager _gameConfigManager = null!;
    // Optional: the level editor has none; there try-again only closes the offer (its reset button plays again).
    private LevelManager? _levelManager;
    private AdManager _adManager = null!;
    /// <summary>
    /// May be null after injection; Config then asks the manager again on first use.
    /// </summary>
    private ConfigData? _configData;
    private RoutineHandle _tryAgainDelay;
    private readonly Action _adsBuy;
    private readonly Action _tryAgain;
    private readonly Action _open;
    private readonly Action _showTryAgain;
    private readonly Action _countdownEnded;
    private readonly RewardedOffer _movesOffer;

    public BuyMovesPanel()
    {
        _adsBuy = AdsBuy;
        _tryAgain = TryAgain;
        _open = Open;
        _showTryAgain = () => SetTryAgainVisible(true);
        _countdownEnded = () => SetButtonsActive(false);
        _movesOffer = new RewardedOffer("level_view", "buy_moves", MovesGranted, MovesDeclined, StopCountdown);
    }

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => _canvas is { Enabled: true };

    [Inject]
    public void OnInstaller(GameplayManager gameplayManager, GameConfigManager gameConfigManager, AdManager adManager,
        LevelManager? levelManager = null)
    {
        _gameplayManager = gameplayManager;
        _gameConfigManager = gameConfigManager;
        _adManager = adManager;
        _levelManager = levelManager;
        _configData = gameConfigManager.GetConfig();
        _canvas = GetComponent<Canvas>() ??
                  throw new InjectionException($"{GetType().FullName} on '{Name}' needs a {typeof(Canvas).FullName} on its object.");
        _canvas.Enabled = false;
    }

    /// <summary>
    /// If the manager still has no config, a default one is made and kept, so a config that arrives
    /// later is not picked up here.
    /// </summary>
    private ConfigData Config => _configData ??= _gameConfigManager.GetConfig() ?? new ConfigData();

    /// <summary>
    /// Both the label and the grant read this, so the number offered and the number given have one
    /// source.
    /// </summary>
    private int MovesToTake => (Config.EconomyConfig ?? DefaultEconomy).NumberOfMovesToTake;

    /// <summary>The moves are used up: the board goes busy now and the offer appears 1.5 s later.</summary>
    public void Show()
    {
        // Raised before the delay so that the wait is covered too; in this class only Hide lowers
        // it.
        GameConstants.IsInBrokeIceSequence = true;
        this.InvokeWithDelay(ShowDelay, _open);
    }

    private void Open()
    {
        _canvas.Enabled = true;
        SetButtonsActive(true);
        StartCountdown();
        _adBuyMovesButton.OnClickEvent.SubscribeOnce += _adsBuy;
        _tryAgainButton.OnClickEvent.SubscribeOnce += _tryAgain;
        _moveCountText.Content = "+{0} moves".Format(MovesToTake);
        SetTryAgainVisible(false);
        // A timer left from an earlier opening would otherwise reveal try-again too soon in this
        // one.
        this.SafeStop(_tryAgainDelay);
        // Counted from the opening, so the button comes ShowDelay plus this delay after Show.
        _tryAgainDelay = this.InvokeWithDelay(Config.TryAgainShowDelay, _showTryAgain);
    }

    private void Hide()
    {
        _canvas.Enabled = false;
        GameConstants.IsInBrokeIceSequence = false;
        _fillTween?.Kill();
        _fillTween = null;
        _adBuyMovesButton.OnClickEvent -= _adsBuy;
    }

    private void StartCountdown()
    {
        StopCountdown();
        // StopCountdown has just refilled the image, so the linear run goes from 1 to 0: after 2
        // of the 5 seconds 0.6 is left.
        _fillTween = _fillImage.FillAmountTo(0f, CountdownDuration).SetEase(Ease.Linear).OnComplete(_countdownEnded);
    }

    private void StopCountdown()
    {
        _fillTween?.Kill();
        _fillTween = null;
        _fillImage.FillAmount = 1f;
    }

    /// <summary>
    /// Touches the advertisement button alone; try-again stays usable after the countdown ends.
    /// </summary>
    private void SetButtonsActive(bool active)
    {
        _adBuyMovesButton.Enable = active;
        if (_adBuyMovesButton.GetComponent<Image>() is { } image)
            image.Sprite = active ? _adButtonImage : _closedAdButtonImage;
    }

    private void SetTryAgainVisible(bool visible)
    {
        // This also runs from a delayed callback, by which time the button's object may be gone.
        if (!_tryAgainButton.GameObject.IsDestroyed)
            _tryAgainButton.GameObject.SetActive(visible);
    }

    private void TryAgain()
    {
        Hide();
        _levelManager?.RestartLevel("out_of_moves", true);
    }

    // With no advertisement ready the countdown runs on.
    private void AdsBuy() => _adManager.Offer(_movesOffer);

    private void MovesGranted()
    {
        // The moves are added while the board is still busy; Hide then releases it.
        _gameplayManager.BuyNumberOfMoveCount(MovesToTake);
        Hide();
    }

    private void MovesDeclined()
    {
        StartCountdown();
        SetButtonsActive(true);
    }
}
