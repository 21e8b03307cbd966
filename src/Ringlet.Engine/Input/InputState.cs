using System.Numerics;

namespace Ringlet.Engine.Input;

/// <summary>
/// Mouse and keyboard state for the current frame. Hosts report presses and releases as they happen;
/// each frame applies at most one transition per button or key, so a press and release that fall
/// between two frames still give a "down" frame and then an "up" frame.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private const int KeyCount = 512;

    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly Queue<(int Code, bool Pressed, bool IsKey)> _events = new();
    private readonly Queue<char> _pendingChars = new();
    private readonly List<char> _chars = new();
    private readonly List<(int Code, bool Pressed, bool IsKey)> _deferred = new();
    private Vector2 _pendingMouse;
    private float _pendingScroll;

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
    public void ReportMouseButton(int button, bool pressed) => _events.Enqueue((button, pressed, false));
    public void ReportKey(Key key, bool pressed) => _events.Enqueue(((int)key, pressed, true));
    public void ReportChar(char c) => _pendingChars.Enqueue(c);
    public void ReportScroll(float delta) => _pendingScroll += delta;

    /// <summary>Applies the reported events to this frame's state.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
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
            var held = e.IsKey ? _keyHeld : _mouseHeld;
            var down = e.IsKey ? _keyDown : _mouseDown;
            var up = e.IsKey ? _keyUp : _mouseUp;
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
