namespace Ringlet.Engine.Raylib;

/// <summary>
/// Something drawn over the 3D scene each frame (canvases, immediate-mode overlays). The world renderer
/// calls its overlays after the 3D pass, lowest <see cref="OverlayOrder"/> first.
/// </summary>
public interface IOverlayDrawer
{
    /// <summary>Lower draws first (further back); equal orders keep the order they were added in.</summary>
    int OverlayOrder { get; }

    void DrawOverlay(World world);
}
