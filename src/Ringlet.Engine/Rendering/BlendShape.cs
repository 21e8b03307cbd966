using System.Numerics;

namespace Ringlet.Engine.Rendering;

/// <summary>
/// One named shape key of a mesh: per-vertex offsets of position and normal at full weight (100).
/// </summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }
    public Vector3[] DeltaVertices { get; }

    /// <summary>Null when the shape only moves positions.</summary>
    public Vector3[]? DeltaNormals { get; }
}
