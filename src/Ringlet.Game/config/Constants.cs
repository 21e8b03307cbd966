namespace Helpers.Config;

/// <summary>
/// Class-wide values shared by the build tools and the game. Everything issued to the studio (addresses,
/// identifiers, tokens, passwords) comes from the settings file "Resources/Config/settings.json"; see
/// <see cref="ConstantSettings"/> for its keys. The program points the game at another configuration store through
/// its game setup (<see cref="ConfigStoreAddress"/>), not here.
/// </summary>
public static class Constants
{
    /// <summary>This game's folder in the configuration store: none, so addresses hold "//" before the file name.</summary>
    public const string ConfigGameName = "";

    public const string PlayStoreUrlPrefix = "market://details?id=";

    private static ConstantSettings? _settings;
    private static Task<(ConstantSettings Settings, string Error)>? _preload;

    /// <summary>The settings in use; read from the shipped file on first use (or by <see cref="PreloadInBackground"/>).</summary>
    public static ConstantSettings Settings
    {
        get
        {
            var settings = Volatile.Read(ref _settings);
            if (settings is not null)
                return settings;
            var (loaded, error) = Volatile.Read(ref _preload) is { } preload ? preload.GetAwaiter().GetResult() : Read();
            // Said here, not on the worker: the warning belongs in the log of the world that asked.
            if (error.Length > 0)
                LogManager.LogWarning(typeof(Constants), error + "; using the built-in defaults.");
            Interlocked.CompareExchange(ref _settings, loaded, null);
            return _settings!;
        }
    }

    /// <summary>
    /// Starts reading the settings file on a worker thread: the first reading of JSON costs the main thread a good
    /// part of the opening's first frame. Calling it again, or after the settings are in use, does nothing.
    /// </summary>
    public static void PreloadInBackground()
    {
        if (Volatile.Read(ref _settings) is null && Volatile.Read(ref _preload) is null)
            Interlocked.CompareExchange(ref _preload, Task.Run(Read), null);
    }

    private static (ConstantSettings Settings, string Error) Read()
    {
        var loaded = ConstantSettings.Load(ConstantSettings.DefaultPath, out var error);
        return (loaded, error);
    }

    public static string AppName => Settings.AppName;
    public static string ApplicationIdentifier => Settings.ApplicationIdentifier;
    public static string ServiceConfigPaths => Settings.ServiceConfigPaths;
    public static string ConfigUrlPrefix => Settings.ConfigUrlPrefix;
    public static string AppStoreUrl => Settings.AppStoreUrl;
    public static string AppleDeveloperTeamId => Settings.AppleDeveloperTeamId;
    public static string DefaultApkName => Settings.DefaultApkName;
    public static string PlayStoreUrl => PlayStoreUrlPrefix + ApplicationIdentifier;
    public static string KeystoreName => Settings.KeystoreName;
    public static string KeyStorePass => Settings.KeyStorePass;
    public static string KeyAliasName => Settings.KeyAliasName;
    public static string KeyAliasPass => Settings.KeyAliasPass;
    public static string AttributionAppToken => Settings.AttributionAppToken;
    public static IReadOnlyList<string> TesselInterstitialAdUnitIds => Settings.TesselInterstitialAdUnitIds;
    public static IReadOnlyList<string> TesselRewardedAdUnitIds => Settings.TesselRewardedAdUnitIds;
    public static IReadOnlyList<string> TesselBannerAdUnitIds => Settings.TesselBannerAdUnitIds;
    public static string TermsUrl => Settings.TermsUrl;
    public static string PrivacyUrl => Settings.PrivacyUrl;
    public static string FacebookUrl => Settings.FacebookUrl;
    public static string YoutubeUrl => Settings.YoutubeUrl;
    public static string TwitterUrl => Settings.TwitterUrl;
    public static string InstagramUrl => Settings.InstagramUrl;
    public static string WebsiteUrl => Settings.WebsiteUrl;
}
