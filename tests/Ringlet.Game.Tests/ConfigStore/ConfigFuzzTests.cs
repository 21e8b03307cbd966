/*
 * Feeds randomly damaged stored values, cached remote values and shipped copies to SettingsManager
 * and GameConfigManager, and checks that a complete, bounded configuration still comes out.
 * CsCheck draws an Inputs record for each sample, and the sample plants those texts in a fresh
 * headless host before the managers read them. Samples can run in parallel, so each has its own
 * data directory and the shared counter is raised with Interlocked. That counter shows at the end
 * that enough samples had a readable stored configuration for the run to mean something.
 */
using Game.Level;
using EnvironmentType = Helpers.Config.EnvironmentType;
using CsCheck;
using Helpers.Config;
using Helpers.Settings;
using Helpers.User;
using Ringlet.Engine;
using Ringlet.Game.Tests.DataStore;

namespace Ringlet.Game.Tests.ConfigStore;

public class ConfigFuzzTests
{
    private static string Shipped(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", name));

    /// <summary>
    /// One sample: the four stored texts, the cached remote values and the two shipped copies,
    /// drawn together so that damage in several sources can meet.
    /// </summary>
    private sealed record Inputs(string Config, string Settings, string Levels, string Economy, string Remote, string ShippedConfig, string ShippedLevels);

    /// <summary>
    /// Each generator starts from a usable text. The stored levels run 2, 1, 3 to 52, which is 52
    /// records, just over the minimum and out of order. The remote minimum versions are "1.0",
    /// which the application version "1.4" meets, so remote contents can win. Shipped copies stay
    /// intact in three of four draws, so most samples keep a sound last fallback.
    /// </summary>
    private static readonly Gen<Inputs> AllInputs = Gen.Select(
        Mutations.Text(Shipped("config.json")),
        Mutations.Text("""{"music_state":false,"effects_state":true,"notification_state":true,"vibration_state":false}"""),
        Mutations.Text(ConfigTestKit.Levels([2, 1, .. Enumerable.Range(3, 50)])),
        Mutations.Text("""{"move_price":300,"reset_price":100,"number_of_moves_to_take":5,"coin_claim_amount":50,"rewarded_max_multiplier":4}"""),
        Mutations.Text("""{"inter_timer":45,"success_claim_indicator_duration":0.75,"try_again_show_delay":"4","success_claim_show_delay":2,"level_contents_new":""" + ConfigTestKit.Levels(Enumerable.Range(1, 52))
                       + ""","level_contents_new_min_version":"1.0","economy_config":"{\"reset_price\":7}","economy_config_min_version":"1.0"}"""),
        Gen.Frequency((3, Gen.Const(Shipped("config.json"))), (1, Mutations.Text(Shipped("config.json")))),
        Gen.Frequency((3, Gen.Const(Shipped("level_contents_new.json"))), (1, Mutations.Text(Shipped("level_contents_new.json")))),
        (c, s, l, e, r, sc, sl) => new Inputs(c, s, l, e, r, sc, sl));

    [Fact]
    public void Damaged_stored_values_and_shipped_copies_always_give_a_complete_configuration()
    {
        var fromStore = 0;
        AllInputs.Sample(inputs =>
        {
            var dir = Path.Combine(Path.GetTempPath(), "ringlet-h8-cfuzz-" + Guid.NewGuid().ToString("N"));
            try
            {
                var host = new HeadlessHost(dataDirectory: dir);
                host.World.Platform.ApplicationVersion = "1.4";
                host.World.Resources.Register("Config/config", inputs.ShippedConfig);
                host.World.Resources.Register("Config/level_contents_new", inputs.ShippedLevels);
                var prefs = GamePreferences.For(host.World);
                prefs.SetString("config", inputs.Config);
                prefs.SetString("settings", inputs.Settings);
                prefs.SetString("level_contents_new", inputs.Levels);
                prefs.SetString("economy_config", inputs.Economy);
                // The remote values are planted as an earlier run's cache, since nothing is
                // downloaded here.
                prefs.SetString(RemoteConfigService.CacheKey, inputs.Remote);

                var settings = new SettingsManager();
                settings.Initialize();
                Assert.NotNull(settings.Settings);
                // Damaged settings must not only load but also accept a change afterwards.
                settings.VibrationStateChanged(true);

                var manager = new GameConfigManager();
                manager.OnInitialize(EnvironmentType.Production);
                Assert.True(manager.IsInitialized);
                var config = manager.GetConfig()!;
                Assert.NotNull(config.LevelContentDatas);
                Assert.NotNull(config.EconomyConfig);
                Assert.True(float.IsFinite(config.SuccessClaimIndicatorDuration));
                // Whatever the damage, every number is within its bounds and the list can cycle.
                Assert.Null(ConfigData.RemoteTimings.FindRefused(config));
                Assert.Null(EconomyConfig.Bounds.FindRefused(config.EconomyConfig));
                // The minimum length applies to a list taken from another source. The shipped list
                // is the last resort and may be damaged in this run, so when it is the very object
                // in use its length is not checked.
                if (config.ShippedLevelContentDatas is not null && !ReferenceEquals(config.LevelContentDatas, config.ShippedLevelContentDatas))
                    Assert.True(config.LevelContentDatas.Count(l => LevelRecordCheck.IsPlayable(l, out _)) > ConfigData.LoopStartIndex);
                Assert.All(config.LevelContentDatas, l => Assert.NotNull(l.IncludedMechanics));
                Assert.DoesNotContain(null, config.Mechanics ?? []);
                // Equal neighbours are allowed, because damage can leave two records with the same
                // level number.
                for (var i = 1; i < config.LevelContentDatas.Count; i++)
                    Assert.True(config.LevelContentDatas[i - 1].Level <= config.LevelContentDatas[i].Level);
                // A stored text that can be read must win over the shipped one, so the versions
                // have to match. When it cannot be read, the version is left unchecked.
                if (ConfigJson.TryReadConfig(inputs.Config, out var stored))
                {
                    Interlocked.Increment(ref fromStore);
                    Assert.Equal(stored!.ConfigVersion, config.ConfigVersion);
                }

                // The same text as a downloaded body: read or refused, never thrown.
                ConfigJson.TryReadConfig(inputs.ShippedConfig, out _);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }, iter: 3000);

        // More than 100 of the 3000 samples must have had a readable stored configuration;
        // otherwise the version check above would hardly ever have run.
        Assert.True(fromStore > 100, $"only {fromStore} stored configurations were readable");
    }
}
