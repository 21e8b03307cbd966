using System.Collections;
using Helpers.User;
using Ringlet.Engine;

namespace Helpers.Config;

/// <summary>
/// Assembles the configuration at start-up: a fresh download from the configuration store, else the copy stored
/// from the last download, else the copy shipped with the game. Every failure falls back; none is thrown.
/// </summary>
public class GameConfigManagerBase
{
    public const string ConfigFileName = "config.json";
    public const string DevelopmentConfigFileName = "config_development.json";

    /// <summary>Called once the configuration is complete.</summary>
    public Action? OnConfigLoaded;

    protected string _urlPrefix;
    protected readonly string _defaultConfigPath = "Config/";
    protected ConfigData? _configData;
    protected EnvironmentType _environmentType;
    protected readonly PrefsManager _prefsManager;
    private RemoteConfigService? _remoteConfig;

    /// <param name="store">Where the configuration store is.</param>
    /// <param name="remoteConfig">The remote values; the world's shared service when none is given.</param>
    public GameConfigManagerBase(ConfigStoreAddress store, RemoteConfigService? remoteConfig = null)
    {
        _remoteConfig = remoteConfig;
        _urlPrefix = store.UrlPrefix;
        _prefsManager = new PrefsManager(null);
    }

    public bool IsInitialized { get; protected set; }

    /// <summary>Shown in the settings popup: the configuration's version piece, ".", the application version.</summary>
    public string GameVersion { get; protected set; } = string.Empty;

    /// <summary>Base address of the configuration store; empty means no download (the fallback is used at once).</summary>
    public string UrlPrefix
    {
        get => _urlPrefix;
        set => _urlPrefix = value ?? string.Empty;
    }

    public EnvironmentType EnvironmentType => _environmentType;

    public RemoteConfigService RemoteConfig => _remoteConfig ??= RemoteConfigService.Instance;

    /// <summary>The configuration download in flight or last made.</summary>
    internal HttpTextRequest? ConfigRequest { get; private set; }

    protected static string ApplicationVersion =>
        (World.Current ?? throw new InvalidOperationException("No engine world is running.")).Platform.ApplicationVersion;

    public virtual void OnInitialize(EnvironmentType environmentType)
    {
        IsInitialized = false;
        _environmentType = environmentType;

        var fallback = _prefsManager.LoadConfig() ?? LoadLocalConfig();
        if (!OrvoUtils.HasInternetConnection())
        {
            ConfigLoaded(fallback);
            return;
        }
        if (environmentType == EnvironmentType.Local)
        {
            ConfigLoaded(LoadLocalConfig());
            return;
        }
        // No store address is no store: the same as being offline, and nothing to complain about.
        if (string.IsNullOrWhiteSpace(_urlPrefix))
        {
            ConfigLoaded(fallback);
            return;
        }

        var folder = _urlPrefix + "/" + Constants.ConfigGameName + "/";
        RemoteConfig.Fetch(folder + RemoteConfigService.DocumentName);
        var url = folder + (environmentType == EnvironmentType.Production ? ConfigFileName : DevelopmentConfigFileName);
        OrvoCoroutine.Instance.Coroutine(DownloadAndComplete(url, fallback));
    }

    /// <summary>The shipped copy of the build's environment; an empty record (and an error line) if it is missing or broken.</summary>
    public virtual ConfigData LoadLocalConfig()
    {
        LogManager.Log(this, "Local Config Loaded!");
        var name = _environmentType == EnvironmentType.Production ? "config" : "config_development";
        var text = (World.Current ?? throw new InvalidOperationException("No engine world is running.")).Resources.LoadText(_defaultConfigPath + name);
        if (ConfigJson.TryReadConfig(text, out var config))
            return config!;
        LogManager.LogError(this, "The shipped configuration " + _defaultConfigPath + name + " is missing or unreadable.");
        return new ConfigData();
    }

    public virtual void ConfigLoaded(ConfigData? data)
    {
        _configData = data ?? new ConfigData();
        IsInitialized = true;
        OnConfigLoaded.SafeInvoke();
    }

    /// <summary>
    /// Downloads a configuration file and reports the record, or none. A record is stored (its own JSON form, not
    /// the body) before it is reported; failures to get an answer are logged, an answer that holds no record is not.
    /// </summary>
    public IEnumerator GetConfigRequest(string url, Action<ConfigData?>? callback)
    {
        var request = new HttpTextRequest(url);
        ConfigRequest = request;
        yield return request.Send();

        var result = request.Result!;
        if (!result.IsSuccess)
        {
            // A refused status or an oversized body is as much a failed download as no answer at all.
            LogManager.LogError(this, "Config failed! => " + result.Error);
            callback.SafeInvoke(null);
            yield break;
        }

        if (ConfigJson.TryReadConfig(result.Text, out var config))
        {
            LogManager.Log(this, "Config loaded from server!");
            _prefsManager.SaveConfig(config!);
            callback.SafeInvoke(config);
            yield break;
        }
        callback.SafeInvoke(null);
    }

    /// <summary>
    /// Whether the store holds a newer version than the running one, compared as decimal numbers. The flags are
    /// written only when it does; unreadable versions or no record leave them as they came.
    /// </summary>
    public void IsUpdateAvailable(ref bool updateAvailable, ref bool updateNecessary, ref string targetVersionString)
    {
        var isIos = OrvoUtils.GetPlatformType() == PlatformType.Apple;
        VersionCheck.IsUpdateAvailable(ApplicationVersion, _configData?.LatestVersion, isIos,
            ref updateAvailable, ref updateNecessary, ref targetVersionString);
    }

    private IEnumerator DownloadAndComplete(string url, ConfigData fallback)
    {
        ConfigData? downloaded = null;
        yield return GetConfigRequest(url, config => downloaded = config);
        // The remote values were asked for at the same moment; their own time-out bounds this wait.
        while (RemoteConfig.IsFetching)
            yield return null;
        ConfigLoaded(downloaded ?? fallback);
    }
}
