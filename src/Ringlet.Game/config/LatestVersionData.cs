using Newtonsoft.Json;

namespace Helpers.Config;

/// <summary>The store versions that the update prompt compares against. A status of 1 makes the update required.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LatestVersionData
{
    public const int RequiredStatus = 1;

    [JsonProperty("android_version", Order = 1)]
    public string? AndroidVersion { get; set; }

    [JsonProperty("android_status", Order = 2)]
    public int AndroidStatus;

    [JsonProperty("ios_version", Order = 3)]
    public string? IosVersion { get; set; }

    [JsonProperty("ios_status", Order = 4)]
    public int IosStatus;
}
