namespace Helpers.Notifications;

/// <summary>
/// The desktop has no reminders: this service only records what would be scheduled, so the controller can
/// run and be inspected (debug tools, tests).
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService
{
    private readonly List<(LocalNotification Notification, string ChannelId)> _scheduled = new();
    private readonly List<NotificationChannel> _channels = new();

    public IReadOnlyList<(LocalNotification Notification, string ChannelId)> Scheduled => _scheduled;

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>How many times everything was cancelled.</summary>
    public int CancelCount { get; private set; }

    /// <summary>The notification to report as the one that opened the game.</summary>
    public LocalNotification? LastOpened { get; set; }

    public void CancelAllScheduledNotifications()
    {
        CancelCount++;
        _scheduled.Clear();
    }

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
    }

    public void SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        _scheduled.Add((notification, channelId));
    }

    public LocalNotification? GetLastNotificationIntent() => LastOpened;
}
