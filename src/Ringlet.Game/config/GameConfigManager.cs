using Game.Level;
using Newtonsoft.Json;
using Ringlet.Engine;

namespace Helpers.Config;

/// <summary>
/// The game's configuration manager: completes the record with the remote values. Level list and economy come
/// from the remote value when the running version meets its minimum, else from the stored last remote value,
/// else from the shipped copy; the four timings from the remote value, else their defaults.
/// </summary>
public sealed class GameConfigManager : GameConfigManagerBase
{
    public const string LevelContentsKey = "level_contents_new";
    public const string LevelContentsMinVersionKey = "level_contents_new_min_version";
    public const string EconomyConfigKey = "economy_config";
    public const string EconomyConfigMinVersionKey = "economy_config_min_version";
    public const string DefaultMinimumVersion = "1.0";

    /// <summary>The game's manager, made by the opening's container with the run's store address.</summary>
    [Inject]
    public GameConfigManager(ConfigStoreAddress store, RemoteConfigService? remoteConfig = null) : base(store, remoteConfig)
    {
    }

    /// <summary>A manager on the settings file's store address (the level editor opened alone, the look scene, tests).</summary>
    public GameConfigManager(RemoteConfigService? remoteConfig = null) : base(ConfigStoreAddress.FromSettings, remoteConfig)
    {
    }

    public ConfigData? GetConfig() => _configData;

    public override void ConfigLoaded(ConfigData? data)
    {
        data ??= new ConfigData();
        _configData = data;

        if (VersionCheck.TryBuildGameVersion(data.ConfigVersion, ApplicationVersion, out var gameVersion))
            GameVersion = gameVersion;

        var rc = RemoteConfig;
        ConfigData.RemoteTimings.ReadRemote(data, rc);

        var shipped = ReadShipped<List<LevelContentData>>(LevelContentsKey);
        if (shipped is not null)
            LevelContentData.SortByLevel(shipped);
        data.ShippedLevelContentDatas = shipped;
        var levels = HandleCustomConfig<List<LevelContentData>>(rc, LevelContentsKey, LevelContentsMinVersionKey, AcceptLevels, shipped);
        if (levels is null)
        {
            LogManager.LogError(this, "No level list could be read: neither a stored nor a shipped " + LevelContentsKey + ".");
            levels = new List<LevelContentData>();
        }
        foreach (var level in levels)
        {
            try
            {
                level.Deserialize();
            }
            catch (JsonException e)
            {
                LogManager.LogError(this, "Level " + level.Level + " has unreadable contents: " + e.Message);
            }
        }
        LevelContentData.SortByLevel(levels);
        data.LevelContentDatas = levels;

        data.EconomyConfig = HandleCustomConfig<EconomyConfig>(rc, EconomyConfigKey, EconomyConfigMinVersionKey)
                             ?? new EconomyConfig();

        base.ConfigLoaded(data);
    }

    /// <summary>
    /// A level list is taken only when more than 50 of its records can be played: fewer would leave the levels past its
    /// end with nothing to cycle through. The refusal is named once; a refused download is not stored.
    /// </summary>
    private bool AcceptLevels(List<LevelContentData> levels, string source)
    {
        var playable = 0;
        var firstProblem = string.Empty;
        foreach (var record in levels)
        {
            if (LevelRecordCheck.IsPlayable(record, out var problem))
                playable++;
            else if (firstProblem.Length == 0)
                firstProblem = " (level " + record.Level + ": " + problem + ")";
        }
        if (playable > ConfigData.LoopStartIndex)
            return true;
        LogManager.LogWarning(this, "Refused the level list of " + source + ": " + playable + " of " + levels.Count
                                    + " records can be played" + firstProblem + ", and more than " + ConfigData.LoopStartIndex
                                    + " are needed.");
        return false;
    }

    private T? HandleCustomConfig<T>(RemoteConfigService rc, string configKey, string minVersionKey,
        Func<T, string, bool>? accept = null, T? shipped = null) where T : class
    {
        var minimum = rc.Get(minVersionKey, DefaultMinimumVersion);
        if (_environmentType != EnvironmentType.Local
            && VersionCheck.MeetsMinimumVersion(ApplicationVersion, minimum)
            && ConfigJson.TryRead<T>(rc.Get(configKey, null), out var remote)
            && (accept is null || accept(remote!, "the remote value \"" + configKey + "\"")))
        {
            _prefsManager.SaveCustomConfig(remote!, configKey);
            return remote;
        }
        return GetLocalCustomContent(configKey, accept, shipped);
    }

    private T? GetLocalCustomContent<T>(string configKey, Func<T, string, bool>? accept, T? shipped) where T : class
    {
        if (_environmentType != EnvironmentType.Local && _prefsManager.LoadCustomContent<T>(configKey) is { } stored
            && (accept is null || accept(stored, "the stored copy of \"" + configKey + "\"")))
        {
            return stored;
        }
        // The shipped copy is the last word: it is used even when refused (its refusal is named), as nothing else is left.
        shipped ??= ReadShipped<T>(configKey);
        if (shipped is not null && accept is not null)
            accept(shipped, "the shipped copy of \"" + configKey + "\"");
        return shipped;
    }

    private T? ReadShipped<T>(string configKey) where T : class
    {
        var text = Ringlet.Engine.World.Current?.Resources.LoadText(_defaultConfigPath + configKey);
        return ConfigJson.TryRead<T>(text, out var shipped) ? shipped : null;
    }
}
