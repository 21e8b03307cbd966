/*
 * Checks which source wins for each part of the configuration when nothing is downloaded: remote
 * values, the stored copy or the shipped copy. Offline builds a manager whose remote values are
 * set directly, and the tests prepare preferences or resources before calling OnInitialize, which
 * finishes within the call. Level list and economy are chosen apart from the main configuration
 * and can come from a remote value if the application version meets its minimum. Further tests
 * cover sorting and cycling of levels, the shown version and the update check, partly by handing a
 * ConfigData straight to ConfigLoaded.
 */
using Game.Level;
using Helpers.Config;
using Helpers.User;
using Ringlet.Engine;
using Ringlet.Game.Tests.DataStore;
using EnvironmentType = Helpers.Config.EnvironmentType;

namespace Ringlet.Game.Tests.ConfigStore;

/// <summary>Where each part of the configuration comes from, without a network.</summary>
public class ConfigSourceTests
{
    /// <summary>
    /// The remote text is applied before the manager is built, so it is present when OnInitialize
    /// chooses the sources. The assertion stops a test whose remote text was refused as a whole,
    /// which would otherwise look like a normal fallback.
    /// </summary>
    private static GameConfigManager Offline(TempWorld world, string appVersion = "1.4", string? remote = null)
    {
        world.World.Platform.ApplicationVersion = appVersion;
        var rc = new RemoteConfigService();
        if (remote is not null)
            Assert.True(rc.TrySetValues(remote));
        return new GameConfigManager(rc);
    }

    [Fact]
    public void An_offline_first_start_uses_the_shipped_copies_in_the_same_frame()
    {
        using var world = new TempWorld();
        var manager = Offline(world);
        var loaded = 0;
        // The handler is attached before OnInitialize because the event fires inside that call
        // when offline.
        manager.OnConfigLoaded += () => loaded++;

        manager.OnInitialize(EnvironmentType.Production);

        Assert.True(manager.IsInitialized);
        Assert.Equal(1, loaded);
        Assert.Equal(1, world.LogCount("[Helpers.Config.GameConfigManager] => Local Config Loaded!"));
        var config = manager.GetConfig()!;
        Assert.Equal("config:1", config.ConfigVersion);
        Assert.Equal("1.1.4", manager.GameVersion);
        Assert.Equal((0.5f, 3f, 3f, 30), (config.SuccessClaimIndicatorDuration, config.SuccessClaimShowDelay, config.TryAgainShowDelay, config.InterTimer));
        // The shipped list must number its levels from 1 without gaps, and each record needs merge
        // content.
        Assert.Equal(Enumerable.Range(1, config.LevelContentDatas!.Count), config.LevelContentDatas.Select(l => l.Level));
        Assert.All(config.LevelContentDatas, l => Assert.NotNull(l.MergeContent));
        Assert.Equal(100, config.EconomyConfig!.ResetPrice);
        // Using the shipped copy leaves preferences untouched, so a later version's shipped copy
        // is not hidden by an old one.
        Assert.False(GamePreferences.For(world.World).HasKey("config"));
    }

    /// <summary>
    /// A preloaded object is handed out once. To prove it, the test deletes the files after the
    /// preload and starts two managers: the first can only live on what was read ahead, and the
    /// second finds nothing.
    /// </summary>
    [Fact]
    public void The_shipped_copies_read_at_the_start_are_taken_once_by_the_first_manager_and_later_ones_read_the_files()
    {
        // The preload is looked up by its root, so a unique directory keeps this test apart from
        // others.
        var root = Path.Combine(Path.GetTempPath(), "ringlet-preload-" + Guid.NewGuid().ToString("N"));
        var config = Path.Combine(root, "Config");
        Directory.CreateDirectory(config);
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Config");
        foreach (var name in new[] { "config.json", "economy_config.json", "level_contents_new.json" })
            File.Copy(Path.Combine(shipped, name), Path.Combine(config, name));
        // An unreadable list gives -1, which no later count can equal, so the final comparison
        // would fail.
        var count = ConfigJson.TryRead<List<LevelContentData>>(File.ReadAllText(Path.Combine(config, "level_contents_new.json")), out var all) ? all!.Count : -1;
        try
        {
            ShippedConfigPreload.Start(root);
            // Waits for the start's reading; once it is done the files are gone, so only what it read can be found.
            Assert.True(ShippedConfigPreload.TryTake<EconomyConfig>(root, "Config/economy_config", out var economy));
            Assert.Equal(100, economy!.ResetPrice);
            // The second take fails although the file still exists at this point, so taking
            // removes the object and does not read the file again.
            Assert.False(ShippedConfigPreload.TryTake<EconomyConfig>(root, "Config/economy_config", out _));
            Directory.Delete(config, recursive: true);

            var levels = new List<int>();
            for (var run = 0; run < 2; run++)
            {
                using var world = new TempWorld();
                // This must be the same root that was given to Start, or the manager would not
                // find the preloaded objects.
                world.World.Resources.Root = root;
                var manager = Offline(world);
                manager.OnInitialize(EnvironmentType.Production);
                var data = manager.GetConfig()!;
                levels.Add(data.LevelContentDatas!.Count(l => l.MergeContent is not null));
                // The first run gets "config:1" from the preload. In the second, preload and files
                // are both gone, so the version is null, yet the manager still provides a
                // configuration.
                Assert.Equal(run == 0 ? "config:1" : null, data.ConfigVersion);
            }
            // The first manager sees as many levels with merge content as the file held, the
            // second sees none.
            Assert.Equal([count, 0], levels);
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The same world and manager are initialized twice. The stored copy is still there for the
    /// second start, so the change from "stored:3" to "config_development:1" comes from the Local
    /// environment alone.
    /// </summary>
    [Fact]
    public void Offline_the_stored_copy_wins_and_a_local_build_always_takes_the_shipped_development_copy()
    {
        using var world = new TempWorld();
        GamePreferences.For(world.World).SetString("config", ConfigTestKit.StoredConfig);
        var manager = Offline(world);

        manager.OnInitialize(EnvironmentType.Production);
        Assert.Equal("stored:3", manager.GetConfig()!.ConfigVersion);
        Assert.Equal(0, world.LogCount("Local Config Loaded!"));

        // Even with a network reported, a Local start has to be complete as soon as OnInitialize
        // returns.
        world.Host.NetworkReachable = true;
        manager.OnInitialize(EnvironmentType.Local);
        Assert.True(manager.IsInitialized);
        Assert.Equal("config_development:1", manager.GetConfig()!.ConfigVersion);
        Assert.Equal(1, world.LogCount("Local Config Loaded!"));
    }

    // Remote, stored and shipped each hold a different level list and economy; the case says which must win.
    [Theory]
    [InlineData("1.4", "1.5", EnvironmentType.Production, "stored")]
    [InlineData("1.5", "1.5", EnvironmentType.Production, "remote")]
    [InlineData("1.6", "1.5", EnvironmentType.Development, "remote")]
    [InlineData("1,6", "1.5", EnvironmentType.Production, "remote")]
    [InlineData("1.10", "1.9", EnvironmentType.Production, "remote")]
    [InlineData("1.4", "one", EnvironmentType.Production, "stored")]
    [InlineData("1.4 beta", "1.0", EnvironmentType.Production, "stored")]
    [InlineData("1.6", "1.5", EnvironmentType.Local, "shipped")]
    public void Custom_contents_come_from_the_remote_value_only_when_the_version_meets_its_minimum(
        string appVersion, string minimum, EnvironmentType environment, string expected)
    {
        // Versions are compared part by part as numbers: "1.10" meets "1.9" because 10 is more
        // than 9. A comma counts like a dot, so "1,6" meets "1.5". A version or minimum that
        // cannot be read, such as "1.4 beta" or "one", refuses the remote value, and the stored
        // copy is used. Local takes the shipped contents even though "1.6" would meet the minimum.
        using var world = new TempWorld();
        var prefs = GamePreferences.For(world.World);
        // Lists are taken only with more than 50 playable records: 60 stored, 70 remote.
        prefs.SetString("level_contents_new", ConfigTestKit.Levels(Enumerable.Range(1, 60)));
        prefs.SetString("economy_config", """{"reset_price":8}""");
        // Both contents carry the same minimum, so they win or lose together in each case.
        var remote = "{\"level_contents_new\":" + ConfigTestKit.Levels(Enumerable.Range(1, 70)) + ",\"level_contents_new_min_version\":\"" + minimum
                     + "\",\"economy_config\":{\"reset_price\":7},\"economy_config_min_version\":\"" + minimum + "\"}";
        var manager = Offline(world, appVersion, remote);

        manager.OnInitialize(environment);

        var config = manager.GetConfig()!;
        // The three sources differ in list length and in reset price, so the pair identifies the
        // source of each part.
        var (levels, price) = expected switch
        {
            "remote" => (70, 7),
            "stored" => (60, 8),
            _ => (ShippedLevelCount, 100),
        };
        Assert.Equal((levels, price), (config.LevelContentDatas!.Count, config.EconomyConfig!.ResetPrice));
        if (expected == "remote")
        {
            // A remote value that wins also replaces the stored copy, so it is read back here
            // through a separate PrefsManager.
            Assert.Equal(70, new PrefsManager(null).LoadCustomContent<List<LevelContentData>>("level_contents_new")!.Count);
            // The remote object held only reset_price. What is stored is the complete economy,
            // with the other fields filled in, and not the text that was sent.
            Assert.Equal("{\"move_price\":300,\"reset_price\":7,\"number_of_moves_to_take\":5,\"coin_claim_amount\":50,\"rewarded_max_multiplier\":4,\"hint_price\":50,\"undo_price\":30,\"daily_reward\":100}", prefs.GetString("economy_config"));
        }
        else
        {
            // When the remote value loses, the stored text must remain exactly as it was, even in
            // the Local case that does not use it.
            Assert.Equal("""{"reset_price":8}""", prefs.GetString("economy_config"));
        }
    }

    /// <summary>
    /// The rows cover text that is not JSON, values of the wrong kind, null, cut-off JSON, and
    /// minimum versions with no contents beside them. Only the economy has a stored copy, so one
    /// run shows both steps of the fallback: the economy stops at the stored price of 8, and the
    /// level list goes on to the shipped file.
    /// </summary>
    [Theory]
    [InlineData("""{"level_contents_new":"not json","economy_config":"[1]"}""")]
    [InlineData("""{"level_contents_new":null,"economy_config":"null"}""")]
    [InlineData("""{"level_contents_new":[{"level":1},7],"economy_config":"{\"reset_price\":"}""")]
    [InlineData("""{"level_contents_new_min_version":null,"economy_config_min_version":7}""")]
    public void A_remote_value_that_cannot_be_used_falls_back_to_the_stored_copy_then_the_shipped_one(string remote)
    {
        using var world = new TempWorld();
        GamePreferences.For(world.World).SetString("economy_config", """{"reset_price":8}""");
        var manager = Offline(world, "1.4", remote);
        manager.OnInitialize(EnvironmentType.Production);
        Assert.Equal(8, manager.GetConfig()!.EconomyConfig!.ResetPrice);
        Assert.Equal(ShippedLevelCount, manager.GetConfig()!.LevelContentDatas!.Count);
    }

    /// <summary>The number of levels in the shipped list (what a fallback to the shipped copy must give).</summary>
    private static int ShippedLevelCount
    {
        // Counts the shipped file through the list reader, so the expected number follows the file
        // when levels are added. A read error becomes the assertion's message.
        get
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "level_contents_new.json"));
            Assert.True(LevelContentData.TryReadList(text, out var levels, out var error), error);
            return levels.Count;
        }
    }

    [Fact]
    public void The_level_list_is_sorted_and_levels_past_its_end_cycle_from_the_fifty_first_record()
    {
        using var world = new TempWorld();
        // The numbers 120 down to 1 with two of them swapped, 117 and 50, so the list is neither
        // ascending nor simply reversed.
        var numbers = Enumerable.Range(1, 120).ToList();
        numbers.Reverse();
        (numbers[3], numbers[70]) = (numbers[70], numbers[3]);
        // No minimum version is given, and the remote list is still taken.
        var manager = Offline(world, "1.4", "{\"level_contents_new\":" + ConfigTestKit.Levels(numbers) + "}");

        manager.OnInitialize(EnvironmentType.Production);

        var config = manager.GetConfig()!;
        Assert.Equal(Enumerable.Range(1, 120), config.LevelContentDatas!.Select(l => l.Level));
        // Level 120 is the last record and is returned directly; cycling starts only after it.
        Assert.Equal(120, config.GetContentsOfLevel(120)!.Level);
        // The cycle covers the 70 records 51 to 120. Both results fit the zero-based index 50 +
        // (level - 50) mod 70: level 121 gives 50 + 1, the record of level 52, and level 190 gives
        // 50 + 0, the record of level 51.
        Assert.Equal(52, config.GetContentsOfLevel(121)!.Level);
        Assert.Equal(51, config.GetContentsOfLevel(190)!.Level);
        Assert.Equal(3, config.GetContentsOfLevel(1)!.MergeContent!.NumberOfMoves - 1);
    }

    /// <summary>
    /// The three calls build on each other. "build:17:extra" gives the piece between the colons,
    /// "no colon" leaves the earlier "17.1.4" in place, and null must still end in an initialized
    /// manager with an economy.
    /// </summary>
    [Fact]
    public void The_shown_version_takes_the_piece_after_the_colon_and_keeps_its_value_when_there_is_none()
    {
        using var world = new TempWorld();
        var manager = Offline(world);
        manager.ConfigLoaded(new ConfigData { ConfigVersion = "build:17:extra" });
        Assert.Equal("17.1.4", manager.GameVersion);
        manager.ConfigLoaded(new ConfigData { ConfigVersion = "no colon" });
        Assert.Equal("17.1.4", manager.GameVersion);
        manager.ConfigLoaded(null);
        Assert.True(manager.IsInitialized);
        Assert.NotNull(manager.GetConfig()!.EconomyConfig);
    }

    /// <summary>
    /// Here versions are compared as decimals, unlike the minimum versions of remote contents:
    /// "1.10" counts as 1.1 and is below 1.4. "1.2.3" is no decimal, so no update is reported.
    /// Status 1 makes an update necessary only if one is available. The iPhone player reads the iOS
    /// fields, while Linux uses the Android ones.
    /// </summary>
    [Theory]
    [InlineData("1.4", "1.10", 1, RuntimePlatform.LinuxPlayer, false, false)]
    [InlineData("1.4", "1.5", 1, RuntimePlatform.LinuxPlayer, true, true)]
    [InlineData("1.4", "1.5", 0, RuntimePlatform.Android, true, false)]
    [InlineData("1.4", "1.5", 1, RuntimePlatform.IPhonePlayer, false, false)]
    [InlineData("1.2.3", "1.5", 1, RuntimePlatform.LinuxPlayer, false, false)]
    public void Updates_compare_the_running_version_with_the_store_version_as_decimals(
        string appVersion, string storeVersion, int status, RuntimePlatform platform, bool available, bool necessary)
    {
        using var world = new TempWorld();
        world.World.Platform.RuntimePlatform = platform;
        var manager = Offline(world, appVersion);
        manager.ConfigLoaded(new ConfigData
        {
            LatestVersion = new LatestVersionData { AndroidVersion = storeVersion, AndroidStatus = status, IosVersion = "1.0", IosStatus = 1 },
        });

        bool updateAvailable = false, updateNecessary = false;
        var target = "";
        manager.IsUpdateAvailable(ref updateAvailable, ref updateNecessary, ref target);

        Assert.Equal((available, necessary), (updateAvailable, updateNecessary));
        // The target version is filled in even when no update is available.
        Assert.Equal(platform == RuntimePlatform.IPhonePlayer ? "1.0" : storeVersion, target);
    }
}
