using System.Numerics;
using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Game.Tutorial;
using Game.UI;
using Helpers;
using Helpers.Ads;
using Helpers.Analytics;
using Helpers.Config;
using Helpers.Haptics;
using Helpers.InGameNotification;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>
/// The hint button of the level view. A press asks for the first move of a shortest win from the hand as the player
/// can play it, within the moves left; the search runs off the frame and its answer is kept for that position. When a
/// win exists the hint costs the economy's hint price in coins, or a rewarded advertisement when the player has fewer,
/// and the tutorial hand then taps the source finger and the destination until the player moves. When none exists
/// the information text says so and nothing is paid. It takes no press while a ring is in flight, after the level is
/// won or lost, or while the first level's tutorial has the hand.
/// </summary>
public sealed class HintControl : Component
{
    public const string SpendSource = "buy_hint";
    public const string RewardType = "hint";

    /// <summary>How the button looks while it takes no press.</summary>
    public const float UnavailableAlpha = 0.45f;

    private static readonly EconomyConfig DefaultEconomy = new();

    [SerializeField] internal ButtonBase _button = null!;
    [SerializeField] internal PriceTag _priceTag = null!;
    [SerializeField] internal CanvasGroup _group = null!;
    [SerializeField] internal CoinDisplay _coinDisplay = null!;
    private PlayerRecords _records = null!;
    private RingManager _ringManager = null!;
    private GameplayManager _gameplay = null!;
    private LevelManager _levelManager = null!;
    private UserDataManager _userData = null!;
    private AdManager _ads = null!;
    private TutorialManager _tutorial = null!;
    private GameConfigManager _config = null!;
    private GameStateManager _states = null!;
    private InfoText _infoText = null!;
    private HintFinder _finder = new();
    private readonly RewardedOffer _offer;
    private readonly Action _click;

    // A press waiting for its answer: the position it asked about and whether an advertisement will pay for it.
    private bool _asking;
    private HandState _askedHand;
    private int _askedBudget;
    private bool _byAdvert;
    private FingerMove _offeredMove;

    // The hint on show: its position, its move, and which part of the move the hand points at now.
    private bool _showing;
    private HandState _shownHand;
    private int _shownBudget;
    private FingerMove _move;
    private Pointing _pointing;
    private int _putBackFinger;

    private bool? _lit;

    public HintControl()
    {
        _click = Press;
        _offer = new RewardedOffer("level_view", RewardType, AdvertWatched, static () => { });
    }

    private enum Pointing
    {
        // Nothing lifted: the hand taps the source, then the destination.
        Move,
        // The hinted ring is lifted: the hand taps the destination.
        Destination,
        // Another ring is lifted: the hand taps its finger, to put it back.
        PutBack,
    }

    /// <summary>The searches behind the hints (tests wait on its search rather than on the clock).</summary>
    public HintFinder Finder => _finder;

    /// <summary>Puts another finder in (a test's, with a solver it holds back).</summary>
    internal void UseFinder(HintFinder finder)
    {
        _finder.Dispose();
        _finder = finder;
    }

    public ButtonBase Button => _button;

    /// <summary>Whether the hand shows a hint now.</summary>
    public bool IsShowing => _showing;

    /// <summary>The move the hand shows, finger types; default when none.</summary>
    public FingerMove ShownMove => _showing ? _move : default;

    /// <summary>A press is waiting for the search's answer.</summary>
    public bool IsAsking => _asking;

    /// <summary>A hint is shown when one of its moves is made, and for what (for the layout log).</summary>
    public OrvoEvent<FingerMove> OnHintShown = new();

    [Inject]
    public void OnInject(RingManager ringManager, GameplayManager gameplay, LevelManager levelManager, UserDataManager userData,
        AdManager ads, TutorialManager tutorial, GameConfigManager config, GameStateManager states, InfoText infoText,
        PlayerRecords records)
    {
        _records = records;
        _ringManager = ringManager;
        _gameplay = gameplay;
        _levelManager = levelManager;
        _userData = userData;
        _ads = ads;
        _tutorial = tutorial;
        _config = config;
        _states = states;
        _infoText = infoText;
    }

    protected override void Start() => _button.OnClickEvent.SubscribeOnce += _click;

    protected override void OnDestroy()
    {
        _button.OnClickEvent -= _click;
        _finder.Dispose();
    }

    private int Price => (_config.GetConfig()?.EconomyConfig ?? DefaultEconomy).HintPrice;

    private int Coins => _userData.Progress?.CoinAmount ?? 0;

    private int Level => _levelManager.CurrentLevelData?.Level ?? 0;

    /// <summary>Whether a press is taken now.</summary>
    public bool Available =>
        _states.CurrentState == GameState.Level && !_asking && RingManager.BoardIsIdle && GameConstants.IsInputActive
        && !GameConstants.IsLevelCompleted && !GameConstants.IsInBrokeIceSequence && !(_tutorial.IsShown && !_showing);

    /// <summary>A press of the button (or its key).</summary>
    public void Press()
    {
        if (!Available)
        {
            HapticManager.Warning();
            return;
        }
        var hand = _ringManager.PlayableHand;
        var budget = _gameplay.MovesLeft;
        // The hint for this very position is on show and paid for.
        if (_showing && hand == _shownHand && budget == _shownBudget)
            return;
        _asking = true;
        _askedHand = hand;
        _askedBudget = budget;
        var price = Price;
        _byAdvert = price > 0 && Coins < price;
        Poll();
    }

    protected override void Update()
    {
        if (_asking)
            Poll();
        if (_showing)
            FollowPlayer();
        ShowLook();
    }

    private bool StillAt(in HandState hand, int budget) =>
        _states.CurrentState == GameState.Level && !GameConstants.IsLevelCompleted && !GameConstants.IsInBrokeIceSequence
        && _gameplay.MovesLeft == budget && _ringManager.PlayableHand == hand;

    private void Poll()
    {
        // The player moved, or the level ended, before the answer came: nothing was asked, nothing is paid.
        if (!StillAt(_askedHand, _askedBudget))
        {
            _asking = false;
            return;
        }
        if (!_finder.TryGet(_askedHand, _ringManager.Rules, _askedBudget, out var answer))
            return;
        _asking = false;
        Answer(answer);
    }

    private void Answer(ShortestLine answer)
    {
        if (!answer.IsSolved)
        {
            _infoText.Show(answer.Status == SolveStatus.Unknown ? InfoText.Type.NoHintFound
                : answer.WinsWithMoreMoves ? InfoText.Type.NoWinInMovesLeft : InfoText.Type.NoWinLeft);
            return;
        }
        var price = Price;
        if (!_byAdvert)
        {
            if (price > 0)
            {
                _coinDisplay.SetCoinText(Coins - price);
                _userData.CoinSpent(price, SpendSource);
            }
            Show(answer.FirstMove, price, byAdvert: false);
            return;
        }
        _offeredMove = answer.FirstMove;
        _ads.Offer(_offer);
    }

    private void AdvertWatched()
    {
        if (StillAt(_askedHand, _askedBudget))
            Show(_offeredMove, 0, byAdvert: true);
    }

    private void Show(FingerMove move, int price, bool byAdvert)
    {
        _showing = true;
        _shownHand = _askedHand;
        _shownBudget = _askedBudget;
        _move = move;
        Point(PointingNow());
        AnalyticsManager.Instance?.HintUsed(Level, price, byAdvert);
        _records.Statistics.HintUsed();
        _records.SaveStatistics();
        OnHintShown.SafeInvoke(move);
    }

    /// <summary>The hand follows the player's taps until the position changes (a move, an undo, a new layout).</summary>
    private void FollowPlayer()
    {
        // Hidden by someone else (the level was won) or the position moved on: the hint has served.
        if (!_tutorial.IsShown || !StillAt(_shownHand, _shownBudget))
        {
            _showing = false;
            if (_tutorial.IsShown)
                _tutorial.Hide();
            return;
        }
        var pointing = PointingNow();
        if (pointing != _pointing || (pointing == Pointing.PutBack && _putBackFinger != LiftedFinger()))
            Point(pointing);
    }

    private int LiftedFinger() =>
        _ringManager.isRingSelected && _ringManager.selectedRing is { IsDestroyed: false, currentGroup: { } holder }
            ? (int)holder.FingerType
            : -1;

    private Pointing PointingNow()
    {
        var lifted = LiftedFinger();
        return lifted < 0 ? Pointing.Move : lifted == _move.From ? Pointing.Destination : Pointing.PutBack;
    }

    private void Point(Pointing pointing)
    {
        _pointing = pointing;
        var source = Finger(_move.From);
        var destination = Finger(_move.To);
        switch (pointing)
        {
            case Pointing.Move:
                _tutorial.Show(TutorialType.TapThenTap, TopOf(source), LandingOf(destination));
                break;
            case Pointing.Destination:
                _tutorial.Show(TutorialType.Tap, LandingOf(destination), null);
                break;
            default:
                _putBackFinger = LiftedFinger();
                _tutorial.Show(TutorialType.Tap, TopOf(Finger(_putBackFinger)), null);
                break;
        }
    }

    private RingGroupController? Finger(int type)
    {
        foreach (var finger in _ringManager.Fingers)
        {
            if ((int)finger.FingerType == type)
                return finger;
        }
        return null;
    }

    // Where the top ring rests: a lifted one hovers above its finger, but the finger is what takes the tap.
    private static Vector2? TopOf(RingGroupController? finger)
    {
        if (finger is null)
            return null;
        var top = finger.TopRing;
        return ScreenPoint(top is null ? finger.LandingPoint
            : finger.Transform.TransformPoint(Vector3.UnitY * (finger.GetCurrentRingsHeight() - top.RingWidth)));
    }

    // A little above the stack, where the sent ring comes to rest.
    private static Vector2? LandingOf(RingGroupController? finger) =>
        finger is null ? null : ScreenPoint(finger.LandingPoint + 0.15f * Vector3.UnitY);

    private static Vector2? ScreenPoint(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null)
            return null;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Dimmed while the level offers no hint (won, out of moves, lost, the first level's tutorial on); a ring in flight
    /// only refuses the press, so the bulb does not blink at every move. Its tag says what a press would cost.
    /// </summary>
    private void ShowLook()
    {
        var lit = _showing || _asking || (_states.CurrentState == GameState.Level && !GameConstants.IsLevelCompleted
            && !GameConstants.IsInBrokeIceSequence && !_tutorial.IsShown);
        if (lit != _lit)
        {
            _lit = lit;
            _group.Alpha = lit ? 1f : UnavailableAlpha;
        }
        var price = Price;
        _priceTag.Show(price <= 0 ? PriceKind.Free : Coins >= price ? PriceKind.Coins : PriceKind.Advert, price);
    }
}
