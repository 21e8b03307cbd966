using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Ringlet.Engine;

namespace Helpers.Analytics;

/// <summary>
/// The desktop stand-in for the analytics and attribution services: every event becomes one JSON line
/// (name, level, typed parameters, time) appended to "analytics.jsonl", so a designer can read what a
/// session reported. The lines are appended by the world's file writer (on its worker in the program, so the
/// frame never waits for the disk). A failing disk never stops the game: it is said once, and writing stops.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSdk, IAttributionSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTime> _now;
    private readonly FileWriteQueue _writes;
    private bool _failed;
    // What went wrong on the writer's side, for the game's thread to say (null: nothing).
    private volatile string? _failure;

    public JsonLinesAnalyticsSink(string directory, Func<DateTime>? now = null, FileWriteQueue? writes = null)
    {
        FilePath = Path.Combine(directory, FileName);
        _now = now ?? (() => DateTime.UtcNow);
        _writes = writes ?? new FileWriteQueue(background: false);
    }

    public string FilePath { get; }

    public void LevelStarted(int level, IReadOnlyList<AnalyticsParameter> parameters) => Append("level_started", level, parameters);
    public void LevelCompleted(int level, IReadOnlyList<AnalyticsParameter> parameters) => Append("level_completed", level, parameters);
    public void LevelFailed(int level, IReadOnlyList<AnalyticsParameter> parameters) => Append("level_failed", level, parameters);
    public void LevelRestarted(int level, IReadOnlyList<AnalyticsParameter> parameters) => Append("level_restarted", level, parameters);
    public void CustomEvent(string name, int level, IReadOnlyList<AnalyticsParameter> parameters) => Append(name, level, parameters);

    public void Transaction(string name, int level, int amount, int finalAmount, string source) =>
        Append(name, level, new[]
        {
            new AnalyticsParameter("amount", amount),
            new AnalyticsParameter("final_amount", finalAmount),
            new AnalyticsParameter("source", source),
        });

    public void TrackEvent(string eventToken) =>
        Append("attribution_event", null, new[] { new AnalyticsParameter("token", eventToken) });

    private void Append(string name, int? level, IReadOnlyList<AnalyticsParameter> parameters)
    {
        SayFailure();
        if (_failed)
            return;
        var line = Line(name, level, parameters, _now());
        _writes.Enqueue(() => Write(line));
        SayFailure();
    }

    /// <summary>One event as its line of the file (the newline included).</summary>
    public static string Line(string name, int? level, IReadOnlyList<AnalyticsParameter> parameters, DateTime time)
    {
        var sb = new StringBuilder();
        using (var writer = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("name");
            writer.WriteValue(name);
            if (level.HasValue)
            {
                writer.WritePropertyName("level");
                writer.WriteValue(level.Value);
            }
            writer.WritePropertyName("params");
            writer.WriteStartArray();
            foreach (var p in parameters)
            {
                writer.WriteStartObject();
                writer.WritePropertyName("id");
                writer.WriteValue(p.Id);
                writer.WritePropertyName("type");
                writer.WriteValue(p.Integer.HasValue ? "int" : p.Float.HasValue ? "float" : p.Double.HasValue ? "double" : "string");
                writer.WritePropertyName("value");
                writer.WriteValue(p.Object);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WritePropertyName("time");
            writer.WriteValue(time.ToString("o", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        return sb.Append('\n').ToString();
    }

    private void SayFailure()
    {
        if (_failed || _failure is not { } failure)
            return;
        _failed = true;
        LogManager.LogWarning(this, "Analytics events can no longer be written: " + failure);
    }

    // On the writer's side: the file only.
    private void Write(string line)
    {
        if (_failure is not null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failure = e.Message;
        }
    }
}
