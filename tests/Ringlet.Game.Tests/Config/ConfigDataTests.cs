/*
 * Checks how the configuration picks level content and how it reads and writes JSON. WithLevels
 * builds numbered records, some invalid on request, for the tests of the two lookups: the direct
 * one, which cycles past the end, and the repeatable random one. The remaining tests pin which
 * keys a configuration file may hold, how tolerant reading is, and the defaults of the economy
 * record.
 */
using Game.Level;
using Helpers.Config;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Ringlet.Game.Tests.Config;

public class ConfigDataTests
{
    /// <summary>
    /// Makes records for levels 1 to count, so level n sits at index n - 1. A record for which
    /// valid returns false gets the same mechanic twice, which makes it invalid; with no valid
    /// function all records are sound.
    /// </summary>
    private static ConfigData WithLevels(int count, Func<int, bool>? valid = null)
    {
        var levels = new List<LevelContentData>();
        for (var i = 1; i <= count; i++)
        {
            var level = new LevelContentData { Level = i, IncludedMechanics = { MechanicType.MergeMechanic } };
            if (valid is not null && !valid(i))
                level.IncludedMechanics.Add(MechanicType.MergeMechanic); // duplicate: invalid
            levels.Add(level);
        }
        return new ConfigData { LevelContentDatas = levels };
    }

    /// <summary>
    /// Past 120 records the index is 50 + (level - 120) % 70. Level 121 gives 50 + 1 = 51, level
    /// 189 gives 50 + 69 = 119, and level 190 wraps to 50.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(120, 119)]
    [InlineData(121, 51)]
    [InlineData(189, 119)]
    [InlineData(190, 50)]
    [InlineData(191, 51)]
    [InlineData(1000, 50 + (1000 - 120) % 70)]
    public void Levels_past_the_end_cycle_from_the_fifty_first_record(int level, int expectedIndex)
    {
        var config = WithLevels(120);
        Assert.Same(config.LevelContentDatas![expectedIndex], config.GetContentsOfLevel(level));
    }

    /// <summary>
    /// With 50 records or fewer there is nothing after the fiftieth to cycle through, so a level
    /// past the end has no answer. Levels of zero or below have none either.
    /// </summary>
    [Theory]
    [InlineData(50, 51)]
    [InlineData(10, 11)]
    [InlineData(120, 0)]
    [InlineData(120, -3)]
    [InlineData(0, 1)]
    public void Levels_without_an_answer_give_none_instead_of_failing(int records, int level)
    {
        Assert.Null(WithLevels(records).GetContentsOfLevel(level));
        Assert.Null(WithLevels(records).GetRandomLevel(level));
        Assert.Null(new ConfigData().GetContentsOfLevel(1));
    }

    [Fact]
    public void The_random_pick_is_fixed_per_level_and_uses_the_shuffled_numbers()
    {
        var config = WithLevels(120);
        // 70 numbers 10..79; position 9 holds 30 after the fixed reordering, position 0 keeps 10.
        Assert.Same(config.LevelContentDatas![29], config.GetRandomLevel(10));
        // Levels 1 and 71 share a pick because the position is (level - 1) % 70, which is 0 for
        // both. Position 0 holds number 10, and record 10 sits at index 9.
        Assert.Same(config.LevelContentDatas[9], config.GetRandomLevel(1));
        Assert.Same(config.LevelContentDatas[9], config.GetRandomLevel(71));
        Assert.Same(config.GetRandomLevel(33), config.GetRandomLevel(33));
    }

    [Fact]
    public void The_random_pick_counts_only_valid_records()
    {
        // 55 valid of 120: five numbers 10..14, unchanged by the reordering.
        var config = WithLevels(120, valid: i => i <= 55);
        // Position (7 - 1) % 5 = 1 holds number 11, which is index 10. With exactly 50 valid
        // records no numbers are left to draw from, so the answer is null.
        Assert.Same(config.LevelContentDatas![10], config.GetRandomLevel(7));
        Assert.Null(WithLevels(120, valid: i => i <= 50).GetRandomLevel(7));
    }

    [Fact]
    public void The_file_form_holds_only_the_four_file_keys()
    {
        var config = new ConfigData
        {
            InterTimer = 5,
            TryAgainShowDelay = 9,
            EconomyConfig = new EconomyConfig(),
            LevelContentDatas = new List<LevelContentData> { new() },
            ConfigVersion = "v:17",
            Mechanics = new() { new MechanicConfigData(MechanicType.MergeMechanic, 1) },
        };
        var json = JsonConvert.SerializeObject(config);
        // The order of the keys is checked too. The two that were not set above are still written,
        // while the timers, economy and levels that were set are left out.
        Assert.Equal(new[] { "mechanics", "version", "latest_version", "notification_data" }, JObject.Parse(json).Properties().Select(p => p.Name));
        Assert.Contains("""{"type":"MergeMechanic","unlock_level":1}""", json);

        // Remote-only values in a file are ignored.
        var read = JsonConvert.DeserializeObject<ConfigData>("""{"inter_timer":5,"InterTimer":5,"LevelContentDatas":[{}],"version":"a:1"}""")!;
        // 30 is the default timer: neither spelling of the key in the file may replace it.
        Assert.Equal(30, read.InterTimer);
        Assert.Null(read.LevelContentDatas);
        Assert.Equal("a:1", read.ConfigVersion);
    }

    [Fact]
    public void A_configuration_file_reads_leniently()
    {
        const string file = """
            {"unknown":true,
             "notification_data":[{"title":"T","notification_id":"n1","text":"B","fire_time_type":1,"fire_delay":90}],
             "latest_version":{"ios_version":"1.5","android_status":1,"android_version":"1.10","ios_status":0},
             "mechanics":[{"unlock_level":1,"type":"mergemechanic"},{"type":"Teleport","unlock_level":3},{"type":100}]}
            """;
        var config = JsonConvert.DeserializeObject<ConfigData>(file)!;
        // Names match in any letter case, an unknown name becomes None, and a number is taken as
        // the enum's value, so 100 reads as Fake. One bad entry does not spoil the rest of the
        // list.
        Assert.Equal(new[] { MechanicType.MergeMechanic, MechanicType.None, MechanicType.Fake }, config.Mechanics!.Select(m => m.Type));
        Assert.Equal("1.10", config.LatestVersion!.AndroidVersion);
        Assert.Equal(1, config.LatestVersion.AndroidStatus);
        Assert.Equal("B", config.NotificationDatas![0].Body);
        Assert.Null(config.ConfigVersion);
    }

    [Fact]
    public void Economy_keys_that_are_missing_keep_their_defaults()
    {
        var economy = JsonConvert.DeserializeObject<EconomyConfig>("""{"reset_price":250}""")!;
        // Only the reset price was in the JSON, so it alone departs from the defaults.
        Assert.Equal((300, 250, 5, 50, 4, 50, 30, 100),
            (economy.MovePrice, economy.ResetPrice, economy.NumberOfMovesToTake, economy.CoinClaimAmount, economy.RewardedMaxMultiplier,
                economy.HintPrice, economy.UndoPrice, economy.DailyReward));
        // Pins key names, key order and default values together; changing a default means changing
        // this text as well.
        Assert.Equal(
            """{"move_price":300,"reset_price":100,"number_of_moves_to_take":5,"coin_claim_amount":50,"rewarded_max_multiplier":4,"hint_price":50,"undo_price":30,"daily_reward":100}""",
            JsonConvert.SerializeObject(new EconomyConfig()));
    }
}
