using System.Numerics;
using Game.Content;
using Helpers;
using Helpers.Ads;
using Helpers.Config;
using Helpers.Settings;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>
/// The settings popup: music, sound, vibration and notification switches, the "show ring numbers" switch,
/// rate-us and links, and the version. Each switch opens in its stored state without firing a change. No button
/// is dead: "No Ads" buys the purchase (and goes once it is owned), "Restore" applies one made before, "Rate Us"
/// opens the rate-us popup, and "Terms" and "Privacy" open their configured pages, shown only when one is set.
/// </summary>
public sealed class SettingsPopup : PopupBase
{
    private const float ElementDuration = 0.2f;

    [SerializeField] internal ButtonBase _noAdsButton = null!;
    [SerializeField] internal ButtonBase _rateUsButton = null!;
    [SerializeField] internal ToggleBase _musicToggle = null!;
    [SerializeField] internal ToggleBase _soundToggle = null!;
    [SerializeField] internal ToggleBase _vibrationToggle = null!;
    [SerializeField] internal ToggleBase _notificationToggle = null!;
    [SerializeField] internal ButtonBase _termsOfUseButton = null!;
    [SerializeField] internal ButtonBase _privacyPolicyButton = null!;
    [SerializeField] internal ButtonBase _restorePurchaseButton = null!;
    [SerializeField] internal Text _versionText = null!;
    private SettingsManager _settingsManager = null!;
    private NoAdsStore _noAdsStore = null!;
    private PopupController _popupController = null!;

    /// <summary>Centres of the two button rows as laid out, kept so the visible buttons can be spread anew.</summary>
    private Vector2[] _adsRowPlaces = [];
    private Vector2[] _linkRowPlaces = [];

    /// <summary>The desktop's extra switch: each ring shows its level number.</summary>
    [SerializeField] internal ToggleBase _ringNumbersToggle = null!;

    /// <summary>Fired with the new value when the player flips "show ring numbers", once it is stored and applied to the rings.</summary>
    public OrvoEvent<bool> OnShowRingNumbersChanged = new();

    private readonly List<(Transform Element, float Delay)> _elements = new();

    public override PopupType Type => PopupType.Settings;

    [Inject]
    public void OnInstaller(SettingsManager settingsManager, GameConfigManager gameConfigManager, NoAdsStore noAdsStore,
        PopupController popupController)
    {
        _settingsManager = settingsManager;
        _noAdsStore = noAdsStore;
        _popupController = popupController;
        _versionText.Content = gameConfigManager.GameVersion ?? string.Empty;
    }

    public override void Initialize()
    {
        base.Initialize();
        // Before the stored switches are read (a popup started before the opening's start-up ends): all on.
        var settings = _settingsManager.Settings ?? new SettingsData();
        _musicToggle.OnStateChanged += _settingsManager.MusicStateChanged;
        _soundToggle.OnStateChanged += _settingsManager.SoundStateChanged;
        _vibrationToggle.OnStateChanged += _settingsManager.VibrationStateChanged;
        _notificationToggle.OnStateChanged += NotificationStateChanged;
        _ringNumbersToggle.OnStateChanged += RingNumbersStateChanged;

        _musicToggle.SetState(settings.Music, 0, false);
        _soundToggle.SetState(settings.Effects, 0, false);
        _vibrationToggle.SetState(settings.Vibration, 0, false);
        _notificationToggle.SetState(settings.Notification, 0, false);
        // The stored choice holds from the scene's start, whether or not the popup is ever opened.
        var showNumbers = GameplayPreferences.Load(GamePreferences.For(World)).ShowRingNumbers;
        RingTemplates.ShowNumbers = showNumbers;
        _ringNumbersToggle.SetState(showNumbers, 0, false);

        _rateUsButton.OnClickEvent.SubscribeOnce += RatingHelper.OnRateClicked;
        _rateUsButton.OnClickEvent += OpenRateUs;
        _noAdsButton.OnClickEvent += _noAdsStore.BuyNoAds;
        _restorePurchaseButton.OnClickEvent += _noAdsStore.Restore;
        _noAdsStore.OnNoAdsBought += ShowButtons;
        if (OrvoUtils.GetPlatformType() == PlatformType.Andorid)
            _restorePurchaseButton.GameObject.SetActive(false);
        _adsRowPlaces = [Place(_noAdsButton), Place(_rateUsButton)];
        _linkRowPlaces = [Place(_termsOfUseButton), Place(_privacyPolicyButton), Place(_restorePurchaseButton)];
        ShowButtons();
    }

    /// <summary>Only buttons that do something show, spread evenly over their row.</summary>
    private void ShowButtons()
    {
        _noAdsButton.GameObject.SetActive(!_noAdsStore.IsBought);
        _termsOfUseButton.GameObject.SetActive(HasPage(_termsOfUseButton));
        _privacyPolicyButton.GameObject.SetActive(HasPage(_privacyPolicyButton));
        Spread(_adsRowPlaces, _noAdsButton, _rateUsButton);
        Spread(_linkRowPlaces, _termsOfUseButton, _privacyPolicyButton, _restorePurchaseButton);
    }

    private static bool HasPage(ButtonBase button) => button is not UrlButton link || link.HasPage;

    private static Vector2 Place(ButtonBase button) => ((RectTransform)button.Transform).AnchoredPosition;

    // The visible buttons take the row's places from the middle out: one sits at the centre, two share it.
    private static void Spread(Vector2[] places, params ButtonBase[] row)
    {
        var visible = 0;
        foreach (var button in row)
            visible += button.GameObject.ActiveSelf ? 1 : 0;
        if (visible == 0 || places.Length < row.Length)
            return;
        var left = places[0];
        var right = places[^1];
        var step = places.Length > 1 ? (right - left) / (places.Length - 1) : Vector2.Zero;
        var centre = (left + right) / 2;
        var k = 0;
        foreach (var button in row)
        {
            if (!button.GameObject.ActiveSelf)
                continue;
            ((RectTransform)button.Transform).AnchoredPosition = centre + step * (k - (visible - 1) / 2f);
            k++;
        }
    }

    /// <summary>"Rate Us": this popup makes way for the rate-us popup.</summary>
    private void OpenRateUs()
    {
        _popupController.Present(new PopupRequest(PopupType.RateUs), shouldQueue: true);
        Dismiss(null);
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (_noAdsStore is not null)
            _noAdsStore.OnNoAdsBought -= ShowButtons;
    }

    public override void Present(PopupRequest request)
    {
        _elements.Clear();
        if (_closeButton is not null)
            Add(_closeButton, 0.1f);
        Add(_noAdsButton, 0.2f);
        Add(_rateUsButton, 0.2f);
        Add(_musicToggle, 0.3f);
        Add(_soundToggle, 0.3f);
        Add(_vibrationToggle, 0.4f);
        Add(_notificationToggle, 0.4f);
        Add(_ringNumbersToggle, 0.5f);
        Add(_termsOfUseButton, 0.6f);
        Add(_privacyPolicyButton, 0.6f);
        Add(_restorePurchaseButton, 0.6f);
        ElementAnimation(_elements, ElementDuration);
        base.Present(request);
    }

    private void Add(Component element, float delay) => _elements.Add((element.Transform, delay));

    private void NotificationStateChanged(bool notifEnabled)
    {
        _settingsManager.NotificationStateChanged(notifEnabled, answer =>
        {
            // Refused on iOS: the switch goes back off (0.4 s) without telling anyone again.
            if (OrvoUtils.GetPlatformType() == PlatformType.Apple && !answer)
                _notificationToggle.SetState(false, 2f, false);
        });
    }

    private void RingNumbersStateChanged(bool show)
    {
        var store = GamePreferences.For(World);
        GameplayPreferences.Load(store).With(show).Save(store);
        RingTemplates.ShowNumbers = show;
        OnShowRingNumbersChanged.SafeInvoke(show);
    }
}
