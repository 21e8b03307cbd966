/*
 * Checks the immediate-mode GUI, where components draw and ask for clicks in the same OnGui call.
 * A frame step makes the pass, which records its commands and lets Button return true when a click
 * is due. Clicks come either from a scripted Click by caption or from the fixture's simulated
 * pointer. GUI rectangles count y down from the top, while pointer positions count it up from the
 * bottom.
 */
using System.Numerics;

namespace Ringlet.Engine.Tests.UI;

public class ImmediateGuiTests
{
    /// <summary>An overlay like the simulated advertisement: a full-screen box, a label and two buttons near the bottom.</summary>
    private sealed class Overlay : Component, IImmediateGui
    {
        /// <summary>
        /// Gets an entry whenever a Button call returns true, so a click delivered twice would show
        /// up as two entries.
        /// </summary>
        public readonly List<string> Clicked = new();

        public void OnGui(ImmediateGui gui)
        {
            float w = gui.ScreenWidth, h = gui.ScreenHeight;
            gui.Box(new Rect(0, 0, w, h));
            gui.Label(new Rect(0, 0.25f * h, w, 100), "Rewarded", 82, Color.White, TextAnchor.MiddleCenter);
            if (gui.Button(new Rect(0.25f * w, h - 200, 0.5f * w, 100), "Complete", 64))
                Clicked.Add("Complete");
            if (gui.Button(new Rect(0.25f * w, h - 350, 0.5f * w, 100), "Skip", 64))
                Clicked.Add("Skip");
        }
    }

    [Fact]
    public void A_pass_records_what_was_drawn_and_a_scripted_click_presses_a_button_once()
    {
        var host = new HeadlessHost(1080, 1920);
        var overlay = new GameObject("EditorAds").AddComponent<Overlay>();
        var gui = host.World.Ui.Gui;

        host.Step();
        Assert.Equal(new[] { GuiCommandKind.Box, GuiCommandKind.Label, GuiCommandKind.Button, GuiCommandKind.Button }, gui.Commands.Select(c => c.Kind));
        Assert.Equal(new Rect(270, 1720, 540, 100), gui.Commands[2].Rect);
        Assert.Equal(("Rewarded", 82), (gui.Commands[1].Text, gui.Commands[1].FontSize));

        // Click finds a button by its caption and returns false if there is none. The press is
        // delivered in a later pass; the second step proves that it is not repeated.
        Assert.True(gui.Click("Skip"));
        Assert.False(gui.Click("Later"));
        host.Step();
        host.Step();
        Assert.Equal(new[] { "Skip" }, overlay.Clicked);

        overlay.Enabled = false;
        // The command list holds only the latest pass, so nothing remains once the overlay is
        // disabled.
        host.Step();
        Assert.Empty(gui.Commands);
    }

    [Theory]
    [InlineData(540, 150, 540, 150, true)] // pressed and released on "Complete" (top-left y 1720..1820)
    [InlineData(540, 150, 540, 500, false)] // released off it
    [InlineData(540, 500, 540, 150, false)] // pressed elsewhere
    [InlineData(540, 150, 800, 180, true)]
    public void The_pointer_clicks_a_button_when_pressed_and_released_over_it(float px, float py, float rx, float ry, bool clicks)
    {
        var ui = new UiFixture();
        var overlay = new GameObject("EditorAds").AddComponent<Overlay>();
        ui.Host.Step();

        // Pointer y 150 is 1920 - 150 = 1770 from the top, inside "Complete", while 500 is 1420
        // and misses both buttons.
        ui.Press(px, py);
        Assert.Empty(overlay.Clicked);
        ui.Release(rx, ry);

        Assert.Equal(clicks ? new[] { "Complete" } : Array.Empty<string>(), overlay.Clicked);
    }

    [Fact]
    public void Boxes_and_buttons_keep_the_pointer_from_the_scene_labels_do_not()
    {
        var ui = new UiFixture();
        var overlay = new GameObject("EditorAds").AddComponent<Overlay>();
        // At 1420 from the top only the full-screen box is hit. The second hover has a completed
        // pass behind it.
        ui.Hover(500, 500);
        ui.Hover(500, 500);
        Assert.True(ui.Ui.PointerOverUi);

        overlay.Enabled = false;
        // This label covers the whole screen too, so the result depends on the kind of element,
        // not its area.
        new GameObject("Caption").AddComponent<CaptionOnly>();
        ui.Hover(500, 500);
        ui.Hover(500, 500);
        Assert.False(ui.Ui.PointerOverUi);
    }

    private sealed class CaptionOnly : Component, IImmediateGui
    {
        public void OnGui(ImmediateGui gui) => gui.Label(new Rect(0, 0, 1080, 1920), "hello", 40, Color.White, TextAnchor.UpperLeft);
    }
}
