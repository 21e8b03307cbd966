using System.Globalization;
using System.Text;
using Ringlet.Engine;

namespace Helpers.Sdk;

/// <summary>
/// Desktop crash reporting: an unhandled exception writes a report with the log's last lines into the data
/// directory; the next start says where the last report is.
/// </summary>
public sealed class CrashReporter
{
    public const string FilePrefix = "crash-";
    public const string PendingMarker = "crash-pending.txt";

    private readonly Log _log;
    private readonly string _directory;
    private readonly Func<Task<string>> _dependencyCheck;
    private bool _installed;

    /// <param name="dependencyCheck">Answers the dependency check ("available" when all is well); on the desktop
    /// everything is always there, so by default it answers that at once.</param>
    public CrashReporter(Log log, string directory, Func<Task<string>>? dependencyCheck = null)
    {
        _log = log;
        _directory = directory;
        _dependencyCheck = dependencyCheck ?? (static () => Task.FromResult("available"));
    }

    public string LogLevel { get; set; } = "info";

    /// <summary>Checks (and repairs) the platform dependencies; completes with "available" or another status.</summary>
    public Task<string> CheckAndFixDependenciesAsync() => _dependencyCheck();

    /// <summary>Whether crash reporting has started in this process.</summary>
    public bool IsStarted => _installed;

    /// <summary>Starts crash reporting (the default application instance of the service).</summary>
    public void Start()
    {
        if (_installed)
            return;
        Volatile.Write(ref _installed, true);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception);
    }

    /// <summary>Tells, once, where the report of a previous crash is.</summary>
    public void AnnouncePreviousCrash()
    {
        var marker = Path.Combine(_directory, PendingMarker);
        try
        {
            if (!DataFile.TryReadAllText(marker, DataFile.SmallFileLimit, out var text, out var problem))
            {
                if (problem.Length > 0)
                    DataFile.SetAside(marker);
                return;
            }
            var report = text.Trim();
            File.Delete(marker);
            _log.Warning($"The game stopped unexpectedly last time; the crash report is {report}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Writes a report for <paramref name="exception"/>; returns its path, or null when nothing could be written.</summary>
    public string? Write(Exception? exception)
    {
        try
        {
            Directory.CreateDirectory(_directory);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(_directory, FilePrefix + stamp + ".txt");
            var text = new StringBuilder();
            text.AppendLine("Ringlet crash report " + DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            text.AppendLine(exception?.ToString() ?? "(no exception object)");
            text.AppendLine();
            text.AppendLine("Last log lines:");
            foreach (var (level, message) in _log.Tail.Lines)
                text.AppendLine($"{level}: {message}");
            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(_directory, PendingMarker), path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
