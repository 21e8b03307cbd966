using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// One glyph of a font at the font's base size, in pixels: pen advance, the offset from the pen at the top of the
/// line to the glyph's top-left corner (y down), the glyph's size, and its texture coordinates (v down).
/// </summary>
public readonly record struct FontGlyph(float Advance, Vector2 Offset, Vector2 Size, Vector2 UvTopLeft, Vector2 UvBottomRight);
