using Game.LevelTools;
using Newtonsoft.Json;
using Ringlet.Engine;

namespace Helpers.User;

/// <summary>
/// The daily puzzle's record in the preference store ("daily_puzzle"): the last day whose puzzle was won and paid,
/// the streak of consecutive days that ends on it, and the stars won on it. The reward is paid once a day; a stored
/// day later than the puzzle's (a clock turned back, or a forged value) counts as already paid and never grows the
/// streak. A value out of range (a day before the puzzle began, a streak longer than the days since) reads as no record.
/// </summary>
public sealed class DailyProgress
{
    public const string PreferenceKey = "daily_puzzle";

    public const int MaxChars = 4096;

    /// <summary>How far ahead of the puzzle's day a stored day may lie and still hold the reward back.</summary>
    public const int MaxDaysAhead = 366;

    /// <summary>The day of the last paid win; none before the first.</summary>
    public DateOnly? LastDate { get; private set; }

    /// <summary>Consecutive days of wins ending on <see cref="LastDate"/>.</summary>
    public int Streak { get; private set; }

    /// <summary>The most stars won on <see cref="LastDate"/>'s puzzle.</summary>
    public int Stars { get; private set; }

    /// <summary>The longest a streak can be on <paramref name="day"/>: every day since the daily puzzle began.</summary>
    public static int MaxStreakOn(DateOnly day) => Math.Max(0, day.DayNumber - DailyPuzzle.FirstDay.DayNumber + 1);

    /// <summary>The streak as the player sees it on <paramref name="today"/>: alive if the last win was today or yesterday.</summary>
    public int StreakOn(DateOnly today)
    {
        if (LastDate is not { } last)
            return 0;
        var gap = today.DayNumber - last.DayNumber;
        return gap <= 1 ? Math.Min(Streak, MaxStreakOn(today)) : 0;
    }

    /// <summary>Whether <paramref name="day"/>'s puzzle has already paid (a stored later day counts as paid too).</summary>
    public bool IsPaid(DateOnly day) => LastDate is { } last && last >= day;

    /// <summary>
    /// A win of <paramref name="day"/>'s puzzle with <paramref name="stars"/>: true when it pays (the first win of a
    /// day later than the stored one), which also grows the streak, or starts it again after a missed day.
    /// </summary>
    public bool Complete(DateOnly day, int stars)
    {
        stars = Math.Clamp(stars, 1, StarRating.MaxStars);
        if (LastDate is { } last && last >= day)
        {
            if (last == day)
            {
                Stars = Math.Max(Stars, stars);
            }
            // A stored day ahead of the clock is never moved back (that would let its puzzle pay a second time),
            // unless it lies so far ahead that no clock put it there: then this day takes its place, unpaid.
            else if (last.DayNumber - day.DayNumber > MaxDaysAhead)
            {
                LastDate = day;
                Stars = stars;
            }
            Streak = Math.Clamp(Streak, 1, Math.Max(1, MaxStreakOn(LastDate!.Value)));
            return false;
        }

        var continues = LastDate is { } previous && previous.DayNumber == day.DayNumber - 1;
        Streak = continues ? Math.Min(Streak + 1, Math.Max(1, MaxStreakOn(day))) : 1;
        LastDate = day;
        Stars = stars;
        return true;
    }

    /// <summary>The stored record; <paramref name="refused"/> when something was stored but could not be taken.</summary>
    public static DailyProgress Load(PreferenceStore store, out bool refused)
    {
        ArgumentNullException.ThrowIfNull(store);
        var progress = new DailyProgress();
        refused = false;
        if (!PreferenceJson.TryReadObject(store, PreferenceKey, MaxChars, out var obj, out var present))
        {
            refused = present;
            return progress;
        }
        if (obj["last_date"] is not { Type: Newtonsoft.Json.Linq.JTokenType.String } dateToken
            || !DailyPuzzle.TryParseDate((string?)dateToken, out var date) || date < DailyPuzzle.FirstDay
            || !PreferenceJson.TryInt(obj["streak"], 1, MaxStreakOn(date), out var streak)
            || !PreferenceJson.TryInt(obj["stars"], 1, StarRating.MaxStars, out var stars))
        {
            refused = true;
            return progress;
        }
        progress.LastDate = date;
        progress.Streak = streak;
        progress.Stars = stars;
        return progress;
    }

    public void Save(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (LastDate is not { } date)
        {
            store.DeleteKey(PreferenceKey);
            return;
        }
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("last_date");
            writer.WriteValue(DailyPuzzle.FormatDate(date));
            writer.WritePropertyName("streak");
            writer.WriteValue(Streak);
            writer.WritePropertyName("stars");
            writer.WriteValue(Stars);
            writer.WriteEndObject();
        }
        store.SetString(PreferenceKey, text.ToString());
    }
}
