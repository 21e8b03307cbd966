namespace Ringlet.Engine.Raylib;

/// <summary>
/// Something the window host draws after the world's frame (its 3D pass) and before the Dear ImGui
/// layer: canvases, the immediate-mode GUI, debug drawing. Overlays draw in list order, in window
/// pixels with a top-left origin; ImGui calls are allowed here.
/// </summary>
public interface IWindowOverlay
{
    void Draw(World world, RaylibHost host);

    /// <summary>
    /// Called each frame before the 3D pass, while nothing is drawn into the frame yet: the moment for drawing into
    /// textures of the overlay's own, which mid-frame would make a software renderer finish the frame's work so far.
    /// </summary>
    void BeforeScene(World world, RaylibHost host)
    {
    }
}
