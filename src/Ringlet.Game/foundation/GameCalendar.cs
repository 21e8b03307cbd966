namespace Helpers;

/// <summary>
/// The game's "today": the calendar day in UTC, so a daily puzzle is the same day for everyone. Built on a source of
/// the current UTC time that tests and tools replace with their own.
/// </summary>
public sealed class GameCalendar
{
    private readonly Func<DateTime> _utcNow;

    public GameCalendar(Func<DateTime> utcNow) => _utcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));

    /// <summary>The machine's clock.</summary>
    public static GameCalendar System() => new(static () => DateTime.UtcNow);

    /// <summary>A calendar that always reads <paramref name="day"/> (noon UTC).</summary>
    public static GameCalendar Fixed(DateOnly day) => new(() => day.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc));

    public DateOnly Today
    {
        get
        {
            var now = _utcNow();
            // A local or unspecified time is taken as local and turned into UTC: the day must not depend on the zone.
            return DateOnly.FromDateTime(now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime());
        }
    }
}
