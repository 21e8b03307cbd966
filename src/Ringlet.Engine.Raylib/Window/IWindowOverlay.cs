namespace Ringlet.Engine.Raylib;

/// <summary>
/// Something the window host draws after the world's frame (its 3D pass) and before the Dear ImGui
/// layer: canvases, the immediate-mode GUI, debug drawing. Overlays draw in list order, in window
/// pixels with a top-left origin; ImGui calls are allowed here.
/// </summary>
public interface IWindowOverlay
{
    void Draw(World world, RaylibHost host);
}
