/*
 * Exercises the popup controller with its queue and dimmer, the settings popup with its switches,
 * and the rate and update prompts inside a running game. Most tests present a request, step past
 * the appearance, click, and step again before asserting; the waits matter because a popup that is
 * still appearing ignores an outside dismiss. Tests that need stored settings or another platform
 * create the game unstarted, prepare it and then call Start. RingTemplates.ShowNumbers is static
 * and outlives a game, so the test that flips it also resets it.
 */
using System.Numerics;
using Game.Content;
using Game.PopupSystem;
using Game.Scenes;
using Helpers.Settings;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

public class PopupTests
{
    /// <summary>
    /// Three single rings of different levels and one empty finger: no two rings match, so nothing
    /// can fuse while a popup is being tested.
    /// </summary>
    private static readonly string[] NoMerges = ["1", "2", "3", ""];

    /// <summary>
    /// With start false the game exists but has not begun, and the test must call Start itself once
    /// its settings and platform are in place.
    /// </summary>
    private static ViewsGame Game(bool start = true) => new(ViewsGame.Levels(3, 20, NoMerges), start: start);

    /// <summary>
    /// With queue false the controller drops the request if another popup is up, so callers use
    /// this on a clear screen.
    /// </summary>
    private static void Open(ViewsGame game, PopupRequest request, bool queue = false)
    {
        game.Ui.PopupController.Present(request, queue);
        game.Host.StepSeconds(0.85); // 0.3 s to appear, the last controls pop in by 0.8 s
    }

    [Fact]
    public void A_second_popup_waits_for_the_first_or_is_dropped_and_the_same_one_is_ignored()
    {
        using var game = Game();
        var controller = game.Ui.PopupController;
        var presented = new List<PopupType>();
        controller.OnPopupPresented += presented.Add;
        var settings = new PopupRequest(PopupType.Settings);
        Open(game, settings);

        // This is a new request object, yet it is ignored even with queueing asked for: sameness
        // goes by what is shown, not by the request instance.
        controller.Present(new PopupRequest(PopupType.Settings), true);
        controller.Present(new PopupRequest(PopupType.RateUs), false);
        Assert.Equal(0, controller.QueuedCount);
        controller.Present(new PopupRequest(PopupType.RateUs), true);
        Assert.Equal(1, controller.QueuedCount);
        Assert.Equal([PopupType.Settings], presented);
        // The ignored repeat is logged as well: one line from Open and one from the second Present
        // make 2, while the presented event came only once.
        Assert.Equal(2, game.World.Log.Tail.Messages.Count(m => m == "[Game.PopupSystem.PopupController] => show Settings"));

        game.Click(game.Ui.SettingsPopup._closeButton!);
        // At 0.15 s the first popup is still hiding, so the queued one must not have been
        // announced. By 0.25 s it has taken over.
        game.Host.StepSeconds(0.15);
        Assert.Equal([PopupType.Settings], presented);
        game.Host.StepSeconds(0.1);
        Assert.Equal([PopupType.Settings, PopupType.RateUs], presented);
        Assert.Same(game.Ui.RateUsPopup, controller.CurrentPopup);
    }

    [Fact]
    public void An_outside_dismiss_counts_only_once_the_popup_is_fully_up()
    {
        using var game = Game();
        var request = new PopupRequest(PopupType.RateUs);
        game.Ui.PopupController.Present(request, false);
        // At 0.1 s the popup is still appearing, so this dismiss is lost, not remembered: after
        // another 0.5 s the popup is still visible. The same request can then dismiss it, which
        // shows that the early attempt did not use it up.
        game.Host.StepSeconds(0.1);
        request.Dismiss.SafeInvoke();
        game.Host.StepSeconds(0.5);
        Assert.True(game.Ui.RateUsPopup.IsVisible);

        var dismissed = 0;
        request.OnDismissed += () => dismissed++;
        request.Dismiss.SafeInvoke();
        game.Host.StepSeconds(0.35);
        Assert.False(game.Ui.RateUsPopup.GameObject.ActiveSelf);
        Assert.Equal(1, dismissed);
        Assert.False(game.Ui.PopupController.HasPopupOnScreen);
    }

    [Fact]
    public void Two_close_taps_during_the_hide_tell_the_request_once()
    {
        using var game = Game();
        var request = new PopupRequest(PopupType.Settings);
        var closes = 0;
        request.OnCloseClicked += () => closes++;
        Open(game, request);
        // Calling the handler directly puts the second tap one frame into the hide, whether or not
        // a pointer could still reach the button then.
        game.Ui.SettingsPopup.OnCloseClicked();
        game.Host.Step();
        game.Ui.SettingsPopup.OnCloseClicked();
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// Fixes both decisions through the constructor, so each case of the theory below can vary one
    /// of them.
    /// </summary>
    private sealed class CustomRequest(bool shouldDismiss, bool buttonsEnabled) : PopupRequest(PopupType.Settings)
    {
        public override bool ShouldDismiss => shouldDismiss;
        public override bool ButtonsEnabled => buttonsEnabled;
    }

    /// <summary>
    /// Row one reports the close and hides the popup. Row two, with ShouldDismiss false, still
    /// reports the close but leaves the popup up. Row three, with ButtonsEnabled false, does
    /// neither, so the event count stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, false)]
    [InlineData(false, true, 1, true)]
    [InlineData(true, false, 0, true)]
    public void The_request_decides_whether_the_close_button_reacts_and_dismisses(bool shouldDismiss, bool buttonsEnabled,
        int closeEvents, bool staysUp)
    {
        using var game = Game();
        var request = new CustomRequest(shouldDismiss, buttonsEnabled);
        var closes = 0;
        request.OnCloseClicked += () => closes++;
        Open(game, request);
        game.Click(game.Ui.SettingsPopup._closeButton!);
        game.Host.StepSeconds(0.5);
        Assert.Equal(closeEvents, closes);
        Assert.Equal(staysUp, game.Ui.SettingsPopup.GameObject.ActiveSelf);
        Assert.Equal(staysUp, game.Ui.PopupController.HasPopupOnScreen);
    }

    [Fact]
    public void The_dimmer_fades_in_with_a_popup_and_never_stops_half_way()
    {
        using var game = Game();
        var dimmer = game.Ui.PopupController._dimmer!;
        Assert.False(dimmer.GameObject.ActiveSelf);
        var request = new PopupRequest(PopupType.Settings);
        Open(game, request);
        Assert.Equal(0.6f, dimmer.Color.A, 3);

        game.Ui.PopupController.CloseCurrent();
        // 0.1 s into the close the dimmer is on its way out. The next popup has to bring it back
        // to the full 0.6 instead of leaving it at the alpha it had reached.
        game.Host.StepSeconds(0.1);
        game.Ui.PopupController.Present(new PopupRequest(PopupType.RateUs), true);
        game.Host.StepSeconds(0.8);
        Assert.Equal(0.6f, dimmer.Color.A, 3);
        Assert.True(dimmer.GameObject.ActiveSelf);

        game.Ui.PopupController.CloseCurrent();
        game.Host.StepSeconds(0.5);
        Assert.Equal(0f, dimmer.Color.A, 3);
        // At alpha 0 the dimmer must also be switched off, as it was before the first popup.
        Assert.False(dimmer.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_settings_switches_open_in_their_stored_state_without_firing_and_a_flip_is_stored()
    {
        using var game = Game(start: false);
        // Music and vibration are turned off before the counter is attached, so the counter sees
        // only changes raised by starting the game or opening the popup.
        game.Settings.MusicStateChanged(false);
        game.Settings.VibrationStateChanged(false);
        var changes = 0;
        game.Settings.OnSettingsChanged += _ => changes++;
        game.Start();

        var popup = game.Ui.SettingsPopup;
        Assert.False(popup._musicToggle!.State);
        Assert.True(popup._soundToggle!.State);
        Assert.False(popup._vibrationToggle!.State);
        Assert.True(popup._notificationToggle!.State);
        Open(game, new PopupRequest(PopupType.Settings));
        Assert.Equal(0, changes);
        // The knob already stands at the off position: the stored state is applied to its place as
        // well as to the State flag.
        Assert.Equal(popup._musicToggle._offTransform!.Position, popup._musicToggle._toggleObject!.Transform.Position);

        game.Click(popup._musicToggle);
        game.Host.StepSeconds(0.25);
        Assert.Equal(1, changes);
        Assert.True(game.Settings.Settings!.Music);
        Assert.Equal(popup._musicToggle._onTransform!.Position, popup._musicToggle._toggleObject.Transform.Position);
        Assert.Equal(popup._musicToggle._activeColor, popup._musicToggle._toggleObject.Color);
    }

    /// <summary>The system's permission dialog: answers when the test says (or at once).</summary>
    private sealed class PermissionDialog : Helpers.Notifications.NotificationManager
    {
        public bool AnswerAtOnce;
        /// <summary>
        /// Holds the callback until the test answers. It stays null when AnswerAtOnce is set, so
        /// only the delayed case may invoke it.
        /// </summary>
        public Action<bool>? Pending;

        public override void RequestPermissionForIos(Action<bool>? callback)
        {
            // The immediate refusal comes back inside the click itself, before the switch has had
            // a frame to move.
            if (AnswerAtOnce)
                callback?.Invoke(false);
            else
                Pending = callback;
        }
    }

    /// <summary>
    /// The refusal arrives either after the knob has reached the on position or while the click is
    /// still being handled. Both must end with the switch, the stored setting, the knob and its
    /// colour all off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_notification_permission_on_ios_turns_the_switch_back_off(bool answerAtOnce)
    {
        using var game = Game(start: false);
        game.Settings.NotificationStateChanged(false, null);
        var dialog = new PermissionDialog { AnswerAtOnce = answerAtOnce };
        // The dialog and the platform are set before Start, so the game runs with both from its
        // first frame.
        game.Settings.OnInstaller(dialog);
        game.World.Platform.RuntimePlatform = RuntimePlatform.IPhonePlayer;
        game.Start();
        Open(game, new PopupRequest(PopupType.Settings));
        var toggle = game.Ui.SettingsPopup._notificationToggle!;
        var knob = toggle._toggleObject!.Transform;
        Assert.False(toggle.State);

        game.Click(toggle);
        if (!answerAtOnce)
        {
            game.Host.StepSeconds(0.25);
            Assert.True(toggle.State);
            Assert.True(Vector3.Distance(toggle._onTransform!.Position, knob.Position) < 0.01f);
            dialog.Pending!(false);
            game.Host.StepSeconds(0.3);
            Assert.True(Vector3.Distance(toggle._offTransform!.Position, knob.Position) > 1f); // still on its way back
        }
        // In the delayed case this makes 0.45 s since the refusal, enough for the knob to get
        // home. In the immediate case it is the only wait after the click.
        game.Host.StepSeconds(0.15);
        Assert.False(toggle.State);
        Assert.False(game.Settings.Settings!.Notification);
        Assert.True(Vector3.Distance(toggle._offTransform!.Position, knob.Position) < 0.01f);
        Assert.Equal(toggle._disableColor, toggle._toggleObject.Color);
    }

    [Fact]
    public void The_ring_numbers_switch_is_stored_under_its_own_key_and_reaches_the_rings()
    {
        using var game = Game();
        // Start from a known value, since another test may have left this static set. The last
        // line clears it again for the same reason.
        RingTemplates.ShowNumbers = false;
        var told = new List<bool>();
        game.Ui.SettingsPopup.OnShowRingNumbersChanged += told.Add;
        Open(game, new PopupRequest(PopupType.Settings));
        game.Click(game.Ui.SettingsPopup._ringNumbersToggle!);

        Assert.Equal([true], told);
        Assert.True(RingTemplates.ShowNumbers);
        // Loading afresh from the store proves that the flip was written, and the absence from the
        // "settings" entry proves that it is kept apart from the general settings.
        var store = GamePreferences.For(game.World);
        Assert.True(GameplayPreferences.Load(store).ShowRingNumbers);
        Assert.DoesNotContain("show_ring_numbers", store.GetString("settings"));

        // A later game scene starts with the stored choice.
        RingTemplates.ShowNumbers = false;
        // The static was just cleared, so only the start of the new scene can bring true back from
        // the store.
        game.World.Scenes.LoadScene("Game");
        game.Host.Step();
        Assert.True(RingTemplates.ShowNumbers);
        Assert.True(game.Ui.SettingsPopup._ringNumbersToggle!.State);
        RingTemplates.ShowNumbers = false;
    }

    /// <summary>
    /// The cases are an empty entry, text that is not JSON, and valid JSON whose value is a string
    /// where a boolean belongs. Load must return the default false for each, without throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"show_ring_numbers\":\"maybe\"}")]
    public void Unreadable_gameplay_preferences_fall_back_to_the_defaults(string stored)
    {
        using var world = new DataStore.TempWorld();
        var store = GamePreferences.For(world.World);
        store.SetString(GameplayPreferences.PreferenceKey, stored);
        Assert.False(GameplayPreferences.Load(store).ShowRingNumbers);
    }

    [Fact]
    public void Rate_leaves_the_rate_us_popup_open_and_later_closes_it()
    {
        using var game = Game();
        Open(game, new PopupRequest(PopupType.RateUs));
        var popup = game.Ui.RateUsPopup;
        game.Click(popup._rateButton!);
        // 0.5 s is longer than a hide takes, so a popup that had begun to close would be gone by
        // now.
        game.Host.StepSeconds(0.5);
        Assert.True(popup.IsVisible);
        game.Click(popup._laterButton!);
        game.Host.StepSeconds(0.4);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_required_update_hides_later_lowers_update_and_keeps_the_prompt_after_opening_the_store()
    {
        using var game = Game();
        var popup = game.Opening.UpdatePopup;
        var update = (RectTransform)popup._updateButton!.Transform;
        // Read before Show, because a required prompt moves the button down by 50 and the check
        // below compares with the place it started from.
        var before = update.AnchoredPosition;
        var dismissed = 0;
        popup.Show(required: true, () => dismissed++);
        game.Host.StepSeconds(0.5);

        Assert.False(popup._laterButton!.GameObject.ActiveSelf);
        Assert.Equal(before - new Vector2(0, 50), update.AnchoredPosition);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);
        Assert.Equal(0.6f, popup._dimmer!.Color.A, 3);
        game.Click(popup._updateButton);
        Assert.Equal(["market://details?id=com.ringlet.game"], game.Host.OpenedUrls);
        // Leaves time for a hide to show itself. The prompt must stay at full scale and the
        // dismissed callback must not run, so the flow cannot go on without the update.
        game.Host.StepSeconds(1);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);
        Assert.Equal(0, dismissed);
    }

    [Fact]
    public void Later_twice_hides_the_prompt_once_and_lets_the_flow_go_on_once()
    {
        using var game = Game();
        var popup = game.Opening.UpdatePopup;
        var dismissed = 0;
        popup.Show(required: false, () => dismissed++);
        game.Host.StepSeconds(0.5);
        // Both clicks go straight to the button with no step between them, so the second comes
        // before the hide has advanced a frame.
        popup._laterButton!.Click();
        game.World.Ui.EventSystem.SetSelectedGameObject(null);
        popup._laterButton.Click();
        game.Host.StepSeconds(0.5);
        Assert.Equal(1, dismissed);
        Assert.Equal(0f, popup.Transform.LocalScale.X, 3);
        Assert.Equal(0f, popup._dimmer!.Color.A, 3);
        // The prompt is hidden by scale and alpha, so the dimmer must also stop taking raycasts;
        // otherwise an invisible surface would go on catching clicks.
        Assert.False(popup._dimmer.RaycastTarget);
    }
}
