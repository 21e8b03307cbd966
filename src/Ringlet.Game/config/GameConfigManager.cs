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
        data.SuccessClaimIndicatorDuration = rc.GetFloat("success_claim_indicator_duration", 0.5f);
        data.SuccessClaimShowDelay = rc.GetInt("success_claim_show_delay", 3);
        data.TryAgainShowDelay = rc.GetInt("try_again_show_delay", 3);
        data.InterTimer = rc.GetInt("inter_timer", 30);

        var levels = HandleCustomConfig<List<LevelContentData>>(rc, LevelContentsKey, LevelContentsMinVersionKey);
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

        data.EconomyConfig = HandleCustomConfig<EconomyConfig>(rc, EconomyConfigKey, EconomyConfigMinVersionKey) ?? new EconomyConfig();
        foreach (var refused in data.EconomyConfig.ApplyBounds())
            LogManager.LogWarning(this, "Economy value " + refused + ".");

        base.ConfigLoaded(data);
    }

    private T? HandleCustomConfig<T>(RemoteConfigService rc, string configKey, string minVersionKey) where T : class
    {
        var minimum = rc.Get(minVersionKey, DefaultMinimumVersion);
        if (_environmentType != EnvironmentType.Local
            && VersionCheck.MeetsMinimumVersion(ApplicationVersion, minimum)
            && ConfigJson.TryRead<T>(rc.Get(configKey, null), out var remote))
        {
            _prefsManager.SaveCustomConfig(remote!, configKey);
            return remote;
        }
        return GetLocalCustomContent<T>(configKey);
    }

    private T? GetLocalCustomContent<T>(string configKey) where T : class
    {
        if (_environmentType != EnvironmentType.Local && _prefsManager.LoadCustomContent<T>(configKey) is { } stored)
            return stored;
        var text = Ringlet.Engine.World.Current?.Resources.LoadText(_defaultConfigPath + configKey);
        return ConfigJson.TryRead<T>(text, out var shipped) ? shipped : null;
    }
}
