using Ringlet.Engine;

namespace Helpers.Notifications;

/// <summary>One notification handed to the device's local-notification service.</summary>
public sealed class LocalNotification
{
    public string? Title;
    public string? Text;
    public string? SmallIcon;
    public string? LargeIcon;
    public Color Color;

    /// <summary>Local time at which the notification fires.</summary>
    public DateTime FireTime;

    /// <summary>None: the notification fires once.</summary>
    public TimeSpan? RepeatInterval;

    /// <summary>None: the notification is in no group.</summary>
    public string? Group;
}
