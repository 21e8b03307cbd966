namespace Helpers.Config;

/// <summary>The build environment: picks the configuration files, the ad units and the progress file name.</summary>
public enum EnvironmentType
{
    Local = 0,
    Development = 1,
    Production = 2,
}
