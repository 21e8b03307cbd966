namespace Ringlet.Engine.UI;

/// <summary>
/// A component that draws simple overlays each frame with <see cref="ImmediateGui"/> (top-left origin, y down,
/// pixels), after the canvases. Called once a frame for every enabled one on an active object of a loaded scene.
/// </summary>
public interface IImmediateGui
{
    void OnGui(ImmediateGui gui);
}
