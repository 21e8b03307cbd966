using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// The pointer as the UI event system sees it, handed to every pointer handler. Positions are screen pixels with
/// the origin at the lower-left corner. One instance lives for the whole run: copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    private readonly List<GameObject> _hovered = new();

    /// <summary>The mouse button (0 = left).</summary>
    public int Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>
    /// The camera of the canvas pressed on. Every canvas is a screen-space overlay, so there is none: world points
    /// on a rectangle are screen pixels.
    /// </summary>
    public Component? PressEventCamera => null;

    public Component? EnterEventCamera => null;

    /// <summary>What lies under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>What lay under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The object the pointer is over, as told by the last enter.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the current press (its down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when pressed, whether it handles presses or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that will be (or is being) dragged.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still true while a release over the pressed object would count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether the drag starts only past the event system's threshold (a handler may clear it at the press).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object (a double click is 2).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>The objects that got an enter and no exit yet, innermost first.</summary>
    public IReadOnlyList<GameObject> Hovered => _hovered;

    internal List<GameObject> HoveredList => _hovered;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
}
