namespace Ringlet.Engine.UI;

/// <summary>Told, on the object that took the press, when the pointer is released (or a drag of another object takes over).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
