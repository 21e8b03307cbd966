using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>A UI element that follows the pointer while it is dragged, when its owner allows it.</summary>
public sealed class UIDragBase : Component, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    public bool IsDragging;

    /// <summary>Set by the owner; every handler does nothing while it is off.</summary>
    public bool CanDrag;

    public Action? OnDragStarted;
    public Action? OnDragFinished;
    public Action? OnDragUpdate;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!CanDrag)
            return;
        IsDragging = true;
        OnDragStarted?.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!CanDrag)
            return;
        IsDragging = false;
        OnDragFinished?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!CanDrag)
            return;
        if (eventData.PointerCurrentRaycast.GameObject?.Transform is not RectTransform over)
            return;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(over, eventData.Position, out var point))
            return;
        Transform.Position = point;
        OnDragUpdate?.Invoke();
    }
}
