namespace Ringlet.Engine.UI;

/// <summary>Told when the pointer is pressed over the object; the nearest handler up the hierarchy gets it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
