/*
 * Checks the game's own debug options: what the panel lists, and what each option does to
 * progress, coins, scenes, ads, haptics and frame rate. Most tests build a DebugWorld, set a
 * property or call a method on its Options object, step the host where time or a frame matters,
 * and then read the result from the world and not from the option. Several things reached here are
 * static, among them the main container, the default registry and the haptics device, so a test
 * sets up those it relies on before it acts.
 */
using System.ComponentModel;
using Game.Debug;
using Game.Installers;
using Helpers.Ads;
using Helpers.Haptics;
using Helpers.Settings;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Debug;

public class DebugOptionsTests
{
    [Fact]
    public void The_panel_lists_every_option_in_its_category_with_its_label_kind_and_priority()
    {
        using var world = new DebugWorld();
        var registry = new DebugOptionsRegistry();
        registry.AddContainer(world.Options);

        // Options keeps declaration order across categories, unlike the lists inside a category.
        // That is why DeleteUserData comes first although its priority is 10.
        var rows = registry.Options.Select(o => $"{o.Name}|{o.Category}|{o.Label}|{o.Kind}|{o.SortPriority}");
        string[] expected =
        [
            "DeleteUserData|User|Delete User Data|Button|10",
            "Level|Level|Level|Integer|0",
            "LoadLevel|Level|LoadLevel|Button|0",
            "CoinAmount|Level|CoinAmount|Integer|0",
            "TargetFrameRate|Default|TargetFrameRate|Integer|0",
            "ShowObjectInspector|Object Inspector|Show|Button|0",
            "Exception|Crash|Exception|Button|0",
            "HideObjectInspector|Object Inspector|Hide|Button|0",
            "hapticType|Haptic|hapticType|Choice|0",
            "PlayHaptic|Haptic|PlayHaptic|Button|0",
            "intensity|Haptic|intensity|Float|0",
            "sharpness|Haptic|sharpness|Float|0",
            "PlayTransient|Haptic|PlayTransient|Button|0",
            "PlayRepeating|Haptic|PlayRepeating|Button|0",
            "PlayContinuous|Haptic|PlayContinuous|Button|0",
            "StopContinuous|Haptic|StopContinuous|Button|0",
            "ShowInter|Ads|ShowInter|Button|0",
            "ShowRewarded|Ads|ShowRewarded|Button|0",
            "ShowBanner|Ads|ShowBanner|Button|0",
            "HideBanner|Ads|HideBanner|Button|0",
        ];
        Assert.Equal(expected, rows);
        Assert.Equal(["User", "Level", "Default", "Object Inspector", "Crash", "Haptic", "Ads"], registry.Categories.Select(c => c.Name));
        Assert.Equal(Enum.GetNames<HapticTypes>(), registry.Find("hapticType")!.Choices);
        Assert.Equal(1, world.Options.Level);
    }

    [Fact]
    public void Starting_up_again_replaces_the_options_in_the_panel_instead_of_listing_them_twice()
    {
        DebugOptions.OnStartup();
        var first = DebugOptions.Current;
        DebugOptions.OnStartup();

        Assert.NotSame(first, DebugOptions.Current);
        // The default registry is static and outlives each start, so OnStartup has to take the
        // earlier object out before it adds the new one.
        Assert.False(DebugOptionsRegistry.Default.Contains(first!));
        Assert.Single(DebugOptionsRegistry.Default.Options, o => o.Name == "LoadLevel");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Loading_a_level_below_1_changes_nothing_saves_nothing_and_does_not_reload(int level)
    {
        using var world = new DebugWorld();
        // Building the world may already have logged saves, so the count is taken first and
        // compared at the end.
        var writes = world.Host.LogTail.Count("Save User Data");
        world.Options.Level = level;

        world.Options.LoadLevel();
        // Calls the controller directly as well, so that the refusal is checked with and without
        // the options object in between.
        GameDebugController.LoadLevel(level);
        // Without a step, a reload that waits for the next frame would go unnoticed.
        world.Host.Step();

        Assert.Equal(1, world.Progress.Level);
        // The one build is the load in DebugWorld's constructor.
        Assert.Equal(1, world.SceneBuilds);
        Assert.Equal(writes, world.Host.LogTail.Count("Save User Data"));
    }

    [Fact]
    public void Loading_a_level_sets_it_saves_it_through_the_store_and_reloads_the_scene()
    {
        using var world = new DebugWorld();
        var before = world.World.Scenes.ActiveScene;
        world.Options.Level = 7;

        world.Options.LoadLevel();
        world.Host.Step();

        Assert.Equal(7, world.Progress.Level);
        // Loads the record again through a new PrefsManager, so 7 must have reached the file and
        // not only the record in memory.
        Assert.Equal(7, world.SavedProgress()!.Level);
        Assert.Equal(2, world.SceneBuilds);
        // The reloaded scene has the same name as before, so only a different scene object proves
        // that it was built anew.
        Assert.NotSame(before, world.World.Scenes.ActiveScene);
        Assert.Equal(DebugWorld.SceneName, world.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The amount has no sign and the transaction name gives the direction: 120 to 100 is
    /// coin_spent 20, and 100 to 150 is coin_earned 50. The change event carries the new balance,
    /// not the difference.
    /// </summary>
    [Theory]
    [InlineData(120, 100, "coin_spent", 20)]
    [InlineData(100, 150, "coin_earned", 50)]
    [InlineData(100, 0, "coin_spent", 100)]
    public void Setting_the_coins_spends_or_earns_the_difference_from_debug(int balance, int target, string transaction, int amount)
    {
        using var world = new DebugWorld();
        // Written straight to the record, before the handler is attached, so that only the change
        // made through the option is counted.
        world.Progress.CoinAmount = balance;
        var changes = new List<int>();
        world.Store.CoinAmountChanged += changes.Add;

        world.Options.CoinAmount = target;

        Assert.Equal(target, world.Options.CoinAmount);
        Assert.Equal([(transaction, amount, target, "debug")], world.Analytics.Transactions);
        Assert.Equal([target], changes);
    }

    /// <summary>
    /// 100 to 100 is a difference of zero and reports nothing. A target of -5 is refused as a
    /// whole: clamping it to 0 would have spent all 100 coins.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(100, -5)]
    public void Setting_the_coins_to_the_balance_or_below_zero_changes_nothing_and_reports_nothing(int balance, int target)
    {
        using var world = new DebugWorld();
        world.Progress.CoinAmount = balance;
        var changes = 0;
        world.Store.CoinAmountChanged += _ => changes++;

        world.Options.CoinAmount = target;

        Assert.Equal(balance, world.Progress.CoinAmount);
        Assert.Empty(world.Analytics.Transactions);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Without_a_main_container_the_options_only_log()
    {
        using var world = new DebugWorld();
        // Cleared after the options were created, so the test holds only if they look up the
        // container when used and do not keep it from startup.
        ContainerManager.MainContainer = null;

        world.Options.DeleteUserData();
        world.Options.CoinAmount = 50;
        world.Options.ShowInter();

        // Reading falls back to 0 without a container; the 50 set above went nowhere.
        Assert.Equal(0, world.Options.CoinAmount);
        Assert.Equal(1, world.Host.LogTail.Count("[Game.Debug.DebugOptions] => Delete user data clicked..."));
        Assert.Empty(world.Analytics.Transactions);
    }

    [Fact]
    public void Delete_user_data_removes_the_progress_file_and_keeps_the_record_in_memory()
    {
        using var world = new DebugWorld();
        var file = Path.Combine(world.Directory, "PlayerProgress_Local.dat");
        Assert.True(File.Exists(file));
        // Set in memory after the file was written. If deleting also reset the record, the 33
        // would be gone.
        world.Progress.CoinAmount = 33;

        world.Options.DeleteUserData();

        Assert.False(File.Exists(file));
        Assert.Equal(33, world.Progress.CoinAmount);
        Assert.Equal(1, world.Host.LogTail.Count("Delete user data clicked..."));
    }

    [Fact]
    public void Show_inter_within_the_interval_gets_TimerFail_and_shows_nothing_but_after_it_shows()
    {
        using var world = new DebugWorld(withAds: true);
        // A refused request is not stored: the result carries the request shown before (none yet).
        var results = new List<AdResult>();
        world.Ads!.OnInterstitialResult += (result, _) => results.Add(result);
        InterstitialRequest? started = null;
        world.Ads.OnInterstitialStarted += r => started = r;
        var provider = (EditorAds)world.Ads.Provider!;

        // DebugWorld sets the interstitial interval to 30 seconds. At 10 the request is refused,
        // and the 25 added below make 35, which is past it.
        world.Host.StepSeconds(10);
        world.Options.ShowInter();

        Assert.Equal([AdResult.TimerFail], results);
        Assert.False(provider.IsShowingInterstitial);
        // A refused request must not announce a start either, since listeners take that event to
        // mean an ad is on screen.
        Assert.Null(started);

        world.Host.StepSeconds(25);
        world.Options.ShowInter();
        Assert.True(provider.IsShowingInterstitial);
        Assert.Equal("debug", started!.Source);
    }

    [Fact]
    public void Show_rewarded_asks_with_debug_as_source_and_reward()
    {
        using var world = new DebugWorld(withAds: true);
        RewardedRequest? started = null;
        world.Ads!.OnRewardedStarted += r => started = r;

        world.Options.ShowRewarded();

        Assert.Equal(("debug", "debug"), (started!.Source, started.RewardType));
    }

    /// <summary>
    /// With the switch off, PlayHaptic still reaches the device once while PlayRepeating gives no
    /// pulse at all. With it on, the repeat gives 20 pulses within the 1.5 seconds stepped below.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 20)]
    public void Play_haptic_ignores_the_vibration_switch_and_play_repeating_follows_it(bool vibration, int repeatedPulses)
    {
        using var world = new DebugWorld();
        var device = new DesktopHaptics();
        // The device is static, so the test puts in its own before playing anything; otherwise the
        // pulses would go to whichever device was set last.
        HapticsLibrary.Device = device;
        HapticManager.Initialize(new SettingsManager(), new SettingsData { Vibration = vibration });
        world.Options.hapticType = HapticTypes.HeavyImpact;

        world.Options.PlayHaptic();
        Assert.Equal(1, device.Count(HapticTypes.HeavyImpact));

        // Removes the pulse from PlayHaptic, which would otherwise be counted with the repeated
        // ones.
        device.Clear();
        world.Options.PlayRepeating();
        world.Host.StepSeconds(1.5);
        Assert.Equal(repeatedPulses, device.Count(HapticTypes.HeavyImpact));
    }

    [Fact]
    public void Play_transient_uses_the_set_intensity_without_asking_the_switch()
    {
        using var world = new DebugWorld();
        var device = new DesktopHaptics();
        HapticsLibrary.Device = device;
        var strengths = new List<float>();
        // Listens to the pulse event because the strength matters here and Count only tells how
        // many pulses of a type there were.
        device.Pulse += (_, strength) => strengths.Add(strength);
        world.Options.intensity = 0.4f;

        world.Options.PlayTransient();

        Assert.Equal([0.4f], strengths);
    }

    [Fact]
    public void Changes_are_announced_in_both_forms_once_per_real_change()
    {
        var options = new DebugOptions();
        var plain = new List<string>();
        var standard = new List<string?>();
        // The class's own event passes the name as a plain string. The one from
        // INotifyPropertyChanged needs the cast below and passes event arguments, so each form
        // gets its own list.
        options.PropertyChanged += (sender, name) =>
        {
            Assert.Same(options, sender);
            plain.Add(name);
        };
        ((INotifyPropertyChanged)options).PropertyChanged += (_, e) => standard.Add(e.PropertyName);

        options.Level = 4;
        // The same value again is no change, so it must add nothing to either list.
        options.Level = 4;
        options.hapticType = HapticTypes.Warning;

        Assert.Equal(["Level", "hapticType"], plain);
        Assert.Equal(["Level", "hapticType"], standard);
    }

    [Fact]
    public void Target_frame_rate_reads_and_writes_the_engine()
    {
        using var world = new DebugWorld();
        world.Options.TargetFrameRate = 45;
        // Read from the world's clock first, since reading the option alone would also pass if it
        // merely stored the number.
        Assert.Equal(45, world.World.Time.TargetFrameRate);
        Assert.Equal(45, world.Options.TargetFrameRate);
    }

    [Fact]
    public void The_test_error_says_test()
    {
        var options = new DebugOptions();
        // Exception is the option's method, passed here as a delegate, and not the System type.
        Assert.Equal("test", Assert.Throws<InvalidOperationException>(options.Exception).Message);
    }
}
