namespace Helpers.Notifications;

/// <summary>A notification channel as the local-notification service registers it.</summary>
public sealed class NotificationChannel
{
    public string Id = "";
    public string Name = "";
    public string Description = "";

    /// <summary>0 (none) to 4 (high).</summary>
    public int Importance;

    public bool CanBypassDnd;
    public bool CanShowBadge;
    public bool EnableLights;
    public bool EnableVibration;
    public int LockScreenVisibility;
}
