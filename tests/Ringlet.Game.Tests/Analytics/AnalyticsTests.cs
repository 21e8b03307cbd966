/*
 * Checks what the analytics manager reports to its SDKs, to the log and to the desktop event file.
 * Most tests pass one RecordingSdk to Initialize as both the analytics and the attribution
 * receiver, call the manager, then read the recorded events and tokens. The last one initialises
 * without SDKs and reads back the file. Each of these creates a HeadlessHost first, since the log
 * and the data directory they look at belong to it.
 */
using Helpers.Ads;
using Helpers.Analytics;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>
    /// Level events, custom events and transactions all land in one list in call order, so a test
    /// can also assert that nothing was sent. Attribution tokens are kept apart.
    /// </summary>
    private sealed class RecordingSdk : IAnalyticsSdk, IAttributionSdk
    {
        public readonly List<(string Kind, int Level, IReadOnlyList<AnalyticsParameter> Params)> Events = new();
        public readonly List<string> Tokens = new();

        public void LevelStarted(int level, IReadOnlyList<AnalyticsParameter> p) => Events.Add(("started", level, p));
        public void LevelCompleted(int level, IReadOnlyList<AnalyticsParameter> p) => Events.Add(("completed", level, p));
        public void LevelFailed(int level, IReadOnlyList<AnalyticsParameter> p) => Events.Add(("failed", level, p));
        public void LevelRestarted(int level, IReadOnlyList<AnalyticsParameter> p) => Events.Add(("restarted", level, p));
        public void CustomEvent(string name, int level, IReadOnlyList<AnalyticsParameter> p) => Events.Add((name, level, p));
        /// <summary>
        /// Reduces a transaction to its amount and source, and the final amount isn't recorded.
        /// </summary>
        public void Transaction(string name, int level, int amount, int finalAmount, string source) =>
            Events.Add((name, level, new[] { new AnalyticsParameter("amount", amount), new AnalyticsParameter("source", source) }));
        public void TrackEvent(string eventToken) => Tokens.Add(eventToken);
    }

    [Fact]
    public void The_log_form_with_and_without_parameters()
    {
        // The parameter heading appears only when there are parameters, and each one takes a line
        // of its own. A null value is written as nothing after the colon rather than failing.
        Assert.Equal("level_started event sent!\nWith parameters:\nlevel_index: 3\n",
            AnalyticsManager.FormatLogEvent("level_started", new[] { new AnalyticsParameter("level_index", 3) }));
        Assert.Equal("ping event sent!\n", AnalyticsManager.FormatLogEvent("ping", Array.Empty<AnalyticsParameter>()));
        Assert.Equal("x event sent!\nWith parameters:\nempty: \n",
            AnalyticsManager.FormatLogEvent("x", new[] { new AnalyticsParameter("empty", (string?)null) }));
    }

    [Fact]
    public void Completion_reports_typed_moves_and_only_milestones_reach_attribution()
    {
        var host = new HeadlessHost();
        var sdk = new RecordingSdk();
        var analytics = AnalyticsManager.Initialize(sdk, sdk);
        // The arguments after the level are the maximum, used and remaining moves. Both
        // completions reach analytics, but the pair must yield a single attribution token, so one
        // of the two levels is a milestone and the other is not.
        analytics.LevelCompleted(9, 20, 12, 8);
        analytics.LevelCompleted(10, 20, 12, 8);
        var p = sdk.Events[0].Params;
        Assert.Equal(20, p.Single(x => x.Id == "max_moves").Object);
        Assert.Equal(12, p.Single(x => x.Id == "used_moves").Object);
        // The remaining moves go in as the integer 8 and must come out as a double, unlike the
        // other two counts.
        Assert.IsType<double>(p.Single(x => x.Id == "remaining_moves").Object);
        Assert.Single(sdk.Tokens);
        Assert.Contains("[Helpers.Analytics.AnalyticsManager] => level_completed event sent!", string.Join("|", host.LogTail.Messages));
    }

    /// <summary>
    /// Only an advertisement that was actually shown counts as an outcome. A failed display or a
    /// refusal by the timer, marked by a null expectation, must send no event at all.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Completed, "rewarded_completed")]
    [InlineData(AdResult.Skipped, "rewarded_skipped")]
    [InlineData(AdResult.DisplayFailed, null)]
    [InlineData(AdResult.TimerFail, null)]
    public void Rewarded_outcomes(AdResult result, string? expected)
    {
        var host = new HeadlessHost();
        var sdk = new RecordingSdk();
        var analytics = AnalyticsManager.Initialize(sdk, sdk);
        // RewardedResult takes no level, so the event's level has to come from the one set here.
        analytics.SetLevel(4);
        analytics.RewardedResult(new RewardedRequest("fail_view", "break_ice"), result);
        if (expected is null)
        {
            Assert.Empty(sdk.Events);
            return;
        }
        var e = Assert.Single(sdk.Events);
        Assert.Equal(expected, e.Kind);
        Assert.Equal(4, e.Level);
        // The order matters as well as the content: source first, then reward.
        Assert.Equal(new object?[] { "fail_view", "break_ice" }, e.Params.Select(x => x.Object));
        Assert.Equal(new[] { "source", "reward" }, e.Params.Select(x => x.Id));
    }

    [Fact]
    public void The_desktop_sink_writes_one_typed_json_line_per_event()
    {
        var dir = Directory.CreateTempSubdirectory("analytics").FullName;
        // Initialize is given no path, so the file's place comes from this host's data directory.
        // A fresh temporary directory means the lines can only be from this run.
        var host = new HeadlessHost(dataDirectory: dir);
        var analytics = AnalyticsManager.Initialize();
        analytics.LevelStarted(1);
        analytics.LevelCompleted(1, 20, 3, 17);
        analytics.CoinEarned(50, 50, "level_complete");
        // The file is read while the manager is still in use, so each event must already have been
        // written out. Parsing line by line also proves that no event spans two lines.
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Select(JObject.Parse).ToList();
        Assert.Equal(new[] { "level_started", "level_completed", "coin_earned" }, lines.Select(l => (string)l["name"]!));
        var remaining = lines[1]["params"]!.Single(p => (string)p["id"]! == "remaining_moves");
        // The type is stored next to the value because JSON alone doesn't reliably tell 17 from
        // 17.0.
        Assert.Equal("double", (string)remaining["type"]!);
        Assert.Equal(17.0, (double)remaining["value"]!);
        // SetLevel was not called, so the coin event carries level 0 even though level 1 was
        // started and completed before it.
        Assert.Equal(0, (int)lines[2]["level"]!);
    }
}
