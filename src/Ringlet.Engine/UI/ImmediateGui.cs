using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// The immediate-mode GUI: boxes, labels and buttons placed in screen pixels with the origin at the top-left and y
/// growing downwards. Each frame's calls are recorded in <see cref="Commands"/>, which the window draws after the
/// canvases. A button reports a click in the frame the pointer is released over it after being pressed over it;
/// without a window, <see cref="Click"/> presses a button by its text.
/// </summary>
public sealed class ImmediateGui
{
    private readonly World _world;
    private readonly List<GuiCommand> _commands = new();
    private readonly List<string> _scriptedClicks = new();
    private readonly List<string> _clicksForThisPass = new();
    private Vector2 _pointer;
    private bool _pressed;
    private bool _released;
    private bool _held;
    private bool _pressTaken;
    private int _buttonIndex;
    private int _hotButton = -1;

    internal ImmediateGui(World world) => _world = world;

    /// <summary>What was drawn in the last pass, in call order.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Screen size in pixels.</summary>
    public int ScreenWidth => _world.Platform.ScreenWidth;

    public int ScreenHeight => _world.Platform.ScreenHeight;

    /// <summary>The pointer in GUI coordinates (top-left origin).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>An empty panel.</summary>
    public void Box(Rect rect) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, "", 0, Color.White, TextAnchor.UpperLeft, false, false));

    /// <summary>Text in a rectangle, wrapped at its width.</summary>
    public void Label(Rect rect, string text, int fontSize, Color color, TextAnchor alignment) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? "", Math.Max(1, fontSize), color, alignment, false, false));

    /// <summary>The name of the button that has the keyboard focus (drawn as hovered); none when the focus is elsewhere.</summary>
    public string? FocusedName { get; set; }

    /// <summary>A push button; true in the frame it is clicked. A <paramref name="name"/> lets scripts and the keyboard find it.</summary>
    public bool Button(Rect rect, string text, int fontSize, string? name = null)
    {
        text ??= "";
        var id = _buttonIndex++;
        var inside = rect.Contains(_pointer);
        if (_pressed && inside && !_pressTaken)
        {
            _hotButton = id;
            _pressTaken = true;
        }

        var clicked = _released && _hotButton == id && inside;
        var scripted = _clicksForThisPass.IndexOf(text);
        if (scripted >= 0)
        {
            _clicksForThisPass.RemoveAt(scripted);
            clicked = true;
        }

        var focused = name is not null && name == FocusedName;
        _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text, Math.Max(1, fontSize), Color.White, TextAnchor.MiddleCenter,
            inside || focused, _held && _hotButton == id, name));
        return clicked;
    }

    /// <summary>
    /// Presses the button labelled <paramref name="text"/> in the next pass (for tests and scripted play).
    /// False when the last pass drew no such button.
    /// </summary>
    public bool Click(string text)
    {
        if (!HasButton(text))
            return false;
        _scriptedClicks.Add(text);
        return true;
    }

    /// <summary>Whether the last pass drew a button labelled <paramref name="text"/>.</summary>
    public bool HasButton(string text)
    {
        foreach (var c in _commands)
        {
            if (c.Kind == GuiCommandKind.Button && c.Text == text)
                return true;
        }
        return false;
    }

    /// <summary>Whether a box or button of the last pass covers a screen point (origin lower-left).</summary>
    public bool Covers(Vector2 screenPoint)
    {
        var p = new Vector2(screenPoint.X, ScreenHeight - screenPoint.Y);
        foreach (var c in _commands)
        {
            if (c.Kind != GuiCommandKind.Label && c.Rect.Contains(p))
                return true;
        }
        return false;
    }

    internal void BeginPass()
    {
        var input = _world.Input;
        var mouse = input.MousePosition;
        _pointer = new Vector2(mouse.X, ScreenHeight - mouse.Y);
        _pressed = input.GetMouseButtonDown(0);
        _released = input.GetMouseButtonUp(0);
        _held = input.GetMouseButton(0);
        _pressTaken = false;
        _buttonIndex = 0;
        _commands.Clear();
        _clicksForThisPass.Clear();
        _clicksForThisPass.AddRange(_scriptedClicks);
        _scriptedClicks.Clear();
    }

    internal void EndPass()
    {
        if (_released || !_held)
            _hotButton = -1;
        _clicksForThisPass.Clear(); // a click on a button that is gone is dropped
    }
}
