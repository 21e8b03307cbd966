using System.Globalization;
using System.Text;
using Helpers.Ads;

namespace Helpers.Analytics;

/// <summary>The one place from which the game reports what the player does.</summary>
public sealed class AnalyticsManager
{
    /// <summary>Milestone levels whose completion is also sent to the attribution service, with its tokens.</summary>
    public static readonly IReadOnlyDictionary<int, string> DefaultMilestoneTokens = new Dictionary<int, string>
    {
        [9] = "r9l0v1",
        [19] = "r19lv2",
        [29] = "r29lv3",
        [39] = "r39lv4",
        [49] = "r49lv5",
    };

    private readonly IAnalyticsSdk _sdk;
    private readonly IAttributionSdk? _attribution;
    private readonly IReadOnlyDictionary<int, string> _milestones;
    private int _level;

    private AnalyticsManager(IAnalyticsSdk sdk, IAttributionSdk? attribution, IReadOnlyDictionary<int, string> milestones)
    {
        _sdk = sdk;
        _attribution = attribution;
        _milestones = milestones;
    }

    /// <summary>
    /// The reporting facade of the running world; optional: none until the opening scene starts analytics, so the
    /// level editor and the tool scenes report nothing.
    /// </summary>
    public static AnalyticsManager? Instance => Ringlet.Engine.World.Current?.Slots.Find<AnalyticsManager>();

    /// <summary>The level attached to coin and advertisement events (0 until the first level is built).</summary>
    public int Level => _level;

    /// <summary>
    /// Creates the manager. On the desktop both services are the JSON-lines sink in the data directory.
    /// </summary>
    public static AnalyticsManager Initialize(IAnalyticsSdk? sdk = null, IAttributionSdk? attribution = null,
        IReadOnlyDictionary<int, string>? milestoneTokens = null)
    {
        var world = Ringlet.Engine.World.Current ?? throw new InvalidOperationException("No engine world is running.");
        if (sdk is null)
        {
            var sink = new JsonLinesAnalyticsSink(world.Platform.PersistentDataPath, writes: world.Platform.FileWrites);
            sdk = sink;
            attribution ??= sink;
        }
        var manager = new AnalyticsManager(sdk, attribution, milestoneTokens ?? DefaultMilestoneTokens);
        world.Slots.Set(manager);
        return manager;
    }

    public void SetLevel(int level) => _level = level;

    public void LevelStarted(int level)
    {
        _sdk.LevelStarted(level, Array.Empty<AnalyticsParameter>());
        LogEvent("level_started", new AnalyticsParameter("level_index", level));
    }

    public void LevelCompleted(int level, int maxMoves, int usedMoves, int remainingMoves)
    {
        _sdk.LevelCompleted(level, new[]
        {
            new AnalyticsParameter("max_moves", maxMoves),
            new AnalyticsParameter("used_moves", usedMoves),
            new AnalyticsParameter("remaining_moves", (double)remainingMoves),
        });
        LogEvent("level_completed", new AnalyticsParameter("level_index", level));
        if (_attribution is not null && _milestones.TryGetValue(level, out var token))
            _attribution.TrackEvent(token);
    }

    public void LevelFailed(int level, string reason)
    {
        _sdk.LevelFailed(level, new[] { new AnalyticsParameter("reason", reason) });
        LogEvent("level_failed", new AnalyticsParameter("level_index", level));
    }

    public void LevelRestarted(int levelIndex, string reason)
    {
        _sdk.LevelRestarted(levelIndex, new[] { new AnalyticsParameter("reason", reason) });
        LogEvent("level_restarted", new AnalyticsParameter("level_index", levelIndex));
    }

    /// <summary>"replay_started" or "replay_completed" (<paramref name="what"/>) for an earlier level played again.</summary>
    public void ReplayEvent(string what, int replayedLevel, int usedMoves) =>
        _sdk.CustomEvent("replay_" + what, _level, new[]
        {
            new AnalyticsParameter("replayed_level", replayedLevel),
            new AnalyticsParameter("used_moves", usedMoves),
        });

    /// <summary>"daily_started" or "daily_completed" (<paramref name="what"/>) for the daily puzzle of a date.</summary>
    public void DailyPuzzleEvent(string what, string date, int usedMoves) =>
        _sdk.CustomEvent("daily_" + what, _level, new[]
        {
            new AnalyticsParameter("date", date),
            new AnalyticsParameter("used_moves", usedMoves),
        });

    /// <summary>The stars a won level earned against its proven minimum.</summary>
    public void LevelGraded(int level, int stars, int usedMoves, int minimumMoves) =>
        _sdk.CustomEvent("level_stars", _level, new[]
        {
            new AnalyticsParameter("graded_level", level),
            new AnalyticsParameter("stars", stars),
            new AnalyticsParameter("used_moves", usedMoves),
            new AnalyticsParameter("minimum_moves", minimumMoves),
        });

    public void CoinEarned(int amount, int finalAmount, string source) =>
        _sdk.Transaction("coin_earned", _level, amount, finalAmount, source);

    public void CoinSpent(int amount, int finalAmount, string source) =>
        _sdk.Transaction("coin_spent", _level, amount, finalAmount, source);

    public void InterstitialImpression(InterstitialRequest? request) =>
        _sdk.CustomEvent("inter_impression", _level, new[] { new AnalyticsParameter("source", request?.Source) });

    public void RewardedImpression(RewardedRequest? request) =>
        _sdk.CustomEvent("rewarded_impression", _level, RewardedParameters(request));

    public void RewardedResult(RewardedRequest? request, AdResult result)
    {
        var name = result switch
        {
            AdResult.Completed => "rewarded_completed",
            AdResult.Skipped => "rewarded_skipped",
            _ => null,
        };
        if (name is not null)
            _sdk.CustomEvent(name, _level, RewardedParameters(request));
    }

    /// <summary>A hint was shown: <paramref name="price"/> coins paid, or a rewarded advertisement watched.</summary>
    public void HintUsed(int level, int price, bool byAdvert) => _sdk.CustomEvent("hint_used", level, AidParameters(price, byAdvert));

    /// <summary>A move was taken back: <paramref name="price"/> coins paid (0 for the free one), or an advertisement watched.</summary>
    public void UndoUsed(int level, int price, bool byAdvert) => _sdk.CustomEvent("undo_used", level, AidParameters(price, byAdvert));

    private static AnalyticsParameter[] AidParameters(int price, bool byAdvert) => new[]
    {
        new AnalyticsParameter("price", price),
        new AnalyticsParameter("ad", byAdvert),
    };

    /// <summary>The text form written to the game log: name line, then the parameters, one per line.</summary>
    public static string FormatLogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var sb = new StringBuilder();
        sb.Append(eventName).Append(" event sent!\n");
        if (parameters.Count > 0)
        {
            sb.Append("With parameters:\n");
            foreach (var p in parameters)
                sb.Append(p.Id).Append(": ").Append(Convert.ToString(p.Object, CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    private void LogEvent(string eventName, params AnalyticsParameter[] parameters) =>
        LogManager.Log(this, FormatLogEvent(eventName, parameters));

    private static AnalyticsParameter[] RewardedParameters(RewardedRequest? request) => new[]
    {
        new AnalyticsParameter("source", request?.Source),
        new AnalyticsParameter("reward", request?.RewardType),
    };
}
