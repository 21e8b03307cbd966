/*
 * Drives SettingsManager over the preference store of a TempWorld, with RecordingNotifications
 * standing in for the notification manager. Started joins the two and reads the stored record, so
 * a test that needs certain stored text plants it first. The tests then switch settings and
 * compare the record in memory, the JSON in the store, the change event and the recorded calls. On
 * iOS, switching notifications on goes through a permission request, whose answer the recorder
 * gives or withholds.
 */
using Helpers.Config;
using Helpers.Notifications;
using Helpers.Settings;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.DataStore;

public class SettingsManagerTests
{
    /// <summary>Records what the settings service asks of it; answers the permission question when told to.</summary>
    private sealed class RecordingNotifications : NotificationManager
    {
        /// <summary>
        /// Kept in call order, so a test can tell that "ask" came before "enable".
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Null leaves the request unanswered: the callback is dropped, not kept for later.
        /// </summary>
        public bool? PermissionAnswer;

        public override void EnableNotification() => Calls.Add("enable");

        public override void DisableNotification() => Calls.Add("disable");

        /// <summary>
        /// Answers inside the call itself, so with an answer set the whole exchange is over before
        /// NotificationStateChanged returns.
        /// </summary>
        public override void RequestPermissionForIos(Action<bool>? callback)
        {
            Calls.Add("ask");
            if (PermissionAnswer is { } answer)
                callback?.Invoke(answer);
        }
    }

    /// <summary>
    /// Joins the two by hand instead of through a container. No store is passed in, so a TempWorld
    /// must already exist when this is called.
    /// </summary>
    private static (SettingsManager Settings, RecordingNotifications Notifications) Started()
    {
        var settings = new SettingsManager();
        var notifications = new RecordingNotifications();
        settings.OnInstaller(notifications);
        settings.Initialize();
        return (settings, notifications);
    }

    [Fact]
    public void A_first_start_reads_all_on_and_writes_nothing_until_the_first_change()
    {
        using var world = new TempWorld();
        var (manager, _) = Started();
        Assert.Equal((true, true, true, true), (manager.Settings!.Music, manager.Settings.Effects, manager.Settings.Notification, manager.Settings.Vibration));
        var store = GamePreferences.For(world.World);
        // The defaults live in memory only, so starting up must not create the key.
        Assert.False(store.HasKey("settings"));

        string? storedWhenFired = null;
        var fired = 0;
        manager.OnSettingsChanged += s =>
        {
            fired++;
            // Reading the store inside the handler captures what it held when the event fired. The
            // comparison below thus proves that the write comes before the event.
            storedWhenFired = store.GetString("settings");
            Assert.Same(manager.Settings, s);
        };
        manager.MusicStateChanged(false);

        Assert.Equal(1, fired);
        Assert.Equal("{\"music_state\":false,\"effects_state\":true,\"notification_state\":true,\"vibration_state\":true}", storedWhenFired);
        // The store is the preference file in the data directory: a later start reads it back.
        Assert.Contains("\"music_state\":false", new PreferenceStore(world.PathOf("prefs.json")).GetString("settings"));
    }

    /// <summary>
    /// A missing key or a value of the wrong type counts as on: the first row never names music and
    /// reads true, and "off" as a string reads true as well. Unknown keys are skipped, and text
    /// that is no record at all gives the defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"effects_state\":false}", true, false)]
    [InlineData("{\"music_state\":false,\"vibration_state\":false,\"unknown\":1}", false, true)]
    [InlineData("{\"music_state\":\"off\"}", true, true)]
    [InlineData("null", true, true)]
    [InlineData("[", true, true)]
    public void A_stored_record_is_read_leniently_and_an_unreadable_one_gives_the_defaults(string stored, bool music, bool effects)
    {
        using var world = new TempWorld();
        GamePreferences.For(world.World).SetString("settings", stored);
        var (manager, _) = Started();
        Assert.Equal((music, effects, true), (manager.Settings!.Music, manager.Settings.Effects, manager.Settings.Notification));
    }

    [Fact]
    public void Switching_notifications_off_the_phone_never_asks_and_never_calls_back()
    {
        using var world = new TempWorld();
        var (manager, notifications) = Started();
        var callbacks = 0;
        var announced = 0;
        manager.OnSettingsChanged += _ => announced++;

        // The platform is not set to iOS here, so both switches take effect at once. Each one is
        // announced, but the callback is left alone because there is no permission answer to pass
        // on.
        manager.NotificationStateChanged(false, _ => callbacks++);
        manager.NotificationStateChanged(true, _ => callbacks++);

        Assert.Equal(["disable", "enable"], notifications.Calls);
        Assert.Equal((0, 2), (callbacks, announced));
        Assert.True(manager.Settings!.Notification);
        Assert.Contains("\"notification_state\":true", GamePreferences.For(world.World).GetString("settings"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_iOS_switching_on_stores_the_answer_of_the_permission_request(bool granted)
    {
        using var world = new TempWorld();
        world.World.Platform.RuntimePlatform = RuntimePlatform.IPhonePlayer;
        var (manager, notifications) = Started();
        // Starts from off, so that switching on is a real change. The recorded "disable" is then
        // cleared to leave only the calls under test.
        manager.NotificationStateChanged(false, null);
        notifications.Calls.Clear();
        var answers = new List<bool>();
        var announced = 0;
        manager.OnSettingsChanged += s =>
        {
            announced++;
            // Runs while the event is being raised, so the store must already agree with the
            // record that is handed out.
            Assert.Contains("\"notification_state\":" + (s.Notification ? "true" : "false"), GamePreferences.For(world.World).GetString("settings"));
        };

        notifications.PermissionAnswer = granted;
        manager.NotificationStateChanged(true, answers.Add);

        Assert.Equal([granted], answers);
        Assert.Equal(granted, manager.Settings!.Notification);
        Assert.Equal(1, announced);
        // A refusal ends after "ask" and nothing is enabled, yet it is still announced once and
        // stored as false.
        Assert.Equal(granted ? ["ask", "enable"] : ["ask"], notifications.Calls);
        Assert.Contains("\"notification_state\":" + (granted ? "true" : "false"), GamePreferences.For(world.World).GetString("settings"));

        // Switching off asks nobody.
        manager.NotificationStateChanged(false, answers.Add);
        // No second "ask" appears, and "disable" is called even when permission was refused and
        // nothing had been enabled.
        Assert.Equal(granted ? ["ask", "enable", "disable"] : ["ask", "disable"], notifications.Calls);
    }

    [Fact]
    public void On_iOS_an_unanswered_request_changes_nothing_until_the_answer_comes()
    {
        using var world = new TempWorld();
        world.World.Platform.RuntimePlatform = RuntimePlatform.IPhonePlayer;
        var (manager, notifications) = Started();
        manager.NotificationStateChanged(false, null);
        var announced = 0;
        manager.OnSettingsChanged += _ => announced++;

        // PermissionAnswer is still null, so the request stays open. The setting must remain off
        // and unannounced, and a null callback has to be accepted.
        manager.NotificationStateChanged(true, null);
        Assert.False(manager.Settings!.Notification);
        Assert.Equal(0, announced);
        // Looks at the last call only, because "disable" from the setup is still in the list.
        Assert.Equal("ask", notifications.Calls[^1]);
    }

    [Fact]
    public void The_container_wires_settings_and_notifications_to_each_other_without_a_cycle()
    {
        using var world = new TempWorld();
        var container = world.World.ProjectContainer;
        container.BindInstance(world.Environment());
        container.BindSingle<SettingsManager>();
        container.BindSingle<NotificationManager>();
        container.CompleteInstall();

        var settings = container.Resolve<SettingsManager>();
        var notifications = container.Resolve<NotificationManager>();
        // Same instance, not merely an equal one: a second SettingsManager would hold a record of
        // its own and miss changes made through the first.
        Assert.Same(settings, notifications.SettingsManager);

        // Without a notification manager the switch is still stored.
        var alone = new SettingsManager();
        alone.Initialize();
        alone.NotificationStateChanged(false, null);
        Assert.False(alone.Settings!.Notification);
    }
}
