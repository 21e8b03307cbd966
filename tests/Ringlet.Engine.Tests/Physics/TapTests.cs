/*
 * Checks when a press and release of the pointer count as a tap on a collider's object. Two
 * spheres with tap counters stand before a camera, and screen points come from projecting their
 * positions. Most tests call Press and then Release, which feed one frame of input each and run
 * the tap dispatcher directly; others use the host's Tap for the whole gesture.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Tests.Rendering;

namespace Ringlet.Engine.Tests.Physics;

public class TapTests
{
    private readonly HeadlessHost _host = Stage.NewHost();
    /// <summary>
    /// Initialisers run in textual order and before the constructor body, so the host exists before
    /// the camera and the two fingers are made.
    /// </summary>
    private readonly Camera _camera = Stage.AddCamera(new Vector3(0, 0, 10), Vector3.Zero);
    private readonly TapCounter _left;
    private readonly TapCounter _right;

    public TapTests()
    {
        _left = Finger("left", new Vector3(-2, 0, 0));
        _right = Finger("right", new Vector3(2, 0, 0));
    }

    private Vector2 Over(TapCounter finger) => Flat(_camera.WorldToScreenPoint(finger.Transform.Position));
    /// <summary>
    /// At (0, 3, 0) the point is about 3.6 from either finger's centre, well clear of their radius
    /// of 0.8.
    /// </summary>
    private Vector2 Nowhere => Flat(_camera.WorldToScreenPoint(new Vector3(0, 3, 0)));

    [Fact]
    public void A_press_and_release_on_one_collider_taps_every_enabled_handler_on_its_object()
    {
        var second = _left.GameObject.AddComponent<TapCounter>();
        var off = _left.GameObject.AddComponent<TapCounter>();
        // Shares the object and collider with two enabled counters, so its zero can only come from
        // being switched off.
        off.Enabled = false;

        _host.Tap(Over(_left));

        Assert.Equal((1, 1, 0, 0), (_left.Taps, second.Taps, off.Taps, _right.Taps));
    }

    [Theory]
    [InlineData("left", "right")]
    [InlineData("nowhere", "left")]
    [InlineData("left", "nowhere")]
    public void A_release_over_another_place_than_the_press_is_no_tap(string pressAt, string releaseAt)
    {
        Press(Point(pressAt), overUi: false);
        Release(Point(releaseAt));

        Assert.Equal((0, 0), (_left.Taps, _right.Taps));
    }

    /// <summary>
    /// Release reports the pointer as not over the UI, so the flag given at the press alone has to
    /// rule out the tap.
    /// </summary>
    [Fact]
    public void A_press_that_began_on_the_ui_never_reaches_the_collider_under_it()
    {
        Press(Over(_left), overUi: true);
        Release(Over(_left));
        Assert.Equal(0, _left.Taps);

        // The next press, away from the UI, counts again.
        Press(Over(_left), overUi: false);
        Release(Over(_left));
        Assert.Equal(1, _left.Taps);
    }

    [Fact]
    public void A_collider_switched_off_or_destroyed_during_the_press_gets_no_tap()
    {
        Press(Over(_left), overUi: false);
        // The two halves differ in kind: here the collider is only disabled and its handler still
        // exists, while below the whole object is gone.
        _left.GetComponent<SphereCollider>()!.Enabled = false;
        Release(Over(_left));

        Press(Over(_right), overUi: false);
        _right.GameObject.DestroyImmediate();
        Release(Over(_right));

        Assert.Equal((0, 0), (_left.Taps, _right.Taps));
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_tapped()
    {
        // Taken while the camera is still enabled, so the tap lands exactly where it would
        // otherwise have counted.
        var point = Over(_left);
        _camera.Enabled = false;
        _host.Tap(point);
        Assert.Equal(0, _left.Taps);
    }

    private Vector2 Point(string name) => name switch
    {
        "left" => Over(_left),
        "right" => Over(_right),
        _ => Nowhere,
    };

    // Drives one frame's input edge straight into the dispatcher, with the UI flag the UI system would give.
    private void Press(Vector2 screen, bool overUi)
    {
        var world = _host.World;
        world.Input.ReportMousePosition(screen);
        world.Input.ReportMouseButton(0, true);
        // The reports must come before BeginFrame, which makes them this frame's input, and the
        // dispatcher must run after it to see the button go down.
        world.Input.BeginFrame();
        world.Physics.DispatchTaps(overUi);
    }

    /// <summary>
    /// Mirrors Press with the button going up. The position is reported again, so a release can
    /// happen somewhere other than the press.
    /// </summary>
    private void Release(Vector2 screen)
    {
        var world = _host.World;
        world.Input.ReportMousePosition(screen);
        world.Input.ReportMouseButton(0, false);
        world.Input.BeginFrame();
        world.Physics.DispatchTaps(pointerOverUi: false);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static TapCounter Finger(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // Collider and counter go on the same object, since a hit on the collider is passed to the
        // handlers beside it.
        go.AddComponent<SphereCollider>().Radius = 0.8f;
        return go.AddComponent<TapCounter>();
    }

    private sealed class TapCounter : Component, IPointerTapHandler
    {
        public int Taps;

        public void OnPointerTap() => Taps++;
    }
}
