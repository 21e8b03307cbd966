/*
 * Guards the shipped JSON data against edits that would break the game: configurations, economy,
 * settings and levels. Each test loads a file through Shipped, parses it with the game's own
 * readers and then checks the content. The level test goes furthest, running a solver over each
 * record.
 */
using Game.Level;
using Game.LevelTools;
using Game.Ring;
using Helpers.Config;

namespace Ringlet.Game.Tests.ConfigStore;

/// <summary>The copies shipped with the game, read from the program's resource folder as the game reads them.</summary>
public class ShippedCopiesTests
{
    /// <summary>
    /// Reads from beside the running test program, so the resource files must be copied to its
    /// output; a missing one throws here and fails the test.
    /// </summary>
    private static string Shipped(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", name));

    [Theory]
    [InlineData("config.json")]
    [InlineData("config_development.json")]
    public void The_configurations_enable_the_merge_mechanic_first_and_the_placeholder_later(string name)
    {
        Assert.True(ConfigJson.TryReadConfig(Shipped(name), out var config));
        // Compares type and unlock level in file order, so swapping the two entries fails as well.
        Assert.Equal([(MechanicType.MergeMechanic, 1), (MechanicType.Fake, 10000)], config!.Mechanics!.Select(m => (m.Type, m.UnlockLevel)));
        Assert.True(VersionCheck.TryBuildGameVersion(config.ConfigVersion, "1.0", out var shown));
        Assert.Equal("1.1.0", shown);
        Assert.Equal(("1.0", "1.0"), (config.LatestVersion!.AndroidVersion, config.LatestVersion.IosVersion));
        Assert.InRange(config.NotificationDatas!.Count, 2, 3);
        // Equal counts before and after Distinct mean that no two notifications share a title.
        Assert.Equal(config.NotificationDatas.Count, config.NotificationDatas.Select(n => n.Title).Distinct().Count());
    }

    [Fact]
    public void The_economy_holds_the_defaults_and_the_settings_hold_no_store_address()
    {
        Assert.True(ConfigJson.TryRead<EconomyConfig>(Shipped("economy_config.json"), out var economy));
        // Both sides are written back to JSON and compared as text, which covers the written
        // fields without listing them here.
        Assert.Equal(ConfigJson.Write(new EconomyConfig()), ConfigJson.Write(economy!));

        // Arguments are evaluated from left to right, so the out variable already holds the
        // parser's message when it is passed as the failure text.
        Assert.True(ConstantSettings.TryParse(Shipped("settings.json"), out var settings, out var error), error);
        Assert.Equal("", settings.ConfigUrlPrefix);
        Assert.Equal("market://details?id=com.ringlet.game", Constants.PlayStoreUrl);
    }

    [Fact]
    public void Every_shipped_level_is_valid_and_can_be_won_within_its_moves()
    {
        Assert.True(LevelContentData.TryReadList(Shipped("level_contents_new.json"), out var levels, out var error), error);
        // Levels must be numbered 1, 2, 3 and so on in file order; a gap, a repeat or a swap
        // fails.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Level));
        // Levels past the end of the list cycle from the 51st record on, so the list must be longer than 50.
        Assert.True(levels.Count > 50, $"only {levels.Count} levels are shipped");

        var solver = new LevelSolver();
        foreach (var level in levels)
        {
            Assert.True(level.IsValid(out var invalid), invalid);
            var layout = LevelLayout.FromContent(level.MergeContent!);
            var result = solver.Solve(layout);
            Assert.True(result.IsSolved, "level " + level.Level + ": " + result);
            // The first level has extra rules: a shortest solution of 2 or 3 moves, level 0 rings
            // on at least two different fingers, and no special rings.
            if (level.Level == 1)
            {
                Assert.InRange(result.MinMoves, 2, 3);
                var fingersWithALevel0Ring = level.MergeContent!.RingData!.Where(r => r.RingLevel == 0).Select(r => r.FingerType).Distinct().Count();
                Assert.True(fingersWithALevel0Ring >= 2);
                Assert.DoesNotContain(level.MergeContent.RingData!, r => r.RingSpeciality != RingSpeciality.none);
            }
        }
    }
}
