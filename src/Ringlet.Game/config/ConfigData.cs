using Game.Level;
using Helpers.Notifications;
using Newtonsoft.Json;

namespace Helpers.Config;

/// <summary>
/// The configuration record. The first six fields come from remote values and custom contents and are
/// never part of the configuration file: they are neither read from it nor written to the stored copy.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ConfigData
{
    /// <summary>Levels past the end of the list cycle through the records from this position on.</summary>
    public const int LoopStartIndex = 50;

    /// <summary>The first level number handed to the random replacement pick.</summary>
    private const int RandomLevelFirstNumber = 10;

    [JsonIgnore]
    public float SuccessClaimIndicatorDuration = 0.5f;

    [JsonIgnore]
    public float TryAgainShowDelay = 3f;

    [JsonIgnore]
    public float SuccessClaimShowDelay = 3f;

    /// <summary>Least spacing of interstitials, in seconds.</summary>
    [JsonIgnore]
    public int InterTimer = 30;

    /// <summary>The level list, sorted by level.</summary>
    [JsonIgnore]
    public List<LevelContentData>? LevelContentDatas;

    [JsonIgnore]
    public EconomyConfig? EconomyConfig;

    [JsonProperty("mechanics", Order = 1)]
    public List<MechanicConfigData>? Mechanics;

    /// <summary>Expected to hold a colon; the piece after it is shown in front of the application version.</summary>
    [JsonProperty("version", Order = 2)]
    public string? ConfigVersion;

    [JsonProperty("latest_version", Order = 3)]
    public LatestVersionData? LatestVersion;

    [JsonProperty("notification_data", Order = 4)]
    public List<NotificationData>? NotificationDatas;

    /// <summary>
    /// The record for a level number: level n plays position n − 1; a level past the end plays position
    /// 50 + ((n − N) mod (N − 50)), so play cycles through the records from the 51st on.
    /// </summary>
    /// <returns>None for a level below 1, or past the end of a list of 50 records or fewer.</returns>
    public LevelContentData? GetContentsOfLevel(int level)
    {
        var levels = LevelContentDatas;
        if (levels is null || level < 1)
            return null;

        var count = levels.Count;
        var index = level - 1;
        if (index >= count)
        {
            var loopLength = count - LoopStartIndex;
            if (loopLength <= 0)
                return null;
            index = LoopStartIndex + (level - count) % loopLength;
        }
        return levels[index];
    }

    /// <summary>
    /// A stand-in record when a level's own is missing: with V valid records and n = V − 50, the level numbers
    /// 10 … 9 + n in their fixed shuffled order, picked by (level − 1) mod n. The same level always gets the same stand-in.
    /// </summary>
    /// <returns>None for a level below 1, or when there are 50 valid records or fewer.</returns>
    public LevelContentData? GetRandomLevel(int level)
    {
        var levels = LevelContentDatas;
        if (levels is null || level < 1)
            return null;

        var valid = 0;
        foreach (var record in levels)
        {
            if (record is not null && record.IsValid(out _))
                valid++;
        }

        var n = valid - LoopStartIndex;
        if (n <= 0)
            return null;

        var numbers = new List<int>(n);
        for (var i = 0; i < n; i++)
            numbers.Add(RandomLevelFirstNumber + i);
        numbers.SameRandomnessList();
        return GetContentsOfLevel(numbers[(level - 1) % n]);
    }
}
