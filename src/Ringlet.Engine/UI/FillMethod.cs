namespace Ringlet.Engine.UI;

/// <summary>How a filled <see cref="Image"/> grows with its fill amount.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A sweep around the centre; the angle grows linearly with the fill amount.</summary>
    Radial360 = 2,
}
