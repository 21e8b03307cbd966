using System.Numerics;

namespace Ringlet.Engine.Input;

/// <summary>
/// Mouse, keyboard and gamepad state for the current frame. Hosts report presses and releases as they happen;
/// each frame applies at most one transition per button or key, so a press and release that fall
/// between two frames still give a "down" frame and then an "up" frame. One gamepad is read: the first one
/// connected.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private const int KeyCount = 512;
    private const int PadButtonCount = 16;

    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private readonly Queue<(int Code, bool Pressed, Device Device)> _events = new();
    private readonly Queue<char> _pendingChars = new();
    private readonly List<char> _chars = new();
    private readonly List<(int Code, bool Pressed, Device Device)> _deferred = new();
    private Vector2 _pendingMouse;
    private float _pendingScroll;
    private Vector2 _pendingStick;

    private enum Device : byte
    {
        Mouse,
        Key,
        Gamepad,
    }

    /// <summary>Pointer position in screen pixels, origin at the lower-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => _chars;

    /// <summary>Whether a pointer is present (a mouse over the window).</summary>
    public bool MousePresent { get; set; } = true;

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && _mouseUp[button];
    public bool GetKey(Key key) => (uint)key < KeyCount && _keyHeld[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keyDown[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && _keyUp[(int)key];
    public bool GetGamepadButton(GamepadButton button) => (uint)button < PadButtonCount && _padHeld[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < PadButtonCount && _padDown[(int)button];
    public bool GetGamepadButtonUp(GamepadButton button) => (uint)button < PadButtonCount && _padUp[(int)button];

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The gamepad's left stick: x to the right, y up, each from −1 to 1 (NaN and overshoot clamped).</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in _keyDown)
            {
                if (d)
                    return true;
            }
            return false;
        }
    }

    // Host side: report events between frames.
    public void ReportMousePosition(Vector2 screenPosition) => _pendingMouse = screenPosition;
    public void ReportMouseButton(int button, bool pressed) => _events.Enqueue((button, pressed, Device.Mouse));
    public void ReportKey(Key key, bool pressed) => _events.Enqueue(((int)key, pressed, Device.Key));
    public void ReportGamepadButton(GamepadButton button, bool pressed) => _events.Enqueue(((int)button, pressed, Device.Gamepad));

    /// <summary>The left stick's position as the device reads it now.</summary>
    public void ReportGamepadStick(Vector2 stick) => _pendingStick = new Vector2(ClampAxis(stick.X), ClampAxis(stick.Y));

    private static float ClampAxis(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
    public void ReportChar(char c) => _pendingChars.Enqueue(c);
    public void ReportScroll(float delta) => _pendingScroll += delta;

    /// <summary>Applies the reported events to this frame's state.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        GamepadLeftStick = _pendingStick;
        MouseDelta = _pendingMouse - MousePosition;
        MousePosition = _pendingMouse;
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0;
        _chars.Clear();
        while (_pendingChars.Count > 0)
            _chars.Add(_pendingChars.Dequeue());

        _deferred.Clear();
        while (_events.Count > 0)
        {
            var e = _events.Dequeue();
            var (held, down, up) = e.Device switch
            {
                Device.Key => (_keyHeld, _keyDown, _keyUp),
                Device.Gamepad => (_padHeld, _padDown, _padUp),
                _ => (_mouseHeld, _mouseDown, _mouseUp),
            };
            if ((uint)e.Code >= held.Length)
                continue;
            if (down[e.Code] || up[e.Code])
            {
                // One transition per frame; the rest waits for the next frame.
                _deferred.Add(e);
                continue;
            }
            if (e.Pressed && !held[e.Code])
            {
                held[e.Code] = true;
                down[e.Code] = true;
            }
            else if (!e.Pressed && held[e.Code])
            {
                held[e.Code] = false;
                up[e.Code] = true;
            }
        }
        foreach (var e in _deferred)
            _events.Enqueue(e);
    }
}
