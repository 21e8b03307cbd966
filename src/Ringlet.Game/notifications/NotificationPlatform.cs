/*
 * Tells the two mobile notification platforms apart by fixed numeric values.
 */
namespace Helpers.Notifications;

public enum NotificationPlatform
{
    Android = 0,
    Ios = 1,
}
