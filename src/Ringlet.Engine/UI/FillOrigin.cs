namespace Ringlet.Engine.UI;

/// <summary>
/// Where a filled <see cref="Image"/> starts. Horizontal fills use <see cref="Left"/> or <see cref="Right"/>
/// (anything else counts as left); vertical fills <see cref="Bottom"/> or <see cref="Top"/> (anything else counts as
/// bottom); radial fills start at the middle of the named edge.
/// </summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}
