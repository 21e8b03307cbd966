/*
 * Initialize filters the mechanic controllers by the configuration, derives their unlock levels
 * from the level records and sorts them into the registry. The level methods then build a record
 * for one level and let CreateMechanicData fill in its mechanics and the progress towards the next
 * unlock. The configuration must be set, by injection or UseConfig, before Initialize, and
 * Initialize must run before a level is built, or the level gets no mechanics.
 */
using Game.LevelTools;
using Helpers;
using Helpers.Config;
using Ringlet.Engine;

namespace Game.Level;

/// <summary>Builds the runtime level record and keeps the registry of mechanic controllers.</summary>
public sealed class LevelDataManager
{
    private ConfigData? _configData;
    // Made by hand with a configuration record (tests and tools): the configuration's list plays.
    private LevelOverride _levelOverride = new(null);
    private readonly List<MechanicController> _allMechanics = new();

    [Inject]
    public void OnInject(GameConfigManager gameConfigManager, LevelOverride levelOverride)
    {
        _configData = gameConfigManager.GetConfig();
        _levelOverride = levelOverride;
    }

    /// <summary>
    /// The live list, not a copy: Initialize clears and refills it in place.
    /// </summary>
    public IReadOnlyList<MechanicController> Registry => _allMechanics;

    /// <summary>Test and tool entry: uses a configuration record directly.</summary>
    public void UseConfig(ConfigData? configData) => _configData = configData;

    public void Initialize(List<MechanicController> controllers)
    {
        _allMechanics.Clear();
        var configured = _configData?.Mechanics;
        if (configured is null)
            return;

        foreach (var controller in controllers)
        {
            if (configured.Exists(m => m.Type == controller.Type))
                _allMechanics.Add(controller);
        }

        var levels = _configData!.LevelContentDatas;
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (var i = _allMechanics.Count - 1; i >= 0; i--)
        {
            var controller = _allMechanics[i];
            // Stays registered without appearing in a level record, and keeps its configured
            // unlock level.
            if (controller.Type == MechanicType.Fake)
                continue;
            // Find takes the first match in list order, so that order, not the lowest number,
            // decides the unlock level. A mechanic with no match, a match at level -1 or no config
            // of its own is dropped.
            var first = levels?.Find(l => l.IncludedMechanics.Contains(controller.Type));
            if (first is not null && first.Level != -1 && controller.MechanicData?.Config is { } config)
                config.UnlockLevel = first.Level;
            else
                _allMechanics.RemoveAt(i);
        }

        // CreateMechanicData reads neighbours as consecutive unlocks, so the order matters. The
        // sort is stable: equal levels keep the order the controllers came in.
        var ordered = _allMechanics.OrderBy(c => c.MechanicData?.Config?.UnlockLevel ?? 0).ToList();
        _allMechanics.Clear();
        _allMechanics.AddRange(ordered);
    }

    public LevelData GetLevelDataFor(int level, int coinAmount)
    {
        var data = new LevelData(_configData, level, coinAmount)
        {
            LevelContentData = _levelOverride.CreateRecord(level) ?? PlayableRecord(level),
        };
        CreateMechanicData(data);
        return data;
    }

    /// <summary>The record of a daily puzzle: <paramref name="level"/> is the player's own level, the layout the day's.</summary>
    public LevelData GetDailyLevelDataFor(DailyLevel daily, int level, int coinAmount)
    {
        ArgumentNullException.ThrowIfNull(daily);
        // A copy each time: play must not change the proven record that is offered again.
        LevelContentData.TryRead(daily.Record.ToJson(), out var record, out _);
        // The player's own level drives unlocks and progress, while the day's record decides which
        // mechanics are excluded.
        var data = new LevelData(_configData, level, coinAmount) { LevelContentData = record, Mode = PlayMode.Daily, Daily = daily };
        CreateMechanicData(data);
        return data;
    }

    /// <summary>The configuration's record for the level, or the shipped one when that cannot be played (said in the log).</summary>
    private LevelContentData? PlayableRecord(int level)
    {
        if (_configData is null)
            return null;
        var record = _configData.GetPlayableContentsOfLevel(level, out var problem);
        if (problem.Length > 0)
        {
            LogManager.LogWarning(this, "The record of level " + level + " cannot be played (" + problem + "); "
                                        + (record is null ? "there is no shipped record for it either." : "the shipped level " + level + " plays instead."));
        }
        return record;
    }

    /// <summary>
    /// Reads the level and its content record, so both must be set before the call.
    /// </summary>
    public void CreateMechanicData(LevelData levelData)
    {
        levelData.Mechanics = new List<LevelMechanicData>();
        if (_allMechanics.Count == 0)
            return;
        var level = levelData.Level;
        // Added whatever its type or unlock level; the loop starts at 1 because progress is
        // measured from the previous entry.
        levelData.Mechanics.Add(new LevelMechanicData(_allMechanics[0]));
        for (var j = 1; j < _allMechanics.Count; j++)
        {
            var controller = _allMechanics[j];
            var unlock = UnlockLevelOf(controller);
            // In unlock order the first locked mechanic is the next one; the null check stops
            // later ones from replacing it.
            if (level < unlock && levelData.NextMechanicToUnlock is null)
            {
                levelData.NextMechanicToUnlock = controller;
                var previous = UnlockLevelOf(_allMechanics[j - 1]);
                // 32-bit float arithmetic, truncated toward zero.
                float span = unlock - previous;
                // With unlocks at 5 and 8, level 6 runs from 33 (100/3) to 66 (200/3), and level 7
                // from 66 to 100, so each level starts where the one before ended.
                levelData.InitialProgress = (int)((float)(level - previous) * 100f / span);
                levelData.FinalProgress = (int)((float)(level - previous + 1) * 100f / span);
            }
            // Mechanics still locked are added as well; only the Fake type is left out here.
            if (controller.Type != MechanicType.Fake)
                levelData.Mechanics.Add(new LevelMechanicData(controller) { FirstLevel = unlock == level });
        }

        // Without a content record the list is empty and every mechanic is marked excluded.
        var listed = levelData.LevelContentData?.IncludedMechanics ?? new List<MechanicType>();
        foreach (var entry in levelData.Mechanics)
            entry.Excluded = !listed.Contains(entry.Controller.Type);

        // Nothing is left to unlock: the Fake controller, or null if none is registered, takes the
        // place with a full bar.
        if (levelData.NextMechanicToUnlock is null)
        {
            levelData.NextMechanicToUnlock = _allMechanics.Find(c => c.Type == MechanicType.Fake);
            levelData.InitialProgress = 100;
            levelData.FinalProgress = 100;
        }

        // IndexOf gives -1 for unlisted types, so excluded mechanics come first, in registry
        // order, followed by the listed ones in the record's order.
        levelData.Mechanics = levelData.Mechanics.OrderBy(e => listed.IndexOf(e.Controller.Type)).ToList();
    }

    private static int UnlockLevelOf(MechanicController controller) => controller.MechanicData?.Config?.UnlockLevel ?? 0;
}
