/*
 * Feeds mouse input to the touch source of a headless host and checks the touch events and swipes
 * that come out. The nested Mouse owns the host, records what the touch source raises, and steps
 * one frame after each change, so the events can be matched to frames. Swipes are judged by the
 * movement per frame, which is why each move is a single step of known size.
 */
using System.Numerics;
using Ringlet.Engine;
using TouchSystem;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The desktop's touch source, made the way the opening root makes it, driven by the mouse.</summary>
public class TouchSimulatorTests
{
    private sealed class Mouse
    {
        public readonly HeadlessHost Host = new();
        public readonly TouchInteractor Touch;
        public readonly List<string> Events = new();
        public readonly List<SwipeDirection> Swipes = new();
        public Vector2 Position = new(500, 900);

        /// <summary>
        /// The first placing of the mouse and its frame raise events of their own; they are cleared
        /// so that each test starts with an empty list.
        /// </summary>
        public Mouse()
        {
            Touch = TouchInteractor.InitializeTouchSystem(new Container(), dontDestroy: true);
            Touch.OnTouchBeginEvent += t => Events.Add("Began " + t.deltaPosition);
            Touch.OnTouchMovedEvent += t => Events.Add("Moved " + t.deltaPosition);
            Touch.OnTouchStationaryEvent += t => Events.Add("Stationary");
            Touch.OnTouchEndedEvent += t => Events.Add("Ended");
            Touch.OnTouchCanceledEvent += t => Events.Add("Canceled");
            Touch.OnSwipeEvent += Swipes.Add;
            Host.MoveMouse(Position);
            Host.Step();
            Events.Clear();
        }

        public void Button(bool down)
        {
            Host.World.Input.ReportMouseButton(0, down);
            Host.Step();
        }

        /// <summary>
        /// One frame per call makes delta the whole movement of that frame, the quantity a swipe is
        /// measured by.
        /// </summary>
        public void MoveBy(Vector2 delta)
        {
            Position += delta;
            Host.MoveMouse(Position);
            Host.Step();
        }
    }

    [Fact]
    public void An_idle_mouse_cancels_every_frame_and_a_still_click_begins_moves_by_nothing_and_ends()
    {
        var m = new Mouse();
        Assert.IsType<TouchSimulator>(m.Touch);
        Assert.Equal(1, m.Touch.TouchCount);

        m.Host.Step(3);
        Assert.Equal(["Canceled", "Canceled", "Canceled"], m.Events);

        m.Events.Clear();
        m.Button(down: true);
        m.Host.Step();
        m.Button(down: false);
        m.Host.Step();
        // One event for each of the four frames: press, hold, release, idle. A button held still
        // reports a move of zero and not Stationary.
        Assert.Equal(["Began <0, 0>", "Moved <0, 0>", "Ended", "Canceled"], m.Events);

        // Only one touch is counted, so index 3 lies beyond it and reads as cancelled.
        Assert.Equal(TouchPhase.Canceled, m.Touch.GetTouchState(3));
        // The simulator answers the mouse position for any index.
        Assert.Equal(m.Position, m.Touch.GetTouchPosition(3));
        Assert.Empty(m.Swipes);
    }

    /// <summary>
    /// Speed is the squared length of one frame's movement: 10 across gives 100 and counts, 8 gives
    /// 64 and does not. For (-20, 5) the horizontal part is larger, so the swipe is to the left.
    /// </summary>
    [Theory]
    [InlineData(10, 0, SwipeDirection.Right)]
    [InlineData(20, 20, SwipeDirection.Up)] // a tie goes to the vertical
    [InlineData(-20, 5, SwipeDirection.Left)]
    [InlineData(0, -20, SwipeDirection.Down)]
    [InlineData(8, 0, null)] // 64 squared pixels a frame is not fast enough
    public void A_swipe_needs_two_fast_frames_is_reported_once_and_again_only_after_the_touch_ends(int dx, int dy, SwipeDirection? expected)
    {
        var m = new Mouse();
        var step = new Vector2(dx, dy);
        m.Button(down: true);

        m.MoveBy(step);
        Assert.Empty(m.Swipes); // the first fast frame only records where the movement began
        m.MoveBy(step);
        // With no expected direction both comparisons are against an empty list, so slow movement
        // must stay silent throughout.
        var once = expected is { } d ? new[] { d } : Array.Empty<SwipeDirection>();
        Assert.Equal(once, m.Swipes);
        m.MoveBy(step);
        m.MoveBy(step);
        Assert.Equal(once, m.Swipes);

        // Releasing and pressing again arms the detection anew, and the second swipe again takes
        // two fast frames.
        m.Button(down: false);
        m.Button(down: true);
        m.MoveBy(step);
        m.MoveBy(step);
        Assert.Equal(once.Concat(once), m.Swipes);
    }
}
