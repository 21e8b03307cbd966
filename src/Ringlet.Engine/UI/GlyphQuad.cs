using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>A laid-out glyph in a text's local units (y up): lower-left and upper-right corners, and texture coordinates.</summary>
public readonly record struct GlyphQuad(Vector2 Min, Vector2 Max, Vector2 UvTopLeft, Vector2 UvBottomRight);
