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

    /// <summary>
    /// The timings read from remote values, each with the range the game can live with: a needle swing of 1e-12 s or
    /// a negative delay reads as the default.
    /// </summary>
    public static readonly ValueBounds<ConfigData> RemoteTimings = new ValueBounds<ConfigData>("remote value")
        .Float("success_claim_indicator_duration", 0.1, 10, 0.5, c => c.SuccessClaimIndicatorDuration, (c, v) => c.SuccessClaimIndicatorDuration = v)
        .Float("success_claim_show_delay", 0, 30, 3, c => c.SuccessClaimShowDelay, (c, v) => c.SuccessClaimShowDelay = v, wholeNumbers: true)
        .Float("try_again_show_delay", 0, 30, 3, c => c.TryAgainShowDelay, (c, v) => c.TryAgainShowDelay = v, wholeNumbers: true)
        .Int("inter_timer", 0, 3600, 30, c => c.InterTimer, (c, v) => c.InterTimer = v);

    public ConfigData() => RemoteTimings.SetDefaults(this);

    [JsonIgnore]
    public float SuccessClaimIndicatorDuration;

    [JsonIgnore]
    public float TryAgainShowDelay;

    [JsonIgnore]
    public float SuccessClaimShowDelay;

    /// <summary>Least spacing of interstitials, in seconds.</summary>
    [JsonIgnore]
    public int InterTimer;

    /// <summary>The level list, sorted by level.</summary>
    [JsonIgnore]
    public List<LevelContentData>? LevelContentDatas;

    /// <summary>The shipped level list, sorted by level: what a level plays when the list's own record cannot be played.</summary>
    [JsonIgnore]
    public List<LevelContentData>? ShippedLevelContentDatas;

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
    public LevelContentData? GetContentsOfLevel(int level) => RecordOfLevel(LevelContentDatas, level);

    /// <summary>The shipped list's record for a level number, found as <see cref="GetContentsOfLevel"/> finds it.</summary>
    public LevelContentData? GetShippedContentsOfLevel(int level) => RecordOfLevel(ShippedLevelContentDatas, level);

    /// <summary>
    /// The record that a level number plays: the list's own when the game can play it, else the shipped list's for
    /// that number, else none. A missing or broken record must never give a level that completes by itself.
    /// </summary>
    public LevelContentData? GetPlayableContentsOfLevel(int level, out string problem)
    {
        var own = GetContentsOfLevel(level) ?? GetRandomLevel(level);
        if (LevelRecordCheck.IsPlayable(own, out problem))
            return own;
        var shipped = GetShippedContentsOfLevel(level);
        return LevelRecordCheck.IsPlayable(shipped, out _) ? shipped : null;
    }

    private static LevelContentData? RecordOfLevel(List<LevelContentData>? levels, int level)
    {
        if (levels is null || level < 1)
            return null;

        var count = levels.Count;
        // Long arithmetic: a level near the largest integer must not wrap to a negative index.
        var index = level - 1L;
        if (index >= count)
        {
            var loopLength = count - LoopStartIndex;
            if (loopLength <= 0)
                return null;
            index = LoopStartIndex + (level - (long)count) % loopLength;
        }
        return levels[(int)index];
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
