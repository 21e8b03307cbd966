/*
 * Separates AnalyticsManager, which makes these calls, from the service receiving them;
 * JsonLinesAnalyticsSink implements it on the desktop.
 */
namespace Helpers.Analytics;

/// <summary>The publisher's analytics service as the game calls it. Calls are fire-and-forget.</summary>
public interface IAnalyticsSdk
{
    void LevelStarted(int level, IReadOnlyList<AnalyticsParameter> parameters);
    void LevelCompleted(int level, IReadOnlyList<AnalyticsParameter> parameters);
    void LevelFailed(int level, IReadOnlyList<AnalyticsParameter> parameters);
    void LevelRestarted(int level, IReadOnlyList<AnalyticsParameter> parameters);
    void CustomEvent(string name, int level, IReadOnlyList<AnalyticsParameter> parameters);
    /// <summary>
    /// Takes no parameter list; the JSON-lines sink builds one from the amounts and source.
    /// </summary>
    void Transaction(string name, int level, int amount, int finalAmount, string source);
}
