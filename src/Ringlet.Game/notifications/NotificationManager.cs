using Helpers.Config;
using Helpers.Settings;

namespace Helpers.Notifications;

/// <summary>
/// The reminder service the rest of the game talks to. Reminders are not scheduled in this game: the
/// scheduling operations have no effect and no platform controller is made, though the configuration's
/// records are kept so a controller can be wired in (<see cref="AndroidNotificationController"/>).
/// </summary>
public class NotificationManager
{
    private List<NotificationData>? _allNotifications;
    // No platform controller in this game; the field marks where one is wired in.
    private readonly INotificationController? _notificationController = null;
    // Optional: handed over by the settings service when the container makes it; none for one made alone.
    private SettingsManager? _settingsManager;

    public SettingsManager? SettingsManager => _settingsManager;

    public INotificationController? NotificationController => _notificationController;

    /// <summary>
    /// Keeps the settings service. Called by <see cref="Settings.SettingsManager"/> when it is injected rather than by
    /// the container, because the two services know each other and the container would see a cycle.
    /// </summary>
    public void OnInstaller(SettingsManager? settingsManager) => _settingsManager = settingsManager;

    /// <summary>Keeps the configuration's records; schedules nothing.</summary>
    public virtual void Initialize(ConfigData? configData) => _allNotifications = configData?.NotificationDatas;

    public virtual void EnableNotification()
    {
    }

    public virtual void DisableNotification()
    {
    }

    /// <summary>No platform here asks for permission, so the answer never comes.</summary>
    public virtual void RequestPermissionForIos(Action<bool>? callback)
    {
    }

    public virtual void ScheduleAutoNotifications()
    {
    }

    public virtual void SendLastClickedNotificationData()
    {
    }

    public List<NotificationData>? GetNotificationDatas() => _allNotifications;
}
