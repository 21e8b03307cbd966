using System.Numerics;
using Ringlet.Engine;

namespace TouchSystem;

/// <summary>One simulated touch made from the left mouse button, so the same listeners work on the desktop.</summary>
public sealed class TouchSimulator : TouchInteractor
{
    private Touch _tempTouch;
    private readonly Touch[] _single = new Touch[1];

    public override int TouchCount => 1;

    /// <summary>A one-element array holding a copy of the simulated touch (reused: no allocation per frame).</summary>
    public override Touch[] Touches
    {
        get
        {
            _single[0] = _tempTouch;
            return _single;
        }
    }

    public override Touch GetTouch(int index) => _tempTouch;

    public override Vector2 GetTouchPosition(int index) => World.Input.MousePosition;

    protected override void Start() => _tempTouch = new Touch { fingerId = 0, phase = TouchPhase.Canceled };

    protected override void Step()
    {
        SimulateMouse();
        base.Step();
    }

    // After every component's per-frame step the simulated touch goes back to cancelled.
    protected override void LateUpdate() => _tempTouch.phase = TouchPhase.Canceled;

    private void SimulateMouse()
    {
        var input = World.Input;
        var mouse = input.MousePosition;
        if (input.GetMouseButtonDown(0))
        {
            _tempTouch.phase = TouchPhase.Began;
            _tempTouch.position = mouse;
            _tempTouch.deltaPosition = Vector2.Zero;
        }
        else if (input.GetMouseButtonUp(0))
        {
            _tempTouch.phase = TouchPhase.Ended;
            _tempTouch.position = mouse;
            _tempTouch.deltaPosition = Vector2.Zero;
        }
        else if (input.GetMouseButton(0))
        {
            _tempTouch.phase = TouchPhase.Moved;
            _tempTouch.deltaPosition = mouse - _tempTouch.position;
            _tempTouch.position = mouse;
        }
    }
}
