namespace Ringlet.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks its canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor (<see cref="CanvasScaler.ConstantScaleFactor"/>).</summary>
    ConstantPixelSize = 0,

    /// <summary>Scales a layout authored for the reference resolution to the screen.</summary>
    ScaleWithScreenSize = 1,
}
