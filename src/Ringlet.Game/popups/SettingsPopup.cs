using Game.Content;
using Helpers;
using Helpers.Config;
using Helpers.Settings;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>
/// The settings popup: music, sound, vibration and notification switches, the "show ring numbers" switch,
/// rate-us and links, and the version. Each switch opens in its stored state without firing a change.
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

    /// <summary>The desktop's extra switch: each ring shows its level number.</summary>
    [SerializeField] internal ToggleBase _ringNumbersToggle = null!;

    /// <summary>Fired with the new value when the player flips "show ring numbers", once it is stored and applied to the rings.</summary>
    public OrvoEvent<bool> OnShowRingNumbersChanged = new();

    private readonly List<(Transform Element, float Delay)> _elements = new();

    public override PopupType Type => PopupType.Settings;

    [Inject]
    public void OnInstaller(SettingsManager settingsManager, GameConfigManager gameConfigManager)
    {
        _settingsManager = settingsManager;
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
        if (OrvoUtils.GetPlatformType() == PlatformType.Andorid)
            _restorePurchaseButton.GameObject.SetActive(false);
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
