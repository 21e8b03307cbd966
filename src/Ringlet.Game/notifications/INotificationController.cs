namespace Helpers.Notifications;

/// <summary>A platform's scheduler of the reminder notifications.</summary>
public interface INotificationController
{
    void OnInitialize(NotificationManager notificationManager);

    void ScheduleNotification(List<NotificationData>? notificationDatas);

    void DisableNotifications();

    /// <summary>The id of the record whose notification opened the game; empty when there is none.</summary>
    string LastClickedNotificationId();
}
