namespace Ringlet.Engine.UI;

/// <summary>Told when the pointer moves onto the object (or one of its children), or presses on it without hovering first.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
