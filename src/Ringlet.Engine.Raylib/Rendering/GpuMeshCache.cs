using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes. A mesh is uploaded once and again only when its
/// <see cref="Mesh.Version"/> changes, however many objects draw it. A renderer with blend-shape
/// weights gets its own dynamic copy (keyed by its weights array), re-posed on the CPU when the
/// weights change.
/// <para>
/// Usage (inside a 3D pass, with a raylib material whose shader is ours):
/// <c>Raylib.DrawMesh(cache.Get(mesh), material, transposedWorld)</c>, or
/// <c>cache.GetBlended(mesh, renderer.Weights)</c> for a renderer with blend shapes. Call
/// <see cref="Release"/> / <see cref="ReleaseBlended"/> when a mesh or renderer goes away; the cache
/// frees everything on <see cref="Dispose"/>, which must run before the window closes.
/// <see cref="SceneRenderer"/> owns one and does all of this.
/// </para>
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>raylib draws with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly Dictionary<Mesh, Entry> _shared = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<float[], BlendedEntry> _blended = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of uploads done so far (first uploads and re-uploads).</summary>
    public int UploadCount { get; private set; }

    /// <summary>Number of CPU blend-shape posings done so far.</summary>
    public int BlendCount { get; private set; }

    public int SharedCount => _shared.Count;

    public int BlendedCount => _blended.Count;

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it if new or changed.</summary>
    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        if (!_shared.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Gpu = Upload(mesh, dynamic: false), Version = mesh.Version };
            _shared.Add(mesh, entry);
        }
        else if (entry.Version != mesh.Version)
        {
            Rl.UnloadMesh(entry.Gpu);
            entry.Gpu = Upload(mesh, dynamic: false);
            entry.Version = mesh.Version;
        }

        return entry.Gpu;
    }

    /// <summary>
    /// The GPU mesh of one renderer posed with its blend-shape <paramref name="weights"/> (0..100 each).
    /// The array is the renderer's identity here: pass the same array every frame.
    /// </summary>
    public Raylib_cs.Mesh GetBlended(Mesh mesh, float[] weights)
    {
        if (!_blended.TryGetValue(weights, out var entry))
        {
            entry = new BlendedEntry();
            _blended.Add(weights, entry);
        }

        if (entry.Source != mesh || entry.Version != mesh.Version || entry.Gpu.VaoId == 0)
        {
            if (entry.Gpu.VaoId != 0)
            {
                Rl.UnloadMesh(entry.Gpu);
            }

            entry.Gpu = Upload(mesh, dynamic: true);
            entry.Source = mesh;
            entry.Version = mesh.Version;
            entry.Positions = new Vector3[mesh.VertexCount];
            entry.Normals = new Vector3[mesh.VertexCount];
            entry.LastWeights = new float[weights.Length];
            entry.Posed = false;
        }

        if (!entry.Posed || !SameWeights(entry.LastWeights, weights))
        {
            Pose(entry, weights);
        }

        return entry.Gpu;
    }

    /// <summary>Frees the GPU copy of a mesh no longer drawn.</summary>
    public void Release(Mesh mesh)
    {
        if (_shared.Remove(mesh, out var entry))
        {
            Rl.UnloadMesh(entry.Gpu);
        }
    }

    /// <summary>Frees the posed copy of a renderer that went away.</summary>
    public void ReleaseBlended(float[] weights)
    {
        if (_blended.Remove(weights, out var entry) && entry.Gpu.VaoId != 0)
        {
            Rl.UnloadMesh(entry.Gpu);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _shared.Values)
        {
            Rl.UnloadMesh(entry.Gpu);
        }

        foreach (var entry in _blended.Values)
        {
            if (entry.Gpu.VaoId != 0)
            {
                Rl.UnloadMesh(entry.Gpu);
            }
        }

        _shared.Clear();
        _blended.Clear();
    }

    private void Pose(BlendedEntry entry, float[] weights)
    {
        var mesh = entry.Source!;
        mesh.ApplyBlendShapes(weights, entry.Positions, entry.Normals);
        var gpu = entry.Gpu;
        var n = mesh.VertexCount;
        entry.Positions.AsSpan(0, n).CopyTo(new Span<Vector3>(gpu.Vertices, n));
        entry.Normals.AsSpan(0, n).CopyTo(new Span<Vector3>(gpu.Normals, n));
        Rl.UpdateMeshBuffer(gpu, Raylib_cs.Mesh.VboIdIndexVertices, gpu.Vertices, n * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(gpu, Raylib_cs.Mesh.VboIdIndexNormals, gpu.Normals, n * sizeof(Vector3), 0);
        if (entry.LastWeights.Length != weights.Length)
        {
            entry.LastWeights = new float[weights.Length];
        }

        weights.AsSpan().CopyTo(entry.LastWeights);
        entry.Posed = true;
        BlendCount++;
    }

    private static bool SameWeights(float[] last, float[] current) => last.AsSpan().SequenceEqual(current);

    private Raylib_cs.Mesh Upload(Mesh mesh, bool dynamic)
    {
        mesh.Validate();
        if (mesh.VertexCount > MaxVertices)
        {
            throw new InvalidOperationException(
                $"mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {MaxVertices} can be drawn");
        }

        var vertexCount = mesh.VertexCount;
        var gpu = new Raylib_cs.Mesh(vertexCount, mesh.Triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(new Span<Vector3>(gpu.Vertices, vertexCount));
        mesh.Normals.AsSpan().CopyTo(new Span<Vector3>(gpu.Normals, vertexCount));
        if (mesh.UV.Length == vertexCount)
        {
            mesh.UV.AsSpan().CopyTo(new Span<Vector2>(gpu.TexCoords, vertexCount));
        }

        if (mesh.Colors is { } colors)
        {
            gpu.AllocColors();
            for (var i = 0; i < vertexCount; i++)
            {
                var c = colors[i].ToRaylib();
                gpu.Colors[i * 4] = c.R;
                gpu.Colors[i * 4 + 1] = c.G;
                gpu.Colors[i * 4 + 2] = c.B;
                gpu.Colors[i * 4 + 3] = c.A;
            }
        }

        var triangles = mesh.Triangles;
        for (var i = 0; i < triangles.Length; i++)
        {
            gpu.Indices[i] = (ushort)triangles[i];
        }

        Rl.UploadMesh(ref gpu, dynamic);
        UploadCount++;
        return gpu;
    }

    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
    }

    private sealed class BlendedEntry
    {
        public Raylib_cs.Mesh Gpu;
        public Mesh? Source;
        public int Version;
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public float[] LastWeights = [];
        public bool Posed;
    }
}
