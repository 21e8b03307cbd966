namespace Ringlet.Engine.UI;

/// <summary>Told when the object becomes the event system's selected object. A press on it keeps it selected.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
