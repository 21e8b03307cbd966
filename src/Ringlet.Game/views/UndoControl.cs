using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.UI;
using Helpers;
using Helpers.Ads;
using Helpers.Analytics;
using Helpers.Config;
using Helpers.Haptics;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>
/// The undo button of the level view: takes back the last completed move (the ring manager says when it can). The
/// first undo of a level is free; each further one costs the economy's undo price in coins, or a rewarded
/// advertisement when the player has fewer.
/// </summary>
public sealed class UndoControl : Component
{
    public const string SpendSource = "buy_undo";
    public const string RewardType = "undo";

    private static readonly EconomyConfig DefaultEconomy = new();

    [SerializeField] internal ButtonBase _button = null!;
    [SerializeField] internal PriceTag _priceTag = null!;
    [SerializeField] internal CanvasGroup _group = null!;
    [SerializeField] internal CoinDisplay _coinDisplay = null!;
    private PlayerRecords _records = null!;
    private RingManager _ringManager = null!;
    private LevelManager _levelManager = null!;
    private UserDataManager _userData = null!;
    private AdManager _ads = null!;
    private GameConfigManager _config = null!;
    private readonly RewardedOffer _offer;
    private readonly Action _click;
    private bool? _lit;

    public UndoControl()
    {
        _click = Press;
        _offer = new RewardedOffer("level_view", RewardType, AdvertWatched, static () => { });
    }

    public ButtonBase Button => _button;

    [Inject]
    public void OnInject(RingManager ringManager, LevelManager levelManager, UserDataManager userData, AdManager ads,
        GameConfigManager config, PlayerRecords records)
    {
        _records = records;
        _ringManager = ringManager;
        _levelManager = levelManager;
        _userData = userData;
        _ads = ads;
        _config = config;
    }

    protected override void Start() => _button.OnClickEvent.SubscribeOnce += _click;

    protected override void OnDestroy() => _button.OnClickEvent -= _click;

    private int Price => (_config.GetConfig()?.EconomyConfig ?? DefaultEconomy).UndoPrice;

    private int Coins => _userData.Progress?.CoinAmount ?? 0;

    /// <summary>What the next undo costs: the level's first is free.</summary>
    public PriceKind NextPrice
    {
        get
        {
            var price = Price;
            if (_ringManager.History.UndosTaken == 0 || price == 0)
                return PriceKind.Free;
            return Coins >= price ? PriceKind.Coins : PriceKind.Advert;
        }
    }

    /// <summary>A press of the button (or its keys).</summary>
    public void Press()
    {
        if (!_ringManager.CanUndo)
        {
            HapticManager.Warning();
            return;
        }
        switch (NextPrice)
        {
            case PriceKind.Free:
                Undo(0, byAdvert: false);
                break;
            case PriceKind.Coins:
                var price = Price;
                if (!Undo(price, byAdvert: false))
                    return;
                _coinDisplay.SetCoinText(Coins - price);
                _userData.CoinSpent(price, SpendSource);
                break;
            default:
                _ads.Offer(_offer);
                break;
        }
    }

    private void AdvertWatched() => Undo(0, byAdvert: true);

    private bool Undo(int price, bool byAdvert)
    {
        if (!_ringManager.UndoLastMove())
            return false;
        AnalyticsManager.Instance?.UndoUsed(_levelManager.CurrentLevelData?.Level ?? 0, price, byAdvert);
        _records.Statistics.UndoUsed();
        _records.SaveStatistics();
        return true;
    }

    // Dimmed while there is no move to take back; a move in flight only refuses the press, so the button does not
    // blink at every move.
    protected override void Update()
    {
        var history = _ringManager.History;
        var lit = history.Count > 0 && history.Last.Outcome is not (MoveOutcome.Won or MoveOutcome.IceLocked)
            && !GameConstants.IsLevelCompleted && !GameConstants.IsInBrokeIceSequence;
        if (lit != _lit)
        {
            _lit = lit;
            _group.Alpha = lit ? 1f : HintControl.UnavailableAlpha;
        }
        _priceTag.Show(NextPrice, Price);
    }
}
