namespace Helpers.Analytics;

/// <summary>One named value of an analytics event; exactly one value is set by each constructor.</summary>
public sealed class AnalyticsParameter
{
    public AnalyticsParameter()
    {
        Id = "";
    }

    public AnalyticsParameter(string id, int value) => (Id, Integer) = (id, value);
    public AnalyticsParameter(string id, float value) => (Id, Float) = (id, value);
    public AnalyticsParameter(string id, double value) => (Id, Double) = (id, value);
    public AnalyticsParameter(string id, bool value) => (Id, Integer) = (id, value ? 1 : 0);
    public AnalyticsParameter(string id, string? value) => (Id, String) = (id, value);

    public string Id { get; set; }
    public int? Integer { get; set; }
    public float? Float { get; set; }
    public double? Double { get; set; }
    public string? String { get; set; }

    /// <summary>The value: the integer, else the float, else the double, else the text (may be absent).</summary>
    public object? Object => Integer.HasValue ? Integer.Value
        : Float.HasValue ? Float.Value
        : Double.HasValue ? Double.Value
        : String;
}
