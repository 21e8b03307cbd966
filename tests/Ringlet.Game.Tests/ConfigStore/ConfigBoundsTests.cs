/*
 * Checks that numbers from remote values and from stored preferences are bounded before the game
 * sees them. Started feeds a JSON text to the remote service and starts a configuration manager on
 * it; the Read helpers then fetch a value by its JSON key, so tables of bad values can drive one
 * test each. Expected defaults come from the same row tables that hold the bounds. The last tests
 * cover the accepted end values and a tampered stored record.
 */
using Helpers.Config;
using Helpers.User;
using Ringlet.Game.Tests.DataStore;
using EnvironmentType = Helpers.Config.EnvironmentType;

namespace Ringlet.Game.Tests.ConfigStore;

/// <summary>Every number from outside lies within its row's range, or reads as its default with the key named once.</summary>
public class ConfigBoundsTests
{
    // key, hostile JSON value; each must read as the key's default.
    public static TheoryData<string, string> HostileTimings => new()
    {
        { "success_claim_indicator_duration", "1e-12" },
        { "success_claim_indicator_duration", "0" },
        { "success_claim_indicator_duration", "-0.5" },
        { "success_claim_indicator_duration", "1e308" },
        { "success_claim_indicator_duration", "\"NaN\"" },
        { "success_claim_indicator_duration", "\"-Infinity\"" },
        { "success_claim_show_delay", "-3" },
        { "success_claim_show_delay", "31" },
        { "success_claim_show_delay", "2.5" },
        { "try_again_show_delay", "-1" },
        { "try_again_show_delay", "99999999999" },
        { "inter_timer", "-30" },
        { "inter_timer", "3601" },
        { "inter_timer", "1e400" },
    };

    /// <summary>
    /// Several values sit just outside a limit: 1000001 is one above the highest price, 2147483648
    /// one above the largest int, and 100 one above the most moves. Zero is refused for moves and
    /// the multiplier, though it is a valid price.
    /// </summary>
    public static TheoryData<string, string> HostileEconomy => new()
    {
        { "move_price", "-1" },
        { "move_price", "1000001" },
        { "reset_price", "-100" },
        { "reset_price", "2147483648" },
        { "reset_price", "\"cheap\"" },
        { "reset_price", "[100]" },
        { "number_of_moves_to_take", "-5" },
        { "number_of_moves_to_take", "0" },
        { "number_of_moves_to_take", "100" },
        { "number_of_moves_to_take", "2.5" },
        { "coin_claim_amount", "2147483647" },
        { "coin_claim_amount", "-50" },
        { "rewarded_max_multiplier", "2147483647" },
        { "rewarded_max_multiplier", "0" },
        { "rewarded_max_multiplier", "-4" },
        { "hint_price", "-50" },
        { "hint_price", "1000001" },
        { "undo_price", "-1" },
        { "undo_price", "\"free\"" },
    };

    /// <summary>
    /// Sets the app version and the remote values before OnInitialize, which reads them. The
    /// asserts stop a test early if the JSON was not accepted, so a default seen later comes from
    /// bounding and not from a failed load.
    /// </summary>
    private static GameConfigManager Started(TempWorld world, string remote)
    {
        world.World.Platform.ApplicationVersion = "1.4";
        var rc = new RemoteConfigService();
        Assert.True(rc.TrySetValues(remote));
        var manager = new GameConfigManager(rc);
        manager.OnInitialize(EnvironmentType.Production);
        Assert.True(manager.IsInitialized);
        return manager;
    }

    /// <summary>
    /// The last arm serves inter_timer and any key not listed, so a new timing needs its own arm or
    /// its rows would check the wrong property.
    /// </summary>
    private static double Read(ConfigData config, string key) => key switch
    {
        "success_claim_indicator_duration" => config.SuccessClaimIndicatorDuration,
        "success_claim_show_delay" => config.SuccessClaimShowDelay,
        "try_again_show_delay" => config.TryAgainShowDelay,
        _ => config.InterTimer,
    };

    /// <summary>
    /// As above, the fallback arm belongs to rewarded_max_multiplier, so a new economy key needs an
    /// arm of its own.
    /// </summary>
    private static int Read(EconomyConfig economy, string key) => key switch
    {
        "move_price" => economy.MovePrice,
        "reset_price" => economy.ResetPrice,
        "number_of_moves_to_take" => economy.NumberOfMovesToTake,
        "coin_claim_amount" => economy.CoinClaimAmount,
        "hint_price" => economy.HintPrice,
        "undo_price" => economy.UndoPrice,
        _ => economy.RewardedMaxMultiplier,
    };

    /// <summary>
    /// Being inside the range is not enough for every key: 2.5 is refused for the claim delay
    /// although it lies between 0 and 30. 1e400 is too large even for a double.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileTimings))]
    public void A_remote_timing_out_of_range_reads_as_its_default_and_is_named_once(string key, string value)
    {
        using var world = new TempWorld();
        // Joined as raw text because forms such as 1e400 or a quoted NaN must reach the parser
        // unchanged.
        var manager = Started(world, "{\"" + key + "\":" + value + "}");

        var config = manager.GetConfig()!;
        var row = ConfigData.RemoteTimings.Rows.Single(r => r.Key == key);
        Assert.Equal(row.Default, Read(config, key));
        // Two reads in one run (a second start of the manager) still name it once.
        manager.OnInitialize(EnvironmentType.Production);
        // The count covers both starts, so a second refusal of the same key must stay silent.
        Assert.Equal(1, world.LogCount("Refused remote value \"" + key + "\""));
    }

    [Theory]
    [MemberData(nameof(HostileEconomy))]
    public void An_economy_value_out_of_range_reads_as_its_default_the_others_are_kept_and_the_record_is_stored_sound(string key, string value)
    {
        using var world = new TempWorld();
        // Picks a neighbour that is never the key under test, so the JSON has no duplicate key.
        var other = key == "move_price" ? "reset_price" : "move_price";
        // 7 is in range and is no default (300 and 100), so finding it later proves the value was
        // kept and the record was not replaced as a whole.
        var economy = "{\"" + other + "\":7,\"" + key + "\":" + value + "}";
        var manager = Started(world, "{\"economy_config\":" + economy + "}");

        var read = manager.GetConfig()!.EconomyConfig!;
        Assert.Equal(EconomyConfig.Bounds.Rows.Single(r => r.Key == key).Default, Read(read, key));
        Assert.Equal(7, Read(read, other));
        Assert.Equal(1, world.LogCount("Refused economy_config \"" + key + "\""));

        // The next, offline start reads the stored copy: the refused value is not there to refuse again.
        var stored = new PrefsManager(null).LoadCustomContent<EconomyConfig>("economy_config")!;
        // Live and stored records must agree on both values: the refused one was saved as its
        // default and the neighbour as 7.
        Assert.Equal((Read(read, key), 7), (Read(stored, key), Read(stored, other)));
    }

    [Fact]
    public void Values_at_the_ends_of_their_ranges_are_taken()
    {
        using var world = new TempWorld();
        // Limits are inclusive. Each number here is an exact end of its range, such as 0.1 for the
        // indicator duration and 3600 for the timer, and the prices cover both 0 and 1,000,000
        // between them.
        var manager = Started(world, """
            {"success_claim_indicator_duration":0.1,"success_claim_show_delay":30,"try_again_show_delay":0,"inter_timer":3600,
             "economy_config":{"move_price":0,"reset_price":1000000,"number_of_moves_to_take":99,"coin_claim_amount":0,"rewarded_max_multiplier":10,
                                "hint_price":0,"undo_price":1000000}}
            """);

        var config = manager.GetConfig()!;
        Assert.Equal((0.1f, 30f, 0f, 3600), (config.SuccessClaimIndicatorDuration, config.SuccessClaimShowDelay, config.TryAgainShowDelay, config.InterTimer));
        var e = config.EconomyConfig!;
        Assert.Equal((0, 1_000_000, 99, 0, 10), (e.MovePrice, e.ResetPrice, e.NumberOfMovesToTake, e.CoinClaimAmount, e.RewardedMaxMultiplier));
        Assert.Equal((0, 1_000_000), (e.HintPrice, e.UndoPrice));
        // The bare word matches the refusal messages of both kinds, remote values and economy
        // keys.
        Assert.Equal(0, world.LogCount("Refused"));
    }

    [Fact]
    public void A_stored_economy_edited_out_of_range_is_bounded_when_read()
    {
        using var world = new TempWorld();
        // Written straight into the preferences before the manager starts, so it skips the
        // bounding done when a remote record is saved.
        GamePreferences.For(world.World).SetString("economy_config", """{"reset_price":-100,"coin_claim_amount":2147483647}""");
        // An empty remote object supplies no economy, which leaves the stored copy as the source.
        var manager = Started(world, "{}");

        var e = manager.GetConfig()!.EconomyConfig!;
        // Both numbers are the defaults: -100 is below the lowest price and 2147483647 far above
        // the highest claim.
        Assert.Equal((100, 50), (e.ResetPrice, e.CoinClaimAmount));
    }
}
