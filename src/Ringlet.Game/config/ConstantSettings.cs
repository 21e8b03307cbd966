using Newtonsoft.Json;

namespace Helpers.Config;

/// <summary>
/// The values behind <see cref="Constants"/>, read from the settings file "Resources/Config/settings.json".
/// Addresses, identifiers and tokens live there rather than in the code; a key that is missing keeps the
/// default below (empty for everything that is issued to the studio).
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ConstantSettings
{
    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 16,
    };

    [JsonProperty("app_name")] public string AppName = "Ringlet";

    /// <summary>Store identifier, reverse-domain form.</summary>
    [JsonProperty("application_identifier")] public string ApplicationIdentifier = "com.ringlet.game";

    /// <summary>Development folder of the crash-reporting service's configuration files.</summary>
    [JsonProperty("service_config_paths")] public string ServiceConfigPaths = "";

    /// <summary>Base address of the configuration store; empty means the game never downloads.</summary>
    [JsonProperty("config_url_prefix")] public string ConfigUrlPrefix = "";

    [JsonProperty("app_store_url")] public string AppStoreUrl = "itms-apps://itunes.apple.com/app/id";
    [JsonProperty("apple_developer_team_id")] public string AppleDeveloperTeamId = "";
    [JsonProperty("default_apk_name")] public string DefaultApkName = "starter_kit";
    [JsonProperty("keystore_name")] public string KeystoreName = "";
    [JsonProperty("keystore_pass")] public string KeyStorePass = "";
    [JsonProperty("key_alias_name")] public string KeyAliasName = "";
    [JsonProperty("key_alias_pass")] public string KeyAliasPass = "";
    [JsonProperty("attribution_app_token")] public string AttributionAppToken = "";
    [JsonProperty("tessel_interstitial_ad_unit_ids")] public List<string> TesselInterstitialAdUnitIds = new();
    [JsonProperty("tessel_rewarded_ad_unit_ids")] public List<string> TesselRewardedAdUnitIds = new();
    [JsonProperty("tessel_banner_ad_unit_ids")] public List<string> TesselBannerAdUnitIds = new();
    [JsonProperty("terms_url")] public string TermsUrl = "";
    [JsonProperty("privacy_url")] public string PrivacyUrl = "";
    [JsonProperty("facebook_url")] public string FacebookUrl = "";
    [JsonProperty("youtube_url")] public string YoutubeUrl = "";
    [JsonProperty("twitter_url")] public string TwitterUrl = "";
    [JsonProperty("instagram_url")] public string InstagramUrl = "";
    [JsonProperty("website_url")] public string WebsiteUrl = "";

    /// <summary>A copy whose plain values can be changed without touching these (the id lists are shared).</summary>
    public ConstantSettings Clone() => (ConstantSettings)MemberwiseClone();

    /// <summary>Where the shipped settings file sits beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "settings.json");

    /// <summary>Reads a settings file; a missing or unreadable file gives the defaults and says why in <paramref name="error"/>.</summary>
    public static ConstantSettings Load(string path, out string error)
    {
        error = string.Empty;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "settings file " + path + " could not be read: " + e.Message;
            return new ConstantSettings();
        }

        if (TryParse(text, out var settings, out error))
            return settings;
        error = "settings file " + path + " " + error;
        return new ConstantSettings();
    }

    public static bool TryParse(string? json, out ConstantSettings settings, out string error)
    {
        settings = new ConstantSettings();
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "is empty";
            return false;
        }
        try
        {
            var read = JsonConvert.DeserializeObject<ConstantSettings>(json, ReadSettings);
            if (read is null)
            {
                error = "holds no settings object";
                return false;
            }
            read.Normalize();
            settings = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            error = "is not valid: " + e.Message;
            return false;
        }
    }

    // An explicit null in the file reads as the empty value, never as a null the game would trip over.
    private void Normalize()
    {
        AppName ??= "";
        ApplicationIdentifier ??= "";
        ServiceConfigPaths ??= "";
        ConfigUrlPrefix ??= "";
        AppStoreUrl ??= "";
        AppleDeveloperTeamId ??= "";
        DefaultApkName ??= "";
        KeystoreName ??= "";
        KeyStorePass ??= "";
        KeyAliasName ??= "";
        KeyAliasPass ??= "";
        AttributionAppToken ??= "";
        TesselInterstitialAdUnitIds = Clean(TesselInterstitialAdUnitIds);
        TesselRewardedAdUnitIds = Clean(TesselRewardedAdUnitIds);
        TesselBannerAdUnitIds = Clean(TesselBannerAdUnitIds);
        TermsUrl ??= "";
        PrivacyUrl ??= "";
        FacebookUrl ??= "";
        YoutubeUrl ??= "";
        TwitterUrl ??= "";
        InstagramUrl ??= "";
        WebsiteUrl ??= "";
    }

    private static List<string> Clean(List<string>? ids)
    {
        var clean = new List<string>();
        if (ids is null)
            return clean;
        foreach (var id in ids)
        {
            if (!string.IsNullOrEmpty(id))
                clean.Add(id);
        }
        return clean;
    }
}
