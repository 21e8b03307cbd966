using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// Canvases, the UI event system and the immediate-mode GUI hook of a world. Each frame, before the scene's taps,
/// it lays the canvases out, lists their graphics in drawing order and delivers the pointer to them; after the
/// late updates it runs the immediate-mode GUI pass (see <see cref="World.Tick"/>).
/// </summary>
public sealed partial class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UiDrawItem> _drawItems = new();
    private long _nextRegistration;

    internal UiSystem(World world)
    {
        _world = world;
        EventSystem = new EventSystem(this);
        Gui = new ImmediateGui(world);
    }

    public World World => _world;

    /// <summary>The selected object and drag settings.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>The immediate-mode GUI and what it drew in the last pass.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>The pointer as the handlers see it.</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>True when this frame's pointer is over (or captured by) a UI element that blocks the scene.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics of the last <see cref="PrepareDrawList"/>, first drawn first.</summary>
    public IReadOnlyList<UiDrawItem> DrawItems => _drawItems;

    /// <summary>Pointer enter, exit, click and drag dispatch for this frame.</summary>
    internal void DispatchPointer() => DispatchPointerEvents();

    partial void DispatchPointerEvents();

    internal void RegisterCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        canvas.RegistrationOrder = _nextRegistration++;
        _canvases.Add(canvas);
    }

    internal void UnregisterCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Lays out every enabled root canvas against the screen and lists their graphics in drawing order: canvases by
    /// sorting order (equal orders in the order they were enabled), inside a canvas parents before children and
    /// earlier siblings first. Renderers call it before drawing.
    /// </summary>
    public IReadOnlyList<UiDrawItem> PrepareDrawList()
    {
        _drawItems.Clear();
        _roots.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.RefreshRootFlag();
            if (canvas.IsActiveAndEnabled && canvas.Transform is RectTransform { IsCanvasRoot: true })
                InsertSorted(canvas);
        }

        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            var rect = (RectTransform)root.Transform;
            root.DriveRoot(rect);
            Visit(rect, root, 1f, true);
        }

        return _drawItems;
    }

    /// <summary>The topmost raycast target under a screen point, from the last <see cref="PrepareDrawList"/>.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        for (var i = _drawItems.Count - 1; i >= 0; i--)
        {
            var item = _drawItems[i];
            var graphic = item.Graphic;
            if (!item.BlocksRaycasts || !graphic.RaycastTarget || graphic.IsDestroyed || !graphic.IsActiveAndEnabled)
                continue;
            if (!graphic.Raycast(screenPoint))
                continue;
            RectTransformUtility.ScreenPointToWorldPointInRectangle(graphic.RectTransform, screenPoint, out var world);
            return new RaycastResult(graphic.GameObject, graphic, item.Canvas, world);
        }

        return default;
    }

    private void InsertSorted(Canvas canvas)
    {
        var i = _roots.Count;
        while (i > 0 && Before(canvas, _roots[i - 1]))
            i--;
        _roots.Insert(i, canvas);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.RegistrationOrder < b.RegistrationOrder);

    private void Visit(Transform t, Canvas canvas, float alpha, bool blocks)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        if (t is RectTransform rect && !rect.IsCanvasRoot)
            rect.EnsureLayoutFromParent();

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when nested != canvas && (!nested.Enabled || nested.IsDestroyed):
                    return; // a disabled inner canvas hides its subtree
                case CanvasGroup { Enabled: true, IsDestroyed: false } group:
                    if (group.IgnoreParentGroups)
                    {
                        alpha = group.Alpha;
                        blocks = group.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= group.Alpha;
                        blocks &= group.BlocksRaycasts;
                    }
                    break;
            }
        }

        if (t is RectTransform)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                    _drawItems.Add(new UiDrawItem(graphic, canvas, alpha, blocks));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), canvas, alpha, blocks);
    }
}
