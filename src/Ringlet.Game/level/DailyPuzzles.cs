using Game.LevelTools;
using Helpers;

namespace Game.Level;

/// <summary>
/// Makes the day's puzzle on a worker, once per date, and answers on the main thread without waiting: the puzzle is
/// offered only once the solver has proven it. Lives as long as the program, so a day's puzzle is made once.
/// </summary>
public sealed class DailyPuzzles
{
    private readonly GameCalendar _calendar;
    private DateOnly _date;
    private Task<DailyLevel?>? _job;

    public DailyPuzzles(GameCalendar calendar) => _calendar = calendar ?? throw new ArgumentNullException(nameof(calendar));

    public GameCalendar Calendar => _calendar;

    /// <summary>The making of today's puzzle (tests wait on it instead of sleeping).</summary>
    public Task? Making => _job;

    /// <summary>
    /// Today's puzzle: <see cref="DailyStatus.Ready"/> with it once proven, <see cref="DailyStatus.Making"/> while the
    /// worker is at it (started here if today's is not under way yet), <see cref="DailyStatus.None"/> when no seed proved.
    /// </summary>
    public DailyStatus Today(out DailyLevel? daily)
    {
        daily = null;
        var today = _calendar.Today;
        if (_job is null || _date != today)
        {
            _date = today;
            _job = Task.Run(() => Make(today));
        }
        if (!_job.IsCompleted)
            return DailyStatus.Making;
        daily = _job.IsCompletedSuccessfully ? _job.Result : null;
        return daily is null ? DailyStatus.None : DailyStatus.Ready;
    }

    private static DailyLevel? Make(DateOnly day)
    {
        try
        {
            return DailyPuzzle.Build(day, new LevelPacker());
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>Where today's puzzle stands.</summary>
public enum DailyStatus
{
    Making = 0,
    Ready = 1,
    None = 2,
}
