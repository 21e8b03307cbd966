namespace Ringlet.Engine.UI;

/// <summary>What text layout needs to know of a font; the window's renderer gives its TrueType font's metrics.</summary>
public interface IFontMetrics
{
    /// <summary>The pixel size the glyph metrics are given at.</summary>
    float BaseSize { get; }

    /// <summary>Distance between two lines' tops at the base size.</summary>
    float LineHeight { get; }

    /// <summary>The glyph of <paramref name="codepoint"/>, or the font's stand-in for a missing one.</summary>
    FontGlyph GetGlyph(int codepoint);
}
