using System.Globalization;

namespace Helpers.Config;

/// <summary>The version rules of the configuration: the update check, content minimum versions and the shown game version.</summary>
public static class VersionCheck
{
    private const NumberStyles DecimalStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowDecimalPoint;

    /// <summary>
    /// Compares the running version with the store version of the platform as decimal numbers ("," read as
    /// "."), so 1.9 is newer than 1.10 and 1.5 equals 1.50. The flags are written only when the store version
    /// is strictly higher; a text that is not a decimal number, or a missing record, leaves them as they are.
    /// </summary>
    /// <param name="targetVersionString">Set to the store version of the platform whenever the record is there.</param>
    public static void IsUpdateAvailable(string? applicationVersion, LatestVersionData? latestVersion, bool isIos,
        ref bool updateAvailable, ref bool updateNecessary, ref string targetVersionString)
    {
        if (latestVersion is null)
            return;

        var target = isIos ? latestVersion.IosVersion : latestVersion.AndroidVersion;
        var status = isIos ? latestVersion.IosStatus : latestVersion.AndroidStatus;
        targetVersionString = target ?? string.Empty;

        if (!TryParseDecimal(applicationVersion, out var current) || !TryParseDecimal(target, out var store))
            return;
        if (current < store)
        {
            updateAvailable = true;
            updateNecessary = status == LatestVersionData.RequiredStatus;
        }
    }

    /// <summary>
    /// Whether the running version (with "," read as ".") is at least <paramref name="minimumVersion"/> by
    /// <see cref="Extensions.CompareAsVersion"/>. A text that is not a version counts as not meeting it.
    /// </summary>
    public static bool MeetsMinimumVersion(string? applicationVersion, string? minimumVersion) =>
        applicationVersion is not null
        && Extensions.TryCompareAsVersion(applicationVersion.Replace(',', '.'), minimumVersion, out var result)
        && result >= 0;

    /// <summary>
    /// The version text shown to the player: the piece of <paramref name="configVersion"/> after its first colon
    /// (up to a second colon, if any), ".", then the application version.
    /// </summary>
    /// <returns>False when the configuration version has no colon (or is missing): the shown text stays as it was.</returns>
    public static bool TryBuildGameVersion(string? configVersion, string? applicationVersion, out string gameVersion)
    {
        gameVersion = string.Empty;
        if (configVersion is null)
            return false;
        var first = configVersion.IndexOf(':');
        if (first < 0)
            return false;

        var rest = configVersion.AsSpan(first + 1);
        var second = rest.IndexOf(':');
        var piece = second < 0 ? rest : rest[..second];
        gameVersion = string.Concat(piece, ".", applicationVersion);
        return true;
    }

    private static bool TryParseDecimal(string? text, out decimal value)
    {
        value = 0m;
        return text is not null && decimal.TryParse(text.Replace(',', '.'), DecimalStyle, CultureInfo.InvariantCulture, out value);
    }
}
