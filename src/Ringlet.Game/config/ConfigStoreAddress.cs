namespace Helpers.Config;

/// <summary>
/// The configuration store's base address for this run: the program's --config-url, else the settings file's (empty:
/// no download). The opening scene binds it in the project container for the configuration manager.
/// </summary>
public sealed record ConfigStoreAddress(string UrlPrefix)
{
    /// <summary>The settings file's address.</summary>
    public static ConfigStoreAddress FromSettings => new(Constants.ConfigUrlPrefix);

    /// <summary>The program's address when it gave one (its --config-url), else the settings file's.</summary>
    public static ConfigStoreAddress For(string? urlPrefix) => urlPrefix is null ? FromSettings : new(urlPrefix);
}
