/*
 * Runs buttons, a toggle, a slider, the safe area, a random animation picker, link buttons and a
 * shine effect on a headless host and checks what a player would notice. A test builds its own
 * Bench, which sets up host, haptics and canvas. It then assembles a widget, moves time on with
 * Step or StepSeconds, sends input through the host, and reads back events, transforms or recorded
 * calls. Haptics are installed through static members, so a Bench must exist before a widget is
 * used. Composite widgets are wired while inactive and activated last.
 */
using System.Numerics;
using Helpers;
using Helpers.Haptics;
using Helpers.UI;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

/// <summary>The widgets on a bare canvas, driven by the real pointer path of the headless host.</summary>
public class WidgetTests
{
    /// <summary>
    /// Holds what a widget test needs: a host that supplies time and input, a haptics device whose
    /// calls can be counted, and a canvas to parent widgets to.
    /// </summary>
    private sealed class Bench
    {
        public readonly HeadlessHost Host = new();
        public readonly DesktopHaptics Haptics = new();
        public readonly Canvas Canvas;

        /// <summary>
        /// Field initializers run before this body, so the host already exists when the canvas is
        /// created. The haptics device is set on a static member, so a new Bench replaces the one
        /// installed by an earlier Bench and its counts begin at zero.
        /// </summary>
        public Bench()
        {
            HapticsLibrary.Device = Haptics;
            var settings = new Helpers.Settings.SettingsManager();
            settings.Initialize();
            HapticManager.Initialize(settings, settings.Settings!);
            Canvas = UiObjects.CreateCanvas("Canvas");
        }

        /// <summary>
        /// Builds a 300 by 120 button and returns it ready for input. The object stays inactive
        /// until the image, the scale and AnimationObject are set, so activation already sees the
        /// final wiring and resting scale. The closing step gives the host one frame with the
        /// active button before a test touches it.
        /// </summary>
        public T Button<T>(float restingScale = 1f) where T : ButtonBase, new()
        {
            var rect = UiObjects.Create("Button", Canvas.Transform);
            rect.SizeDelta = new Vector2(300, 120);
            rect.GameObject.SetActive(false);
            rect.GameObject.AddComponent<Image>();
            var button = rect.GameObject.AddComponent<T>();
            rect.LocalScale = new Vector3(restingScale, restingScale, 1);
            button.AnimationObject = rect;
            rect.GameObject.SetActive(true);
            Host.Step();
            return button;
        }

        /// <summary>
        /// Half of the 1080 by 1920 screen that the safe area figures below are based on; widgets
        /// created without an offset are hit here.
        /// </summary>
        public Vector2 Centre => new(540, 960);

        public void Click() => Host.Tap(Centre);
    }

    [Fact]
    public void A_disabled_button_only_reports_the_refused_click()
    {
        // Refusal and acceptance are tested on one button, so the counters run on: (0, 1) after
        // the disabled click, then (1, 1) after the enabled one. The selection haptic follows
        // accepted clicks only, going from 0 to 1.
        var bench = new Bench();
        var button = bench.Button<ButtonBase>();
        button.Enable = false;
        var (clicks, refused) = (0, 0);
        button.OnClickEvent += () => clicks++;
        button.OnClickNotEnable += () => refused++;
        bench.Click();
        Assert.Equal((0, 1), (clicks, refused));
        Assert.Equal(0, bench.Haptics.Count(HapticTypes.Selection));

        button.Enable = true;
        bench.Click();
        Assert.Equal((1, 1), (clicks, refused));
        Assert.Equal(1, bench.Haptics.Count(HapticTypes.Selection));
    }

    [Fact]
    public void A_press_shrinks_the_resting_scale_by_a_tenth_and_the_release_restores_it()
    {
        var bench = new Bench();
        // A resting scale other than 1 proves that the press is relative: 1.2 × 0.9 = 1.08,
        // whereas shrinking to a fixed 0.9 would fail. The release must return to 1.2, not to 1.
        var button = bench.Button<ButtonBase>(restingScale: 1.2f);
        bench.Host.MoveMouse(bench.Centre);
        bench.Host.Step(); // hovering alone does not press
        Assert.False(button.IsPressed);
        bench.Host.World.Input.ReportMouseButton(0, true);
        // The scale is animated, so time has to pass before the end value can be compared; a
        // quarter of a second is enough in both directions.
        bench.Host.StepSeconds(0.25);
        Assert.Equal(1.08f, button.Transform.LocalScale.X, 3);

        bench.Host.World.Input.ReportMouseButton(0, false);
        bench.Host.StepSeconds(0.25);
        Assert.Equal(1.2f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_button_ignores_the_pointer_while_something_else_holds_the_selection()
    {
        var bench = new Bench();
        var button = bench.Button<ButtonBase>();
        var clicks = 0;
        button.OnClickEvent += () => clicks++;
        // The overlay has no graphic, so it cannot block the pointer by covering the button; only
        // the selection it holds stops the click.
        var overlay = new GameObject("Advert").AddComponent<Holder>();
        overlay.Holding = true;
        bench.Click();
        Assert.Equal(0, clicks);
        overlay.Holding = false;
        // Clearing Holding changes nothing by itself. The selection is released in the holder's
        // next Update, so a frame has to run before the second click.
        bench.Host.Step();
        bench.Click();
        Assert.Equal(1, clicks);
        // The button selects itself on a click; the next press lets go of it, so clicks keep coming.
        bench.Click();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Stands in for a foreign owner of the selection. While Holding is set it claims the selection
    /// again on every Update; afterwards it clears the selection only if it is still the owner, so
    /// it does not take away one that the button has gained.
    /// </summary>
    private sealed class Holder : Component
    {
        public bool Holding;

        protected override void Update()
        {
            if (Holding)
                World.Ui.EventSystem.SetSelectedGameObject(GameObject);
            else if (World.Ui.EventSystem.CurrentSelected == GameObject)
                World.Ui.EventSystem.SetSelectedGameObject(null);
        }
    }

    [Fact]
    public void Disabling_a_pressed_button_puts_it_back_at_rest()
    {
        var bench = new Bench();
        var button = bench.Button<ButtonBase>(restingScale: 1.2f);
        bench.Host.MoveMouse(bench.Centre);
        bench.Host.World.Input.ReportMouseButton(0, true);
        bench.Host.StepSeconds(0.1);
        // No step follows, so both the scale and the pressed flag must be reset within the
        // disabling itself. The mouse button is still down at this point, which means no release
        // event can do that work.
        button.Enabled = false;
        Assert.Equal(1.2f, button.Transform.LocalScale.X, 3);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_toggle_tapped_twice_quickly_ends_where_it_began_after_telling_both_changes()
    {
        var bench = new Bench();
        var track = UiObjects.Create("Toggle", bench.Canvas.Transform);
        track.SizeDelta = new Vector2(180, 90);
        track.GameObject.SetActive(false);
        track.GameObject.AddComponent<Image>();
        track.GameObject.AddComponent<ButtonBase>();
        // The two anchors sit 45 either side of the centre of a 180 wide track, and the knob is
        // expected to rest on one of them.
        var off = UiObjects.Create("Off", track);
        off.AnchoredPosition = new Vector2(-45, 0);
        var on = UiObjects.Create("On", track);
        on.AnchoredPosition = new Vector2(45, 0);
        var knob = UiObjects.Create<Image>("Knob", track);
        // The knob lies over the track, so it must not catch the tap meant for the button
        // underneath.
        knob.RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<ToggleBase>();
        toggle._onTransform = on;
        toggle._offTransform = off;
        toggle._toggleObject = knob;
        track.GameObject.SetActive(true);
        // Puts the knob on the off anchor at once: the position is compared without a step in
        // between. The listener is attached later, so this call cannot add to the recorded
        // changes.
        toggle.SetState(false, 0, false);
        Assert.Equal(off.Position, knob.Transform.Position);

        var told = new List<bool>();
        toggle.OnStateChanged += told.Add;
        bench.Click();
        // The second tap follows without extra waiting, so the toggle has to accept it soon after
        // the first. State and events are checked before time moves on; knob position and colour
        // are checked after a further 0.25 seconds.
        bench.Click();
        Assert.Equal([true, false], told);
        Assert.False(toggle.State);
        bench.Host.StepSeconds(0.25);
        Assert.True(Vector3.Distance(off.Position, knob.Transform.Position) < 0.01f);
        Assert.Equal(toggle._disableColor, knob.Color);
    }

    [Theory]
    [InlineData(1.5f, 1f, true, 0f)]
    [InlineData(0.25f, 0.25f, true, -300f)]
    [InlineData(0f, 0f, false, -400f)]
    [InlineData(-1f, 0f, false, -400f)]
    [InlineData(float.NaN, 0f, false, -400f)]
    public void The_slider_fills_from_the_left_and_hides_when_empty(float asked, float value, bool shown, float rightOffset)
    {
        // The bar is stretched over a 400 wide track, so its right offset is (value − 1) × 400:
        // 0.25 gives −300 and 0 gives −400. Requests are limited to 0 to 1 and NaN counts as 0.
        // The listener receives the limited value once, not the one asked for.
        var bench = new Bench();
        var track = UiObjects.Create("Track", bench.Canvas.Transform);
        track.SizeDelta = new Vector2(400, 40);
        var bar = UiObjects.CreateStretched("Bar", track);
        var slider = bar.GameObject.AddComponent<OrvoSlider>();
        var told = new List<float>();
        slider.OnValueChanged += told.Add;
        slider.SetValue(asked);
        Assert.Equal(value, slider.GetValue());
        Assert.Equal(shown, bar.GameObject.ActiveSelf);
        Assert.Equal(rightOffset, bar.OffsetMax.X, 3);
        Assert.Equal([value], told);

        // Going back to full must work from a hidden bar too, and a full bar spans the whole
        // track.
        slider.SetValue(1f);
        Assert.Equal(400f, bar.Rect.Width, 3);
    }

    [Fact]
    public void The_safe_area_fits_its_child_between_the_notch_and_the_banner_and_leaves_others_alone()
    {
        var bench = new Bench();
        // The rectangle runs from y = 40 up to 40 + 1780 = 1820, which leaves 100 of the 1920 free
        // above it. Anchors are fractions of the screen, hence 1820 / 1920 at the top and (40 +
        // banner) / 1920 at the bottom.
        bench.Host.World.Platform.SafeAreaOverride = new Rect(0, 40, 1080, 1780); // a notch of 100 at the top
        var withChild = UiObjects.CreateCanvas("WithChild");
        withChild.GameObject.SetActive(false);
        var child = UiObjects.CreateStretched(SafeArea.ChildName, withChild.Transform);
        withChild.GameObject.AddComponent<SafeArea>();
        withChild.GameObject.SetActive(true);

        var without = UiObjects.CreateCanvas("Without");
        // This child does not carry the name SafeArea looks for, so its anchors must stay at the
        // full stretch from 0 to 1.
        var other = UiObjects.CreateStretched("Content", without.Transform);
        without.GameObject.AddComponent<SafeArea>();
        bench.Host.Step();

        var banner = SafeAreaUtil.BannerHeight;
        Assert.Equal(new Vector2(0, (40 + banner) / 1920f), child.AnchorMin);
        Assert.Equal(new Vector2(1, 1820 / 1920f), child.AnchorMax);
        Assert.Equal(Vector2.Zero, other.AnchorMin);
        Assert.Equal(Vector2.One, other.AnchorMax);

        // A resized window is followed.
        bench.Host.World.Platform.SafeAreaOverride = null;
        // Without an override the whole screen counts as safe. The banner height stays the same
        // while the screen halves, so its share grows from banner / 1920 to banner / 960.
        bench.Host.World.Platform.ScreenHeight = 960;
        bench.Host.World.Platform.ScreenWidth = 540;
        bench.Host.Step();
        Assert.Equal(new Vector2(0, banner / 960f), child.AnchorMin);
        Assert.Equal(Vector2.One, child.AnchorMax);
    }

    [Fact]
    public void The_random_variant_never_repeats_and_one_variant_does_not_hang()
    {
        var bench = new Bench();
        var animator = new GameObject("Animated", bench.Canvas.Transform).AddComponent<Animator>();
        var behaviour = animator.GameObject.AddComponent<RandomAnimBehaviour>();
        // With three variants a repeat is likely somewhere in 40 purely random picks, so the
        // pairwise comparison would expose one. The first pick must not be 0 either, as if 0 had
        // been played before.
        behaviour.Count = 3;
        var picks = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            behaviour.OnStateEnter(animator);
            picks.Add((int)animator.GetFloat(RandomAnimBehaviour.RandomState));
        }
        Assert.NotEqual(0, picks[0]);
        Assert.All(picks.Zip(picks.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.All(picks, p => Assert.InRange(p, 0, 2));

        // One variant leaves no different value to choose, so the call has to return with 0
        // instead of searching for another.
        behaviour.Count = 1;
        behaviour.OnStateEnter(animator);
        Assert.Equal(0f, animator.GetFloat(RandomAnimBehaviour.RandomState));
    }

    [Theory]
    [InlineData("https://studio.example/terms-of-use/", true)]
    [InlineData("market://details?id=com.ringlet.game", true)]
    [InlineData("", false)]
    [InlineData("--help", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("terms; rm -rf ~", false)]
    public void Only_absolute_addresses_reach_the_opener_and_as_one_argument(string url, bool opened)
    {
        // Being absolute is not sufficient: the file address is refused along with bare paths,
        // options and plain text. An accepted address must arrive unchanged as a single entry, and
        // a refused one must leave the list empty.
        var bench = new Bench();
        Assert.Equal(opened, UrlButton.OpenUrl(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), bench.Host.OpenedUrls);
    }

    [Fact]
    public void A_link_button_without_a_configured_page_opens_nothing()
    {
        var bench = new Bench();
        var button = bench.Button<UrlButton>();
        button.UrlType = UrlType.TermsUrl;
        bench.Click();
        Assert.Empty(bench.Host.OpenedUrls);
        // A value outside the enumeration yields null rather than an exception.
        Assert.Null(UrlButton.AddressOf((UrlType)99));
    }

    [Fact]
    public void The_shine_sweeps_across_and_starts_again_after_its_loop_delay()
    {
        var bench = new Bench();
        var rect = UiObjects.Create("Shiny", bench.Canvas.Transform);
        rect.SizeDelta = new Vector2(300, 120);
        rect.GameObject.SetActive(false);
        var shine = UiObjects.Create("Shine", rect);
        var button = rect.GameObject.AddComponent<AnimatedButtonBase>();
        button._shineObject = shine;
        button._startDelay = 0.5f;
        button._loopDelay = 1f;
        button._animationDuration = 0.5f;
        rect.GameObject.SetActive(true);
        // The shine waits one button width, 300, to the left as soon as the object is activated,
        // before a frame has run.
        Assert.Equal(-300f, shine.LocalPosition.X);

        // Time adds up across the steps. At 0.45 the start delay of 0.5 still runs; at 0.75 the
        // sweep is half done; at 0.97 it is close to the right end. It finishes at 1.0, so 1.47
        // falls in the loop delay, which lasts until 2.0, and 2.27 is about half-way through the
        // next sweep.
        bench.Host.StepSeconds(0.45);
        Assert.Equal(-300f, shine.LocalPosition.X);
        Assert.False(button.IsAnimationStarted);
        bench.Host.StepSeconds(0.3);
        Assert.True(button.IsAnimationStarted);
        Assert.InRange(shine.LocalPosition.X, -250f, 250f);
        bench.Host.StepSeconds(0.22);
        Assert.InRange(shine.LocalPosition.X, 250f, 300f);
        bench.Host.StepSeconds(0.5);
        Assert.Equal(-300f, shine.LocalPosition.X, 1); // back at the start, waiting out the loop delay
        bench.Host.StepSeconds(0.8);
        Assert.InRange(shine.LocalPosition.X, -250f, 250f); // half-way through the second pass

        // Deactivating in mid-sweep must stop the animation and put the shine back immediately,
        // since no step follows.
        rect.GameObject.SetActive(false);
        Assert.False(button.IsAnimationStarted);
        Assert.Equal(-300f, shine.LocalPosition.X);
    }
}
