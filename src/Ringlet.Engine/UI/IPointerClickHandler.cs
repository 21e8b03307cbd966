namespace Ringlet.Engine.UI;

/// <summary>Told when a press and its release both happen over the object (a drag of another object cancels the click).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
