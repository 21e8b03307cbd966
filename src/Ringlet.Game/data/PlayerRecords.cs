using Helpers.Analytics;
using Ringlet.Engine;

namespace Helpers.User;

/// <summary>
/// The player's results beside the progress file, each under its own preference key: the best result of every level
/// (<see cref="LevelRecords"/>), the daily puzzle's days and streak (<see cref="DailyProgress"/>) and the statistics
/// (<see cref="PlayerStatistics"/>). Read once when made, each value validated on the way in (a refused value is
/// named in the log once and reads as its defaults); written back when it changes.
/// </summary>
public sealed class PlayerRecords
{
    private readonly PreferenceStore _store;

    /// <summary>The records of the running game, in its preference store.</summary>
    [Inject]
    public PlayerRecords(GameCalendar calendar) : this(GamePreferences.Current, calendar)
    {
    }

    public PlayerRecords(PreferenceStore store, GameCalendar calendar)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        Calendar = calendar ?? throw new ArgumentNullException(nameof(calendar));

        Levels = LevelRecords.Load(store, out var dropped);
        if (dropped < 0)
            Refused(LevelRecords.PreferenceKey, "it is not a readable record list; no level records are kept");
        else if (dropped > 0)
            Refused(LevelRecords.PreferenceKey, $"{dropped} of its entries are out of range and are left out");

        Daily = DailyProgress.Load(store, out var dailyRefused);
        if (dailyRefused)
            Refused(DailyProgress.PreferenceKey, "it is out of range; read as no daily puzzle won");

        Statistics = PlayerStatistics.Load(store, out var statisticsRefused);
        if (statisticsRefused)
            Refused(PlayerStatistics.PreferenceKey, "it is not a readable record; every count reads as 0");
    }

    public GameCalendar Calendar { get; }

    public LevelRecords Levels { get; }

    public DailyProgress Daily { get; }

    public PlayerStatistics Statistics { get; }

    /// <summary>Fired after any of the records was written.</summary>
    public OrvoEvent OnChanged = new();

    public void SaveLevels()
    {
        Levels.Save(_store);
        OnChanged.SafeInvoke();
    }

    public void SaveDaily()
    {
        Daily.Save(_store);
        OnChanged.SafeInvoke();
    }

    public void SaveStatistics()
    {
        Statistics.Save(_store);
        OnChanged.SafeInvoke();
    }

    private void Refused(string key, string why) => LogManager.LogWarning(this, $"Preference \"{key}\" refused: {why}.");
}
