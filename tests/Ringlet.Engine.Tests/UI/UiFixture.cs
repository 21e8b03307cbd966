using System.Numerics;

namespace Ringlet.Engine.Tests.UI;

/// <summary>A headless world with a screen of a given size and helpers to lay UI out in canvas units.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(width, height, frameTime: 0.1f);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public UiSystem Ui => World.Ui;

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0) => UiObjects.CreateCanvas(name, sortingOrder);

    /// <summary>An image placed by its lower-left corner and size in its parent's units (anchors at the parent's lower-left).</summary>
    public Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = UiObjects.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return rect.GameObject.AddComponent<Image>();
    }

    public void Hover(float x, float y)
    {
        Host.MoveMouse(new Vector2(x, y));
        Host.Step();
    }

    public void Press(float x, float y)
    {
        Host.MoveMouse(new Vector2(x, y));
        World.Input.ReportMouseButton(0, true);
        Host.Step();
    }

    public void Release(float x, float y)
    {
        Host.MoveMouse(new Vector2(x, y));
        World.Input.ReportMouseButton(0, false);
        Host.Step();
    }

    public void Tap(float x, float y) => Host.Tap(new Vector2(x, y));
}

/// <summary>Writes every pointer event it gets into a shared journal as "name event".</summary>
internal class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler
{
    public List<string> Journal = new();

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name} enter");
    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name} exit");
    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name} down");
    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name} up");
    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name} click");
}

/// <summary>Drag handlers with the positions they were told.</summary>
internal sealed class DragProbe : PointerProbe, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<Vector2> DragPositions = new();

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name} begin-drag");

    public void OnDrag(PointerEventData eventData)
    {
        Journal.Add($"{Name} drag");
        DragPositions.Add(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name} end-drag");
}

/// <summary>Behaves like the game's buttons: ignores clicks while the event system has a selected object, selects itself on click.</summary>
internal sealed class SelectingButton : Component, IPointerClickHandler
{
    public int Clicks;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (World.Ui.EventSystem.CurrentSelected is not null)
            return;
        World.Ui.EventSystem.SetSelectedGameObject(GameObject);
        Clicks++;
    }
}
