namespace Ringlet.Engine.UI;

/// <summary>How an <see cref="Image"/> lays its sprite out on its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (rounded panels and buttons).</summary>
    Sliced = 1,

    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled = 2,
}
