/*
 * Checks how the UI turns a simulated pointer into enter, exit, press, click, drag and selection
 * events, and which element a pointer or raycast hits. The fixture's Hover, Press, Release and Tap
 * move the pointer, and probe components write what they receive into a journal that is compared
 * in order. Other tests skip the pointer and query the draw list or Raycast after a frame step or
 * PrepareDrawList. Positions are in screen pixels, and child boxes are placed relative to their
 * parent.
 */
using System.Numerics;

namespace Ringlet.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>A panel (100..700) with button B (300..400) and button C (500..600) inside, on a 1080 × 1920 screen.</summary>
    private sealed class Board
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Journal = new();
        public readonly Image Panel, B, C;

        public Board()
        {
            var canvas = Ui.Canvas();
            Panel = Ui.Box("A", canvas.Transform, 100, 100, 600, 600);
            B = Ui.Box("B", Panel.Transform, 200, 200, 100, 100);
            C = Ui.Box("C", Panel.Transform, 400, 400, 100, 100);
            // One shared list, so that the order of events across different elements can be
            // compared.
            foreach (var image in new[] { Panel, B, C })
                image.GameObject.AddComponent<PointerProbe>().Journal = Journal;
        }
    }

    [Fact]
    public void Enter_exit_and_click_arrive_in_order_innermost_first()
    {
        var board = new Board();
        var ui = board.Ui;
        // The path goes from outside to the panel, to B, and back the same way. Moving onto B does
        // not make the panel exit, because B is its child, and so moving back to the panel brings
        // no second "A enter".
        ui.Hover(50, 50);
        ui.Hover(150, 150);
        ui.Hover(350, 350);
        ui.Tap(350, 350);
        ui.Hover(150, 150);
        ui.Hover(50, 50);

        Assert.Equal(new[] { "A enter", "B enter", "B down", "B up", "B click", "B exit", "A exit" }, board.Journal);
    }

    [Fact]
    public void Without_a_hovering_mouse_a_tap_enters_presses_clicks_and_exits()
    {
        var board = new Board();
        board.Ui.World.Input.MousePresent = false;
        board.Ui.Hover(350, 350); // a touch screen has no hover
        Assert.Empty(board.Journal);

        board.Ui.Tap(350, 350);
        // The pointer arrives on B and its panel at once, so both enter, child before parent,
        // ahead of the press. Without a mouse nothing stays hovered after the release, so both
        // exit in the same order once the click is delivered.
        Assert.Equal(new[] { "B enter", "A enter", "B down", "B up", "B click", "B exit", "A exit" }, board.Journal);
    }

    [Theory]
    [InlineData(350, 350, 350, 350, "B click")]
    [InlineData(350, 350, 550, 550, "")] // released on another element
    [InlineData(150, 150, 350, 350, "")] // pressed on the panel, released on B: neither clicks
    [InlineData(350, 350, 900, 900, "")] // released on nothing
    [InlineData(350, 350, 399, 301, "B click")] // moved, still inside
    public void A_click_needs_press_and_release_on_the_same_element(float px, float py, float rx, float ry, string expectedClick)
    {
        var board = new Board();
        board.Ui.Press(px, py);
        board.Ui.Release(rx, ry);

        // Only the click entries are compared, because the enter and exit events differ between
        // the cases.
        var clicks = board.Journal.Where(e => e.EndsWith(" click", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expectedClick == "" ? Array.Empty<string>() : new[] { expectedClick }, clicks);
        Assert.Contains(board.Journal, e => e.EndsWith(" up", StringComparison.Ordinal)); // the pressed element always hears the release
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_reports_each_move()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var journal = new List<string>();
        var handle = ui.Box("H", canvas.Transform, 100, 100, 200, 200).GameObject.AddComponent<DragProbe>();
        handle.Journal = journal;

        // The handle covers 100..300. A move of 5 px stays a press; at 180 the pointer is 30 px
        // away and the drag begins.
        ui.Press(150, 150);
        ui.Hover(155, 150); // 5 px: still a press
        ui.Hover(180, 150);
        ui.Hover(400, 160); // off the element: the drag goes on
        ui.Release(400, 160);

        // The move that passes the threshold brings both begin-drag and the first drag. On
        // release, up comes before end-drag.
        Assert.Equal(new[] { "H enter", "H down", "H begin-drag", "H drag", "H exit", "H drag", "H up", "H end-drag" }, journal);
        // The small move before the drag and the release itself report no position.
        Assert.Equal(new[] { new Vector2(180, 150), new Vector2(400, 160) }, handle.DragPositions);
        Assert.DoesNotContain("H click", journal);
        // The press position stays where the button went down, however far the drag goes.
        Assert.Equal(new Vector2(150, 150), ui.Ui.Pointer.PressPosition);
    }

    [Fact]
    public void Dragging_a_parent_cancels_the_click_of_the_child_pressed()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var journal = new List<string>();
        // The list handles drags while the item inside it handles presses, so a single gesture
        // concerns two objects.
        var list = ui.Box("List", canvas.Transform, 0, 0, 600, 600).GameObject.AddComponent<DragProbe>();
        list.Journal = journal;
        var item = ui.Box("Item", list.Transform, 100, 100, 100, 100).GameObject.AddComponent<PointerProbe>();
        item.Journal = journal;

        ui.Press(150, 150);
        ui.Hover(150, 190);
        ui.Release(150, 190);

        // When the list takes over the drag, the item gets its up at once, before the list's first
        // drag. The pointer is still over the item at release (190 lies within 100..200), yet no
        // click follows. Enter and exit are filtered out because they do not matter here.
        Assert.Equal(new[] { "Item down", "List begin-drag", "Item up", "List drag", "List end-drag" },
            journal.Where(e => !e.Contains("enter") && !e.Contains("exit")).ToArray());
    }

    [Fact]
    public void A_selected_object_makes_buttons_ignore_clicks_until_a_press_clears_it()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var x = ui.Box("X", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<SelectingButton>();
        var y = ui.Box("Y", canvas.Transform, 200, 0, 100, 100).GameObject.AddComponent<SelectingButton>();
        var events = ui.Ui.EventSystem;

        // A click that counts also selects the button, which the following taps depend on.
        ui.Tap(50, 50);
        Assert.Equal(1, x.Clicks);
        Assert.Same(x.GameObject, events.CurrentSelected);

        ui.Tap(250, 50); // the press on Y clears X's selection first
        Assert.Equal(1, y.Clicks);

        // Something that keeps itself selected every frame (the simulated advertisement) blocks the buttons.
        var overlay = new GameObject("overlay").AddComponent<KeepSelected>();
        // A press clears the selection, but the overlay selects itself again before the click is
        // judged, so neither count moves.
        ui.Tap(50, 50);
        ui.Tap(250, 50);
        Assert.Equal((1, 1), (x.Clicks, y.Clicks));

        overlay.Enabled = false;
        ui.Tap(50, 50);
        Assert.Equal(2, x.Clicks);

        // The last tap left X selected, so destroying it must also drop the reference from the
        // event system.
        x.GameObject.DestroyImmediate();
        Assert.Null(events.CurrentSelected);
    }

    [Fact]
    public void Pressing_the_selected_selectable_keeps_it_selected_and_select_handlers_hear_changes()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var field = ui.Box("Field", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<SelectableProbe>();
        var events = ui.Ui.EventSystem;

        // Selected from code first, so that the tap meets an object that already holds the
        // selection.
        events.SetSelectedGameObject(field.GameObject);
        ui.Tap(50, 50);
        Assert.Same(field.GameObject, events.CurrentSelected);

        ui.Tap(500, 500); // nothing there
        Assert.Null(events.CurrentSelected);
        // A single "select" shows that the tap did not deselect and select again; the tap on empty
        // space brought the "deselect".
        Assert.Equal(new[] { "select", "deselect" }, field.Journal);
    }

    [Fact]
    public void Canvas_groups_let_the_pointer_through_or_keep_elements_from_reacting()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var journal = new List<string>();
        var lower = ui.Box("Lower", canvas.Transform, 0, 0, 200, 200);
        var upper = ui.Box("Upper", canvas.Transform, 0, 0, 200, 200); // later sibling: on top
        lower.GameObject.AddComponent<PointerProbe>().Journal = journal;
        upper.GameObject.AddComponent<PointerProbe>().Journal = journal;

        // Taps where both boxes overlap and returns the click entry, or null if nobody was
        // clicked. SingleOrDefault throws on two clicks, so this also checks that at most one box
        // receives it.
        string? Clicked()
        {
            journal.Clear();
            ui.Tap(100, 100);
            return journal.SingleOrDefault(e => e.EndsWith(" click", StringComparison.Ordinal));
        }

        Assert.Equal("Upper click", Clicked());

        var group = upper.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal("Lower click", Clicked());

        group.BlocksRaycasts = true;
        group.Interactable = false; // still hit, but it does not react, and what lies behind stays hidden
        Assert.Null(Clicked());
        ui.Press(100, 100);
        // A group that is not interactable still stops the pointer, so the scene behind must not
        // receive it.
        Assert.True(ui.Ui.PointerOverUi);
        ui.Release(100, 100);

        group.Enabled = false; // a disabled group has no effect
        Assert.Equal("Upper click", Clicked());
    }

    [Fact]
    public void Nested_groups_multiply_alpha_and_blocking_unless_a_group_ignores_its_parents()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var outer = ui.Box("Outer", canvas.Transform, 0, 0, 500, 500);
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        outerGroup.BlocksRaycasts = false;
        var inner = ui.Box("Inner", outer.Transform, 0, 0, 100, 100);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var free = ui.Box("Free", outer.Transform, 200, 0, 100, 100);
        var freeGroup = free.GameObject.AddComponent<CanvasGroup>();
        freeGroup.IgnoreParentGroups = true;
        freeGroup.Alpha = 0.8f;

        // Inner gets 0.5 * 0.5 = 0.25 and inherits the outer group's refusal to block. Free
        // ignores its parents, so it keeps its own 0.8 and blocks. A group also applies to the
        // graphic on its own object, as Outer shows.
        var items = ui.Ui.PrepareDrawList().ToDictionary(i => i.Graphic.Name);
        Assert.Equal((0.5f, false), (items["Outer"].Alpha, items["Outer"].BlocksRaycasts));
        Assert.Equal((0.25f, false), (items["Inner"].Alpha, items["Inner"].BlocksRaycasts));
        Assert.Equal((0.8f, true), (items["Free"].Alpha, items["Free"].BlocksRaycasts));
        // (250, 50) lies in Free, which spans 200..300. (50, 50) lies in both Inner and Outer, but
        // neither blocks, so nothing is hit.
        Assert.Same(free.GameObject, ui.Ui.Raycast(new Vector2(250, 50)).GameObject);
        Assert.Null(ui.Ui.Raycast(new Vector2(50, 50)).GameObject);
    }

    [Fact]
    public void Higher_sorting_order_is_on_top_whatever_the_creation_order_and_disabled_canvases_are_ignored()
    {
        var ui = new UiFixture();
        var high = ui.Canvas("High", sortingOrder: 5);
        var low = ui.Canvas("Low", sortingOrder: 0);
        var tie = ui.Canvas("Tie", sortingOrder: 0);
        // All three boxes cover the same area, so only the canvas order can decide which one is
        // hit.
        foreach (var c in new[] { high, low, tie })
        {
            var image = ui.Box(c.Name + "Box", c.Transform, 0, 0, 300, 300);
            image.GameObject.AddComponent<PointerProbe>();
        }

        GameObject? Top() => ui.Ui.Raycast(new Vector2(100, 100)).GameObject;

        ui.Host.Step();
        Assert.Equal("HighBox", Top()?.Name);
        // Items are listed back to front: the last one drawn is the one the pointer hits.
        Assert.Equal(new[] { "LowBox", "TieBox", "HighBox" }, ui.Ui.DrawItems.Select(i => i.Graphic.Name));

        // High now lies below the other two, which leaves Low and Tie with equal orders. The step
        // lets the change take effect before the raycast.
        high.SortingOrder = -1;
        ui.Host.Step();
        Assert.Equal("TieBox", Top()?.Name); // equal orders: the canvas enabled later is on top

        tie.Enabled = false;
        ui.Host.Step();
        Assert.Equal("LowBox", Top()?.Name);
        Assert.DoesNotContain(ui.Ui.DrawItems, i => i.Canvas == tie);
    }

    [Fact]
    public void A_disabled_inner_canvas_hides_its_subtree_from_drawing_and_the_pointer()
    {
        var ui = new UiFixture();
        var root = ui.Canvas();
        var inner = UiObjects.Create<Canvas>("Inner", root.Transform);
        inner.RectTransform.Stretch();
        ui.Box("Hidden", inner.Transform, 0, 0, 300, 300);
        ui.Box("Shown", root.Transform, 500, 0, 300, 300);
        Assert.False(inner.IsRootCanvas);
        // A nested canvas is not a root and takes over the scale of the root above it.
        Assert.Equal(root.ScaleFactor, inner.ScaleFactor);

        inner.Enabled = false;
        // Builds the list without running a frame; the raycast below is made after that.
        ui.Ui.PrepareDrawList();
        Assert.Equal(new[] { "Shown" }, ui.Ui.DrawItems.Select(i => i.Graphic.Name));
        // The point lies inside the hidden box's 0..300, so an empty result comes from the
        // disabled canvas, not from a miss.
        Assert.Null(ui.Ui.Raycast(new Vector2(100, 100)).GameObject);
    }

    [Fact]
    public void Pointer_over_ui_follows_raycast_targets_and_a_press_captured_by_ui()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Box("Button", canvas.Transform, 0, 0, 200, 200);
        ui.Box("Label", canvas.Transform, 400, 0, 200, 200).RaycastTarget = false;

        ui.Hover(100, 100);
        Assert.True(ui.Ui.PointerOverUi);
        ui.Hover(500, 100);
        Assert.False(ui.Ui.PointerOverUi);

        ui.Press(100, 100);
        ui.Hover(800, 800); // dragged off the button: still the UI's press
        Assert.True(ui.Ui.PointerOverUi);
        ui.Release(800, 800);
        Assert.True(ui.Ui.PointerOverUi); // the release of a UI press is not a tap on the scene either
        // One frame after the release the capture is over, and only what lies under the pointer
        // counts again.
        ui.Hover(800, 800);
        Assert.False(ui.Ui.PointerOverUi);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        // With rethrowing off, the handler's exception ends up in the log instead of failing the
        // test.
        var host = new HeadlessHost(rethrowExceptions: false);
        var canvas = UiObjects.CreateCanvas("Canvas");
        var rect = UiObjects.Create("Box", canvas.Transform);
        // Large enough for the tap at (100, 100) to land on it without placing it.
        rect.SizeDelta = new Vector2(2000, 4000);
        rect.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<Throwing>();
        var probe = rect.GameObject.AddComponent<PointerProbe>();

        host.Tap(new Vector2(100, 100));

        // Both handlers sit on one object, and the probe must get its click although the other
        // throws. The log line has to name the handler method as well as the exception's message.
        Assert.Contains("Box click", probe.Journal);
        Assert.Contains(host.LogTail.Lines, l => l.Message.Contains("OnPointerClick") && l.Message.Contains("boom"));
    }

    private sealed class KeepSelected : Component
    {
        /// <summary>
        /// Runs on each frame while enabled, so it undoes the clearing that a press does.
        /// </summary>
        protected internal override void Update() => World.Ui.EventSystem.SetSelectedGameObject(GameObject);
    }

    private sealed class SelectableProbe : Component, ISelectHandler, IDeselectHandler
    {
        public readonly List<string> Journal = new();
        public void OnSelect() => Journal.Add("select");
        public void OnDeselect() => Journal.Add("deselect");
    }

    private sealed class Throwing : Component, IPointerClickHandler
    {
        /// <summary>
        /// Throws on each click, with a message that the test can look for in the log.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
