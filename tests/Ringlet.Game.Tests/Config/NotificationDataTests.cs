/*
 * Checks when a notification record fires and how it is stored as JSON. The fire time is counted
 * from a moment passed in, so a fixed date stands in for the clock and the results are the same on
 * every run.
 */
using Helpers.Notifications;
using Newtonsoft.Json;

namespace Ringlet.Game.Tests.Config;

public class NotificationDataTests
{
    private static readonly DateTime Now = new(2030, 5, 1, 12, 0, 0);

    /// <summary>
    /// Units 0, 1 and 2 count seconds, minutes and hours: a delay of 90 is 0.025 hours in unit 0
    /// and 1.5 hours in unit 1.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90.0 / 3600)]
    [InlineData(1, 90, 1.5)]
    [InlineData(2, 3, 3.0)]
    [InlineData(3, 90, 0.0)] // an unknown unit fires at once
    public void The_fire_time_follows_the_unit(int unit, int delay, double hoursLater)
    {
        var record = JsonConvert.DeserializeObject<NotificationData>($$"""{"notification_id":"n","title":"t","text":"b","fire_time_type":{{unit}},"fire_delay":{{delay}}}""")!;
        Assert.Equal(Now.AddHours(hoursLater), record.FireTimeFrom(Now));
    }

    [Fact]
    public void The_unit_is_written_as_its_number_and_a_huge_delay_stays_on_the_calendar()
    {
        var record = new NotificationData { NotificationId = "n", Title = "t", Body = "b", FireTimeSettings = FireTimeSettings.Hour, FireDelay = int.MaxValue };
        Assert.Equal("""{"notification_id":"n","title":"t","text":"b","fire_time_type":2,"fire_delay":2147483647}""", JsonConvert.SerializeObject(record));
        // Over two billion hours is some 245,000 years, far past the last date DateTime can hold,
        // so the result stops at the maximum instead of throwing.
        Assert.Equal(DateTime.MaxValue, record.FireTimeFrom(Now));
    }
}
