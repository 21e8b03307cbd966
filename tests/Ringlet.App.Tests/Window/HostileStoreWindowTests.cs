/*
 * Runs the program twice on one data folder to check how it treats out-of-range configuration. The
 * first run fetches the hostile values from a local ConfigStoreServer and autoplays four levels;
 * the second gets no store address and autoplays one more. Results are read from three places: the
 * output lines for wins and moves, ringlet.log for refusals, and the progress file for level and
 * coins. The second run's expected numbers build on what the first left behind, so the order
 * matters.
 */
using System.Text.RegularExpressions;
using Helpers.User;
using Ringlet.Tools;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// A configuration store that serves every value out of its bounds, played in the real window: the levels are
/// played, not given away; the coins stay what the levels pay; the log names what was refused; and the next start,
/// offline, plays on from the stored copies as if nothing had happened.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class HostileStoreWindowTests
{
    /// <summary>
    /// The one record in the level list counts as playable in the expected refusal, yet the list is
    /// still refused as a whole.
    /// </summary>
    private const string HostileRemote = """
        {
          "success_claim_indicator_duration": 1e-12,
          "success_claim_show_delay": -3,
          "try_again_show_delay": -1,
          "inter_timer": -30,
          "level_contents_new": [{"level": 1, "mechanics": [1], "mechanic_contents": {"MergeMechanic": {"ring_data": [{"RingLevel": 0}]}}}],
          "economy_config": {"move_price": -1, "reset_price": -100, "number_of_moves_to_take": -5,
                             "coin_claim_amount": 2147483647, "rewarded_max_multiplier": 2147483647}
        }
        """;

    /// <summary>
    /// Matched as substrings of the log, one for each hostile value above, so a change to either
    /// list needs the same change in the other. The duration sent as 1e-12 is expected written out
    /// in decimals.
    /// </summary>
    private static readonly string[] Refused =
    [
        "Refused remote value \"success_claim_indicator_duration\" = 0.000000000001",
        "Refused remote value \"success_claim_show_delay\" = -3",
        "Refused remote value \"try_again_show_delay\" = -1",
        "Refused remote value \"inter_timer\" = -30",
        "Refused the level list of the remote value \"level_contents_new\": 1 of 1 records can be played",
        "Refused economy_config \"move_price\" = -1",
        "Refused economy_config \"reset_price\" = -100",
        "Refused economy_config \"number_of_moves_to_take\" = -5",
        "Refused economy_config \"coin_claim_amount\" = 2147483647",
        "Refused economy_config \"rewarded_max_multiplier\" = 2147483647",
    ];

    /// <summary>
    /// "level 3: moves 7/20 won " yields 3, 7 and 20; a line for a level that was not won does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"^level (\d+): moves (\d+)/(\d+|unlimited) won ")]
    private static partial Regex WonLine();

    /// <summary>
    /// Takes the moves made, not the budget, in the order the levels were won.
    /// </summary>
    private static List<int> MovesOfWonLevels(RingletProcess app) =>
        app.Stdout.Select(l => WonLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[2].Value)).ToList();

    private static UserProgress Progress(string dataDir)
    {
        var bytes = File.ReadAllBytes(Path.Combine(dataDir, "PlayerProgress_Production.dat"));
        // Needs a starting value because TryParse does not run when decoding fails.
        UserProgress? progress = null;
        Assert.True(ProgressFileCodec.TryDecode(bytes, out var json) && UserProgress.TryParse(json, out progress));
        return progress!;
    }

    [SkippableFact]
    public void Hostile_values_are_refused_the_levels_are_played_and_the_next_offline_start_plays_on()
    {
        // Comes before the folders are created, so a skipped test leaves none behind.
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-hostile-data").FullName;
        var storeDir = Directory.CreateTempSubdirectory("ringlet-hostile-store").FullName;
        try
        {
            // The shipped config.json is served unchanged, which leaves remote.json as the only
            // hostile input.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "config.json"), Path.Combine(storeDir, "config.json"));
            File.WriteAllText(Path.Combine(storeDir, "remote.json"), HostileRemote);
            // This block's end disposes the app and then the store, so the second run starts with
            // neither alive.
            using (var store = new ConfigStoreServer(storeDir))
            {
                store.Start();
                using var app = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--config-url", store.Url, "--autoplay", "4"]);
                // WaitForExit also waits for the output to drain, so the lines read below include
                // the last ones.
                Assert.True(app.WaitForExit(TimeSpan.FromSeconds(400)) == 0, app.Describe());

                var moves = MovesOfWonLevels(app);
                Assert.Equal(4, moves.Count);
                // A level given away would show up here as a win with 0 moves.
                Assert.All(moves, m => Assert.True(m >= 1, "a level was won without a move"));
                Assert.Contains("autoplay: 4 of 4 levels won", app.Stdout);
                var log = File.ReadAllText(Path.Combine(dataDir, "ringlet.log"));
                // Shows that the values came from the store, so the refusals below are about
                // served data.
                Assert.Contains("Config loaded from server!", log);
                Assert.All(Refused, refusal => Assert.Contains(refusal, log));
                // "No thanks" each time: four rewards at the default 50 coins.
                Assert.Equal((5, 200), (Progress(dataDir).Level, Progress(dataDir).CoinAmount));
            }

            // The store is gone: the stored copies (and the cached remote values) play, bounded all the same.
            using var offline = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--autoplay", "1"]);
            Assert.True(offline.WaitForExit(TimeSpan.FromSeconds(200)) == 0, offline.Describe());
            Assert.True(Assert.Single(MovesOfWonLevels(offline)) >= 1, "the level was won without a move");
            // Starting at level 5 shows that the progress of the first run was picked up.
            Assert.Contains(offline.Stdout, l => l.StartsWith("level 5: moves ", StringComparison.Ordinal));
            // One more win moves level 5 to 6 and 200 coins to 250, so the reward is still 50 and
            // not the refused amount.
            Assert.Equal((6, 250), (Progress(dataDir).Level, Progress(dataDir).CoinAmount));
        }
        finally
        {
            // The offline process is disposed on leaving the try block, before this runs, so it no
            // longer holds files in the folder.
            Directory.Delete(dataDir, recursive: true);
            Directory.Delete(storeDir, recursive: true);
        }
    }
}
