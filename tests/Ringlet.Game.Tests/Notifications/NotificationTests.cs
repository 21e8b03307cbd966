/*
 * Exercises reminders from configuration to the desktop service, which keeps what it is sent so
 * that the tests can read it back. `NotificationManager` holds the records from a `ConfigData`;
 * `AndroidNotificationController` starts with that manager, schedules records through the service
 * and maps the last opened notification back to a record id. A fixed clock is handed to the
 * controller, so fire times can be compared exactly. The last test uses the manager alone, with
 * the records of the loaded game configuration.
 */
using Helpers.Config;
using Helpers.Notifications;
using Ringlet.Engine;
using Ringlet.Game.Tests.DataStore;

namespace Ringlet.Game.Tests.Notifications;

public class NotificationTests
{
    private static readonly DateTime Now = new(2031, 3, 4, 10, 0, 0, DateTimeKind.Local);

    private static NotificationData Record(string id, string title, FireTimeSettings unit = FireTimeSettings.Minute, int delay = 90) =>
        new() { NotificationId = id, Title = title, Body = "body of " + id, FireTimeSettings = unit, FireDelay = delay };

    /// <summary>
    /// Builds the three objects in start order: the manager receives its records before the
    /// controller is initialized with it. Called without arguments it gives the manager an empty
    /// list, not a null one.
    /// </summary>
    private static (AndroidNotificationController Controller, DesktopNotificationService Service, NotificationManager Manager) Started(params NotificationData[] records)
    {
        var service = new DesktopNotificationService();
        var controller = new AndroidNotificationController(service, () => Now);
        var manager = new NotificationManager();
        manager.Initialize(new ConfigData { NotificationDatas = [.. records] });
        controller.OnInitialize(manager);
        return (controller, service, manager);
    }

    [Fact]
    public void Starting_cancels_earlier_reminders_and_registers_the_one_channel()
    {
        using var world = new TempWorld();
        var service = new DesktopNotificationService();
        // Sent before the controller starts, so the empty schedule asserted below shows that
        // starting cancels leftovers.
        service.SendNotification(new LocalNotification { Title = "old" }, "channel_id");
        var controller = new AndroidNotificationController(service, () => Now);

        // This manager was never given a configuration, so its record list is still null; starting
        // must cope with that.
        controller.OnInitialize(new NotificationManager());

        Assert.Empty(service.Scheduled);
        Assert.Equal(1, service.CancelCount);
        var channel = Assert.Single(service.Channels);
        Assert.Same(controller.Channel, channel);
        Assert.Equal(("channel_id", "Default Channel", "Generic notifications", 4), (channel.Id, channel.Name, channel.Description, channel.Importance));
        Assert.False(channel.CanBypassDnd || channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
        Assert.Equal(0, channel.LockScreenVisibility);
        Assert.Equal(1, world.LogCount("[Helpers.Notifications.AndroidNotificationController] => Android Notification Center Initialized"));
    }

    /// <summary>
    /// The fire time is the clock plus delay times unit: 90 minutes give 90 * 60 = 5400 seconds, 2
    /// hours give 7200. The cast value 3 matches none of the units above and yields no delay, so
    /// that reminder fires at `Now`.
    /// </summary>
    [Theory]
    [InlineData(FireTimeSettings.Second, 90, 90.0)]
    [InlineData(FireTimeSettings.Minute, 90, 5400.0)]
    [InlineData(FireTimeSettings.Hour, 2, 7200.0)]
    [InlineData((FireTimeSettings)3, 90, 0.0)]
    public void Each_record_is_scheduled_in_order_with_its_delay(FireTimeSettings unit, int delay, double seconds)
    {
        using var world = new TempWorld();
        var (controller, service, _) = Started();

        controller.ScheduleNotification([Record("a", "A", unit, delay), Record("b", "B")]);

        Assert.Equal(["A", "B"], service.Scheduled.Select(s => s.Notification.Title));
        var (first, channel) = service.Scheduled[0];
        Assert.Equal("channel_id", channel);
        Assert.Equal(Now.AddSeconds(seconds), first.FireTime);
        Assert.Equal(("body of a", "icon_1", "icon_0"), (first.Text, first.SmallIcon, first.LargeIcon));
        Assert.Equal(new Color(0.9216f, 0.6431f, 0.2667f, 1f), first.Color);
        Assert.Null(first.RepeatInterval);
        Assert.Null(first.Group);

        // A null list must pass without an exception; the disabling call after it then clears both
        // reminders scheduled above.
        controller.ScheduleNotification(null);
        controller.DisableNotifications();
        Assert.Empty(service.Scheduled);
    }

    [Fact]
    public void The_opening_notification_is_matched_by_title_to_the_first_record_that_has_it()
    {
        using var world = new TempWorld();
        // Two records share a title on purpose: the lookup compares titles, so the earlier record
        // in the list wins and "first" is returned.
        var (controller, service, _) = Started(Record("first", "Come back"), Record("second", "Come back"), Record("other", "Other"));
        Assert.Equal("", controller.LastClickedNotificationId());

        service.LastOpened = new LocalNotification { Title = "Come back" };
        Assert.Equal("first", controller.LastClickedNotificationId());
        // Differs from the records in one capital letter, which is enough to find nothing: the
        // comparison is case-sensitive and a miss gives an empty id, not null.
        service.LastOpened = new LocalNotification { Title = "come back" };
        Assert.Equal("", controller.LastClickedNotificationId());
        service.LastOpened = new LocalNotification { Title = "Other" };
        Assert.Equal("other", controller.LastClickedNotificationId());

        var (empty, emptyService, _) = Started();
        emptyService.LastOpened = new LocalNotification { Title = "Other" };
        Assert.Equal("", empty.LastClickedNotificationId());
    }

    [Fact]
    public void The_manager_keeps_the_configured_records_and_its_scheduling_does_nothing()
    {
        using var world = new TempWorld();
        var manager = new NotificationManager();
        Assert.Null(manager.GetNotificationDatas());

        var shipped = new GameConfigManager(new RemoteConfigService());
        shipped.OnInitialize(EnvironmentType.Production);
        manager.Initialize(shipped.GetConfig());
        var records = manager.GetNotificationDatas()!;
        // Both bounds are inclusive, so a configuration with two or three records passes; a fourth
        // would need this range widened.
        Assert.InRange(records.Count, 2, 3);
        Assert.All(records, r => Assert.False(string.IsNullOrEmpty(r.NotificationId) || string.IsNullOrEmpty(r.Title) || string.IsNullOrEmpty(r.Body)));

        // Set by the permission callback below; it stays false because the manager never invokes
        // the callback.
        var answered = false;
        manager.EnableNotification();
        manager.DisableNotification();
        manager.ScheduleAutoNotifications();
        manager.SendLastClickedNotificationData();
        manager.RequestPermissionForIos(_ => answered = true);
        Assert.False(answered);
        Assert.Null(manager.NotificationController);
    }
}
