namespace Ringlet.Engine.UI;

/// <summary>Told every frame the pointer moves while dragging the object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
