namespace Ringlet.Engine.UI;

/// <summary>How a canvas is placed. Every canvas of this game is drawn over the 3D scene in screen pixels.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
}
