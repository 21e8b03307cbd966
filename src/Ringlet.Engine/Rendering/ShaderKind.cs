namespace Ringlet.Engine.Rendering;

/// <summary>The few looks the game draws with; each backend has one shader program per kind.</summary>
public enum ShaderKind
{
    LitOpaque,
    LitTransparent,
    Unlit,
    SkyGradient,
}
