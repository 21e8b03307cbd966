namespace Helpers.Analytics;

/// <summary>Interchangeable analytics back ends (no component of the game implements it).</summary>
public interface IAnalyticsManager
{
    void LogEvent(string eventName, List<AnalyticsParameter> parameters);
    void LogEventWithParam(GenericAnalyticEvent ev, List<AnalyticsParameter> parameters);
}
