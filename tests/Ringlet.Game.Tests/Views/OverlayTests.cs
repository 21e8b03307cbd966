/*
 * Runs the information text and the transition canvas on a headless host and checks their
 * position, alpha, callbacks and timing against the simulated clock. Each test builds its own
 * Overlays, whose constructor installs the haptics device and settings, loads the opening scene
 * and steps once; the test then calls Show or Hide and steps the host before it reads any state.
 * The haptics device and InfoText.Instance are reached statically, so each new Overlays replaces
 * what the one before it left there.
 */
using System.Numerics;
using Game.Scenes;
using Helpers.Haptics;
using Helpers.InGameNotification;
using Helpers.UI;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

/// <summary>The information text and the transition canvas, built by the opening factory and injected as the game does.</summary>
public class OverlayTests
{
    private sealed class Overlays
    {
        public readonly HeadlessHost Host = new();
        public readonly DesktopHaptics Haptics = new();
        public readonly OpeningUiFactory.OpeningUi Ui;

        public Overlays()
        {
            HapticsLibrary.Device = Haptics;
            var settings = new Helpers.Settings.SettingsManager();
            settings.Initialize();
            HapticManager.Initialize(settings, settings.Settings!);
            // The scene callback fills this local during LoadScene. Ui is assigned straight after
            // that call, so the build has to run synchronously or the tests would start with a
            // null Ui.
            OpeningUiFactory.OpeningUi? ui = null;
            Host.World.Scenes.Register("Opening", scene => ui = OpeningUiFactory.Build(scene));
            Host.World.Scenes.LoadScene("Opening");
            Ui = ui!;
            Host.Step();
        }

        public InfoText Info => Ui.InfoText;

        public float Y => Info._textRect!.AnchoredPosition.Y;

        public float Alpha => Info._canvasGroup!.Alpha;

        /// <summary>Steps until the message has gone; the unscaled seconds that took.</summary>
        public double UntilGone()
        {
            // Unscaled time keeps running at a time scale of 0, so the measurement also holds for
            // the frozen-game test. The limit of 5 makes a message that never goes away fail the
            // test.
            var from = Host.World.Time.UnscaledTimeAsDouble;
            Assert.True(Host.StepUntil(() => !Info.GameObject.ActiveSelf, 5));
            return Host.World.Time.UnscaledTimeAsDouble - from;
        }
    }

    [Fact]
    public void Injection_keeps_both_overlays_for_the_whole_run_switched_off()
    {
        var o = new Overlays();
        Assert.Same(o.Info, InfoText.Instance);
        Assert.False(o.Info.GameObject.ActiveSelf);
        Assert.False(o.Ui.TransitionCanvas.GameObject.ActiveSelf);
        Assert.Equal("DontDestroyOnLoad", o.Info.GameObject.Scene.Name);
        Assert.Equal("DontDestroyOnLoad", o.Ui.TransitionCanvas.GameObject.Scene.Name);
    }

    [Fact]
    public void A_message_slides_in_holds_and_fades_in_about_1_3_seconds_with_one_warning_buzz()
    {
        var o = new Overlays();
        o.Info.Show(InfoText.Type.InsufficientFunds);
        Assert.Equal("You don't have enough coins!", o.Info._text!.Content);
        Assert.Equal(-100f, o.Y);
        Assert.Equal(1, o.Haptics.Count(HapticTypes.Warning));
        o.Host.StepSeconds(0.45);
        Assert.Equal(0f, o.Y, 3);
        Assert.Equal(1f, o.Alpha);
        // With the 0.45 s already stepped, 0.8 to 0.9 s more gives a life of 1.25 to 1.35 s.
        Assert.InRange(o.UntilGone(), 0.8, 0.9);
    }

    [Fact]
    public void The_same_message_asked_again_is_neither_restarted_nor_extended()
    {
        var o = new Overlays();
        o.Info.Show(InfoText.Type.NoRewarded);
        o.Host.StepSeconds(0.3);
        var y = o.Y;
        o.Info.Show(InfoText.Type.NoRewarded);
        Assert.Equal(y, o.Y);
        // 0.3 s have passed, so 0.95 to 1.05 s are left of about 1.3 s. A restart would show here
        // as a full 1.3 s.
        Assert.InRange(o.UntilGone(), 0.95, 1.05);
        Assert.Equal(1, o.Haptics.Count(HapticTypes.Warning));

        // Once gone, the same message shows again.
        o.Info.Show(InfoText.Type.NoRewarded);
        Assert.True(o.Info.GameObject.ActiveSelf);
        Assert.Equal(-100f, o.Y);
    }

    [Fact]
    public void Another_message_replaces_the_one_up_and_starts_over()
    {
        var o = new Overlays();
        o.Info.Show(InfoText.Type.NoRewarded);
        o.Host.StepSeconds(1.0);
        // One second in, the message is already fading, so the replacement has to restore the
        // alpha as well as the position.
        Assert.True(o.Alpha < 1f);
        o.Info.Show(InfoText.Type.CheckConnection);
        Assert.Equal("Check your internet connection!", o.Info._text!.Content);
        Assert.Equal(-100f, o.Y);
        Assert.Equal(1f, o.Alpha);
        Assert.InRange(o.UntilGone(), 1.25, 1.35);
    }

    [Fact]
    public void The_message_keeps_its_timing_when_game_time_stands_still()
    {
        var o = new Overlays();
        o.Host.World.Time.TimeScale = 0f;
        o.Info.Show(InfoText.Type.NoRewarded);
        Assert.InRange(o.UntilGone(), 1.25, 1.35);
    }

    [Fact]
    public void The_transition_covers_in_its_duration_and_calls_back_once()
    {
        var o = new Overlays();
        var transition = o.Ui.TransitionCanvas;
        // The canvas is still switched off here, so the search has to include inactive objects.
        var cover = transition.GameObject.GetComponentInChildren<Image>(includeInactive: true)!;
        var shown = 0;
        transition.Show(() => shown++);
        Assert.True(transition.GameObject.ActiveSelf);
        Assert.Equal(0f, cover.Color.A);
        // The callback is still out at 0.18 s and has come by 0.23 s, which brackets the default
        // duration. The extra second afterwards would expose a repeated call.
        o.Host.StepSeconds(0.18);
        Assert.Equal(0, shown);
        o.Host.StepSeconds(0.05);
        Assert.Equal(1, shown);
        Assert.Equal(1f, cover.Color.A);
        o.Host.StepSeconds(1);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Hiding_half_way_reverses_the_fade_drops_the_shows_callback_and_reports_the_end()
    {
        var o = new Overlays();
        // A 0.4 s fade puts the Hide at 0.2 s exactly half way, before Show could complete and
        // call back.
        var transition = o.Ui.TransitionCanvas.SetDuration(0.4f);
        var shown = 0;
        var hidden = 0;
        var reported = 0;
        transition.OnHideCompleted += () => reported++;
        transition.Show(() => shown++);
        o.Host.StepSeconds(0.2);
        transition.Hide(() => hidden++);
        o.Host.StepSeconds(0.6);
        Assert.Equal((0, 1, 1), (shown, hidden, reported));
        Assert.False(transition.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_overlays_let_the_pointer_through_while_a_message_is_up()
    {
        var o = new Overlays();
        o.Info.Show(InfoText.Type.NoRewarded);
        o.Host.Step();
        var hit = o.Host.World.Ui.Raycast(new Vector2(540, 0.42f * 1920));
        // An invalid hit at (540, 806.4) means that nothing there catches the pointer, although
        // the message is active.
        Assert.False(hit.IsValid);
    }
}
