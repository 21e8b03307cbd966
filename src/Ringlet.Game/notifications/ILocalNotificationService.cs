namespace Helpers.Notifications;

/// <summary>What the game needs of the device's local-notification service.</summary>
public interface ILocalNotificationService
{
    /// <summary>Cancels every notification this game has scheduled.</summary>
    void CancelAllScheduledNotifications();

    void RegisterNotificationChannel(NotificationChannel channel);

    void SendNotification(LocalNotification notification, string channelId);

    /// <summary>The notification through which the game was last opened; none when it was started normally.</summary>
    LocalNotification? GetLastNotificationIntent();
}
