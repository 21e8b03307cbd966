using Helpers.Config;
using Helpers.Notifications;
using Helpers.User;
using Ringlet.Engine;

namespace Helpers.Settings;

/// <summary>The user's four switches: stored under "settings" after every change, then announced.</summary>
public sealed class SettingsManager
{
    // Optional: a store made on its own (tools, tests) still stores the notification switch.
    private NotificationManager? _notificationManager;
    private readonly PrefsManager _prefsManager;

    /// <summary>Fired with <see cref="Settings"/> after every change, once the change is stored.</summary>
    public OrvoEvent<SettingsData> OnSettingsChanged = new();

    public SettingsManager(ClientEnvironment? clientEnvironment = null)
        : this(new PrefsManager(clientEnvironment))
    {
    }

    internal SettingsManager(PrefsManager prefsManager) => _prefsManager = prefsManager;

    /// <summary>None until <see cref="Initialize"/>; then the same record, changed in place.</summary>
    public SettingsData? Settings { get; private set; }

    [Inject]
    public void OnInstaller(NotificationManager? notificationManager = null)
    {
        _notificationManager = notificationManager;
        notificationManager?.OnInstaller(this);
    }

    /// <summary>Reads the stored switches, or all on when nothing readable is stored. Writes and fires nothing.</summary>
    public void Initialize() => Settings = _prefsManager.LoadSettings() ?? new SettingsData();

    public void MusicStateChanged(bool enabled)
    {
        Current.Music = enabled;
        Save();
    }

    public void SoundStateChanged(bool enabled)
    {
        Current.Effects = enabled;
        Save();
    }

    public void VibrationStateChanged(bool enabled)
    {
        Current.Vibration = enabled;
        Save();
    }

    /// <summary>
    /// On iOS, switching on asks the system first and stores the answer when it comes (telling
    /// <paramref name="changeCallback"/>); everywhere else the switch is stored at once and the callback is not called.
    /// </summary>
    public void NotificationStateChanged(bool enabled, Action<bool>? changeCallback)
    {
        var settings = Current;
        // Without a notification manager there is no one to ask: the switch is stored as the player set it.
        if (enabled && _notificationManager is not null && OrvoUtils.GetPlatformType() == PlatformType.Apple)
        {
            _notificationManager.RequestPermissionForIos(granted =>
            {
                settings.Notification = granted;
                changeCallback.SafeInvoke(granted);
                Save();
                if (granted)
                    _notificationManager?.EnableNotification();
            });
            return;
        }

        settings.Notification = enabled;
        Save();
        if (_notificationManager is null)
            return;
        if (enabled)
            _notificationManager.EnableNotification();
        else
            _notificationManager.DisableNotification();
    }

    private SettingsData Current => Settings ?? throw new InvalidOperationException("The settings are used before Initialize.");

    private void Save()
    {
        var settings = Current;
        _prefsManager.SaveSettingsData(settings);
        OnSettingsChanged.SafeInvoke(settings);
    }
}
