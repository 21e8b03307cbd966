using System.Numerics;

namespace Ringlet.Engine.Raylib;

/// <summary>One directional light plus a sky/ground ambient, shared by every lit draw of a frame.</summary>
public sealed class SceneLighting
{
    /// <summary>Direction towards the sun (need not be normalised).</summary>
    public Vector3 SunDirection { get; set; } = new(-0.35f, 0.85f, 0.45f);

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Ambient from above; also tints the rim light.</summary>
    public Color SkyAmbient { get; set; } = new(0.52f, 0.6f, 0.75f);

    public Color GroundAmbient { get; set; } = new(0.3f, 0.27f, 0.28f);
}
