/*
 * Turns reminder records into device notifications and traces an opened one back to its record.
 * OnInitialize comes first: it clears what earlier runs scheduled, registers the channel that
 * ScheduleNotification sends on, and keeps the manager whose records LastClickedNotificationId
 * searches.
 */
using Ringlet.Engine;

namespace Helpers.Notifications;

/// <summary>Schedules the configuration's reminders with the device's local-notification service, on one channel.</summary>
public sealed class AndroidNotificationController : INotificationController
{
    /// <summary>
    /// Used both to register the channel and to send on it; the two must stay the same.
    /// </summary>
    public const string ChannelId = "channel_id";
    public const string SmallIcon = "icon_1";
    public const string LargeIcon = "icon_0";
    public const int HighImportance = 4;

    /// <summary>The game's accent colour (about 235, 164, 68).</summary>
    public static readonly Color AccentColor = new(0.9216f, 0.6431f, 0.2667f, 1f);

    private NotificationManager? _notificationManager;
    private NotificationChannel? _channel;
    private readonly ILocalNotificationService _service;
    private readonly Func<DateTime> _now;

    /// <param name="now">The device's local time; the system clock unless a test gives one.</param>
    public AndroidNotificationController(ILocalNotificationService service, Func<DateTime>? now = null)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
        _now = now ?? (static () => DateTime.Now);
    }

    public NotificationChannel? Channel => _channel;

    public void OnInitialize(NotificationManager notificationManager)
    {
        LogManager.Log(this, "Android Notification Center Initialized");
        _notificationManager = notificationManager;
        // Everything is scheduled afresh at every start.
        _service.CancelAllScheduledNotifications();
        _channel = new NotificationChannel
        {
            Id = ChannelId,
            Name = "Default Channel",
            Description = "Generic notifications",
            Importance = HighImportance,
        };
        _service.RegisterNotificationChannel(_channel);
    }

    /// <summary>
    /// Adds to what is already scheduled, so a second call with the same list schedules each
    /// reminder twice unless they are cancelled in between. Null entries are skipped.
    /// </summary>
    public void ScheduleNotification(List<NotificationData>? notificationDatas)
    {
        if (notificationDatas is null)
            return;
        foreach (var data in notificationDatas)
        {
            if (data is null)
                continue;
            // The fire time counts from the clock as read for this record: a delay of 90 with unit
            // Minute, scheduled at 10:00, fires at 11:30.
            var notification = new LocalNotification
            {
                Title = data.Title,
                Text = data.Body,
                SmallIcon = SmallIcon,
                LargeIcon = LargeIcon,
                Color = AccentColor,
                FireTime = data.FireTimeFrom(_now()),
            };
            _service.SendNotification(notification, ChannelId);
        }
    }

    public void DisableNotifications() => _service.CancelAllScheduledNotifications();

    public string LastClickedNotificationId()
    {
        var opened = _service.GetLastNotificationIntent();
        if (opened is null)
            return string.Empty;
        // Before OnInitialize there is no manager and so no records, and the answer is empty.
        var all = _notificationManager?.GetNotificationDatas();
        if (all is null || all.Count == 0)
            return string.Empty;
        foreach (var data in all)
        {
            // The notification carries no record id, so the title is the key, compared exactly and
            // with case. When two records share a title, the first in the list is reported.
            if (data is not null && string.Equals(data.Title, opened.Title, StringComparison.Ordinal))
                return data.NotificationId ?? string.Empty;
        }
        return string.Empty;
    }
}
