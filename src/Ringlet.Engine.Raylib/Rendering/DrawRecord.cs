using System.Numerics;
using System.Runtime.InteropServices;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// What one 3D pass was asked to draw, kept to tell whether the next pass asks for exactly the same: the same meshes
/// (by reference and edit version) with the same materials (by reference and version), transforms and blend
/// weights, in the same order. Allocates nothing once its lists have grown to a frame's size.
/// </summary>
internal sealed class DrawRecord
{
    private readonly List<Entry> _entries = new(128);
    private readonly List<float> _weights = new(64);

    public int Count => _entries.Count;

    public void Clear()
    {
        _entries.Clear();
        _weights.Clear();
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, float[]? blendWeights)
    {
        if (blendWeights is not null)
        {
            foreach (var weight in blendWeights)
                _weights.Add(weight);
        }
        _entries.Add(new Entry(mesh, mesh.Version, material, material.Version, localToWorld, blendWeights?.Length ?? -1));
    }

    public bool SameAs(DrawRecord other) =>
        CollectionsMarshal.AsSpan(_entries).SequenceEqual(CollectionsMarshal.AsSpan(other._entries)) &&
        CollectionsMarshal.AsSpan(_weights).SequenceEqual(CollectionsMarshal.AsSpan(other._weights));

    private readonly record struct Entry(Mesh Mesh, int MeshVersion, Material Material, int MaterialVersion, Matrix4x4 LocalToWorld, int WeightCount);
}
