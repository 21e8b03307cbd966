using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Tools.Showcase;

/// <summary>
/// Click logic for an immediate-mode button: a click is a press that began on the button and was
/// released on it. A press that starts elsewhere, or while something else owns the pointer, never
/// counts, even if it is released over the button.
/// </summary>
public sealed class PressButton
{
    private bool _wasDown;

    /// <summary>Window pixels, top-left origin.</summary>
    public Rect Bounds { get; set; }

    public bool Hovered { get; private set; }

    /// <summary>True while a press that began on the button is held.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Feed one frame of pointer state; returns true on the frame the click completes.</summary>
    /// <param name="blocked">The pointer belongs to something drawn on top (an ImGui window).</param>
    public bool Update(Vector2 pointer, bool down, bool blocked = false)
    {
        var inside = Bounds.Contains(pointer);
        Hovered = inside && !blocked;
        var clicked = false;
        if (down && !_wasDown)
        {
            Pressed = Hovered;
        }
        else if (!down && _wasDown)
        {
            clicked = Pressed && inside;
            Pressed = false;
        }

        _wasDown = down;
        return clicked;
    }
}
