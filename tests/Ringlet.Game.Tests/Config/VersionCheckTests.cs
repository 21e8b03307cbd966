/*
 * Checks three separate version rules. The store update check compares versions as decimal
 * numbers, the minimum version for content compares them component by component, and the shown
 * game version is joined from a configuration version and the app version. The first two disagree
 * on purpose-made inputs such as 1.10 and 1.9, so one cannot replace the other.
 */
using System.Globalization;
using Helpers.Config;

namespace Ringlet.Game.Tests.Config;

public class VersionCheckTests
{
    /// <summary>
    /// An update is necessary only when one is available and the status is 1. A comma counts as the
    /// decimal point, and text that is no single decimal number, such as 1.2.3, never yields an
    /// update on either side.
    /// </summary>
    [Theory]
    [InlineData("1.4", "1.10", 1, false, false)] // 1.4 > 1.1 as decimals
    [InlineData("1.4", "1.5", 1, true, true)]
    [InlineData("1.4", "1.5", 0, true, false)]
    [InlineData("1.4", "1.5", 2, true, false)]
    [InlineData("1.5", "1.50", 1, false, false)]
    [InlineData("1.5", "1.4", 1, false, false)]
    [InlineData("1,4", "1,5", 1, true, true)]
    [InlineData("1.9", "1.10", 1, false, false)]
    [InlineData("1.4", "1.2.3", 1, false, false)]
    [InlineData("1.2.3", "1.5", 1, false, false)]
    [InlineData("1.4", null, 1, false, false)]
    [InlineData("1.4", "", 1, false, false)]
    public void Versions_compare_as_decimal_numbers(string appVersion, string? storeVersion, int status, bool available, bool necessary)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a comma-decimal device changes nothing
            // The iOS fields hold a tempting 99 with status 1, so reading the wrong platform's
            // fields would report a necessary update in every row.
            var latest = new LatestVersionData { AndroidVersion = storeVersion, AndroidStatus = status, IosVersion = "99", IosStatus = 1 };
            bool updateAvailable = false, updateNecessary = false;
            var target = string.Empty;
            VersionCheck.IsUpdateAvailable(appVersion, latest, isIos: false, ref updateAvailable, ref updateNecessary, ref target);

            Assert.Equal((available, necessary), (updateAvailable, updateNecessary));
            // The store version is handed back even when no update is available; a null one leaves
            // the target empty.
            Assert.Equal(storeVersion ?? string.Empty, target);
        }
        finally
        {
            // Restored even when an assertion throws, since the culture would otherwise leak into
            // whatever runs next on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void iOS_reads_its_own_fields_and_a_missing_record_changes_nothing()
    {
        var latest = new LatestVersionData { AndroidVersion = "9", AndroidStatus = 1, IosVersion = "1.5", IosStatus = 0 };
        bool available = false, necessary = false;
        var target = string.Empty;
        VersionCheck.IsUpdateAvailable("1.4", latest, isIos: true, ref available, ref necessary, ref target);
        Assert.Equal((true, false, "1.5"), (available, necessary, target));

        // Cleared because the call above set them, and a null record must leave the caller's
        // values as they were.
        available = necessary = false;
        target = string.Empty;
        VersionCheck.IsUpdateAvailable("1.4", null, isIos: false, ref available, ref necessary, ref target);
        Assert.Equal((false, false, ""), (available, necessary, target));
    }

    /// <summary>
    /// Here 1.10 is above 1.9 because 10 &gt; 9. A missing component ranks below a zero, so 1.5
    /// does not meet 1.5.0, and a null or unreadable version on either side means not met.
    /// </summary>
    [Theory]
    [InlineData("1.4", "1.5", false)]
    [InlineData("1.5", "1.5", true)]
    [InlineData("1.6", "1.5", true)]
    [InlineData("1,6", "1.5", true)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.5", "1.5.0", false)]
    [InlineData("1", "1.0", false)]
    [InlineData("1.4", "soon", false)]
    [InlineData(null, "1.0", false)]
    public void A_content_minimum_version_is_met_by_component_comparison(string? appVersion, string minimum, bool met) =>
        Assert.Equal(met, VersionCheck.MeetsMinimumVersion(appVersion, minimum));

    /// <summary>
    /// The text is split at colons and only the second piece is used, so anything after another
    /// colon is dropped. An empty piece is accepted and leaves a leading dot, as in .1.4.
    /// </summary>
    [Theory]
    [InlineData("config:17", "1.4", "17.1.4")]
    [InlineData("config:17:extra", "1.4", "17.1.4")]
    [InlineData(":3", "2.0", "3.2.0")]
    [InlineData("config:", "1.4", ".1.4")]
    public void The_shown_version_is_the_piece_after_the_first_colon_then_the_app_version(string configVersion, string appVersion, string expected)
    {
        Assert.True(VersionCheck.TryBuildGameVersion(configVersion, appVersion, out var shown));
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// False tells the caller to leave the version on display alone; null and empty text take the
    /// same path as text without a colon.
    /// </summary>
    [Theory]
    [InlineData("17")]
    [InlineData("")]
    [InlineData(null)]
    public void A_configuration_version_without_a_colon_keeps_the_shown_version(string? configVersion) =>
        Assert.False(VersionCheck.TryBuildGameVersion(configVersion, "1.4", out _));
}
