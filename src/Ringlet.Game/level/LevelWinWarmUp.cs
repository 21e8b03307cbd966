using System.Globalization;
using Helpers.Analytics;
using Helpers.User;

namespace Game.Level;

/// <summary>
/// The first level won does work that nothing before it did: the progress record's first serialisation (the JSON
/// library works out the record's shape by reflection), the first decimal numbers of the success screen and the
/// first analytics line of a won level. Done once on a worker while the first level is played, that work is no
/// longer a hitch of several milliseconds in the frame the success screen appears. Only plain values are touched
/// there, never the game's objects.
/// </summary>
public static class LevelWinWarmUp
{
    private static int s_started;

    /// <summary>Starts the warm-up once per process (later calls do nothing).</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);
    }

    private static void Run()
    {
        try
        {
            var progress = new UserProgress { MechanicSaveDatas = [new MechanicSaveData(MechanicType.MergeMechanic)] };
            _ = progress.ToJson();
            _ = 1.5f.ToString("0.##", CultureInfo.CurrentCulture);
            _ = (1.5f * 50).ToString("N0", CultureInfo.CurrentCulture);
            _ = JsonLinesAnalyticsSink.Line("level_completed", 1, [new AnalyticsParameter("moves", 1), new AnalyticsParameter("ratio", 0.5f)],
                DateTime.UtcNow);
        }
        catch (Exception)
        {
            // Only a warm-up: whatever fails here simply happens later, in its own frame.
        }
    }
}
