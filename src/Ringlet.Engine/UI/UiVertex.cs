using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>A corner of a UI triangle: position in the graphic's local units (y up) and texture coordinates (v down).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
