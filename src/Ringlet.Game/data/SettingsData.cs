using Newtonsoft.Json;

namespace Helpers.Settings;

/// <summary>The user's four switches; all on for a new player, and a key missing from the stored record stays on.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SettingsData
{
    [JsonProperty("music_state", Order = 1)]
    public bool Music = true;

    [JsonProperty("effects_state", Order = 2)]
    public bool Effects = true;

    [JsonProperty("notification_state", Order = 3)]
    public bool Notification = true;

    [JsonProperty("vibration_state", Order = 4)]
    public bool Vibration = true;
}
