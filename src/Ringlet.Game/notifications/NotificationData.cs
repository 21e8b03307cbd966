using Newtonsoft.Json;

namespace Helpers.Notifications;

/// <summary>One reminder notification of the configuration's "notification_data" list.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class NotificationData
{
    /// <summary>Reported back when the user opens the game from this notification.</summary>
    [JsonProperty("notification_id", Order = 1)]
    public string? NotificationId;

    /// <summary>The title; also the key by which a clicked notification is matched back to its record.</summary>
    [JsonProperty("title", Order = 2)]
    public string? Title;

    [JsonProperty("text", Order = 3)]
    public string? Body;

    /// <summary>Unit of <see cref="FireDelay"/>, written as its number. A value outside the enumeration fires at once.</summary>
    [JsonProperty("fire_time_type", Order = 4)]
    public FireTimeSettings FireTimeSettings;

    [JsonProperty("fire_delay", Order = 5)]
    public int FireDelay;

    /// <summary>
    /// When the notification fires if scheduled at <paramref name="now"/>; an unknown unit fires at once, and a
    /// delay beyond the calendar's range is held at its end.
    /// </summary>
    public DateTime FireTimeFrom(DateTime now)
    {
        try
        {
            return FireTimeSettings switch
            {
                FireTimeSettings.Second => now.AddSeconds(FireDelay),
                FireTimeSettings.Minute => now.AddMinutes(FireDelay),
                FireTimeSettings.Hour => now.AddHours(FireDelay),
                _ => now,
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return FireDelay > 0 ? DateTime.MaxValue : DateTime.MinValue;
        }
    }
}
