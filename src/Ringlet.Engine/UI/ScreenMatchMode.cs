namespace Ringlet.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> that scales with the screen weighs the screen's width and height.</summary>
public enum ScreenMatchMode
{
    /// <summary>A blend of the width and height ratios (<see cref="CanvasScaler.MatchWidthOrHeight"/>), in log space.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The smaller ratio: the whole reference fits the screen, and the canvas is larger along the other side.</summary>
    Expand = 1,

    /// <summary>The larger ratio: the canvas is at most the reference along either side (the reference may be cut).</summary>
    Shrink = 2,
}
