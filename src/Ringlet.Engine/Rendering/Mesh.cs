/*
 * Holds indexed triangle geometry with optional blend shapes, poses it on the CPU and checks that
 * its parts agree. The property setters keep the array they are given without comparing its length
 * with the others, so geometry can be assigned piece by piece; Validate checks the whole set once
 * it is complete. AddBlendShape does compare, against the vertices present at that moment, so
 * vertices have to come first. ApplyBlendShapes combines the rest arrays and the shape deltas into
 * buffers of the caller and leaves the mesh, and so Version, unchanged.
 */
using System.Numerics;

namespace Ringlet.Engine.Rendering;

/// <summary>
/// Triangle mesh data shared by reference between renderers. Assigning an array (or calling
/// <see cref="MarkModified"/> after editing one in place) bumps <see cref="Version"/>, which tells
/// the backend to upload it again. Front faces wind counter-clockwise in a right-handed frame.
/// </summary>
public sealed class Mesh : IAsset
{
    /// <summary>
    /// A shape's position in this list is its public index and pairs it with the weight at the same
    /// position in ApplyBlendShapes. Shapes are added at the end or cleared together, so an index
    /// holds until ClearBlendShapes.
    /// </summary>
    private readonly List<BlendShape> _blendShapes = [];
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private int[] _triangles = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Changes whenever the geometry or the blend shapes change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Derived from the vertices. A value set by hand lasts until the next Vertices assignment,
    /// MarkModified or RecalculateBounds call replaces it.
    /// </summary>
    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// The getter hands out the stored array itself, so element writes take effect here at once,
    /// while Bounds stays stale until MarkModified.
    /// </summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? throw new ArgumentNullException(nameof(value));
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    public Vector2[] UV
    {
        get => _uv;
        set
        {
            _uv = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Optional per-vertex colours (multiplied with the material colour); null when unused.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>Call after editing one of the arrays in place.</summary>
    public void MarkModified()
    {
        // Nothing records which array was edited, so the bounds are recomputed even if only
        // normals or colours changed.
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Covers every vertex, whether or not a triangle uses it. Version is not raised here; the
    /// callers in this class do that themselves.
    /// </summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        // Starting from the first vertex keeps the origin out of the box: vertices at x = 2 and x
        // = 5 give 2 to 5, not 0 to 5. The early return above guarantees that there is a first
        // vertex.
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles, weighted by face area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        // Stops before an incomplete last triple: with 7 indices, t takes 0 and 3 and the seventh
        // index is ignored.
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Left unnormalised because the length of the cross product is twice the triangle's
            // area, which supplies the weighting. Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1),
            // pointing at a viewer who sees them counter-clockwise.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            // The sum is zero for a vertex that no triangle uses or whose faces cancel out.
            // Normalising it would give NaN, so it gets +Y.
            normals[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        Normals = normals;
    }

    /// <summary>
    /// Deltas are offsets from the rest pose in vertex order; without normal deltas a shape moves
    /// positions only. The checks run before the list changes, so a rejected shape leaves the mesh
    /// as it was.
    /// </summary>
    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (GetBlendShapeIndex(name) >= 0)
        {
            throw new ArgumentException($"mesh '{Name}' already has a blend shape named '{name}'", nameof(name));
        }

        if (deltaVertices.Length != _vertices.Length)
        {
            throw new ArgumentException(
                $"blend shape '{name}' has {deltaVertices.Length} position deltas for {_vertices.Length} vertices",
                nameof(deltaVertices));
        }

        if (deltaNormals is not null && deltaNormals.Length != _vertices.Length)
        {
            throw new ArgumentException(
                $"blend shape '{name}' has {deltaNormals.Length} normal deltas for {_vertices.Length} vertices",
                nameof(deltaNormals));
        }

        _blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));
        Version++;
    }

    public BlendShape GetBlendShape(int index) => _blendShapes[index];

    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    /// <summary>The index of the named shape, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Version++;
    }

    /// <summary>
    /// Writes the posed positions and normals for the given weights (0 = rest, 100 = the full shape;
    /// missing weights count as 0). Normals are renormalised. Allocates nothing.
    /// </summary>
    public void ApplyBlendShapes(ReadOnlySpan<float> weights, Span<Vector3> positions, Span<Vector3> normals)
    {
        // Larger buffers are accepted, and elements past the vertex count stay untouched.
        if (positions.Length < _vertices.Length || normals.Length < _vertices.Length)
        {
            throw new ArgumentException($"mesh '{Name}' needs room for {_vertices.Length} vertices");
        }

        if (_normals.Length != _vertices.Length)
        {
            throw new InvalidOperationException(
                $"mesh '{Name}' has {_normals.Length} normals for {_vertices.Length} vertices");
        }

        _vertices.AsSpan().CopyTo(positions);
        _normals.AsSpan().CopyTo(normals);
        var anyNormalDelta = false;
        // Surplus weights are ignored, and shapes beyond the last weight stay at rest.
        var count = Math.Min(weights.Length, _blendShapes.Count);
        for (var s = 0; s < count; s++)
        {
            // Weights are not clamped: with a delta of (0, 2, 0), 50 adds (0, 1, 0), 150 adds (0,
            // 3, 0) and a negative weight moves the other way. NaN is skipped like zero, since it
            // would spread to every position.
            var w = weights[s] / 100f;
            if (w == 0f || float.IsNaN(w))
            {
                continue;
            }

            var shape = _blendShapes[s];
            var dv = shape.DeltaVertices;
            // Vertices may have been replaced since the shape was added, so the length is checked
            // again. The rest pose is already written by now, so the buffers hold partial results
            // when this throws.
            if (dv.Length != _vertices.Length)
            {
                throw new InvalidOperationException(
                    $"blend shape '{shape.Name}' of mesh '{Name}' no longer matches its {_vertices.Length} vertices");
            }

            for (var i = 0; i < _vertices.Length; i++)
            {
                positions[i] += dv[i] * w;
            }

            if (shape.DeltaNormals is { } dn)
            {
                anyNormalDelta = true;
                for (var i = 0; i < _vertices.Length; i++)
                {
                    normals[i] += dn[i] * w;
                }
            }
        }

        // Without normal deltas the buffer still holds the rest normals exactly as stored, so the
        // square roots are saved.
        if (!anyNormalDelta)
        {
            return;
        }

        for (var i = 0; i < _vertices.Length; i++)
        {
            var n = normals[i];
            if (n.LengthSquared() > 0f)
            {
                normals[i] = Vector3.Normalize(n);
            }
        }
    }

    /// <summary>Throws with a clear message when the arrays do not fit together.</summary>
    public void Validate()
    {
        var n = _vertices.Length;
        if (_normals.Length != n)
        {
            throw new InvalidOperationException($"mesh '{Name}' has {_normals.Length} normals for {n} vertices");
        }

        // UVs are left out with an empty array, colours with null: an empty colour array fails
        // once the mesh has vertices.
        if (_uv.Length != 0 && _uv.Length != n)
        {
            throw new InvalidOperationException($"mesh '{Name}' has {_uv.Length} UVs for {n} vertices");
        }

        if (_colors is not null && _colors.Length != n)
        {
            throw new InvalidOperationException($"mesh '{Name}' has {_colors.Length} colours for {n} vertices");
        }

        if (_triangles.Length % 3 != 0)
        {
            throw new InvalidOperationException(
                $"mesh '{Name}' has {_triangles.Length} triangle indices, not a multiple of 3");
        }

        foreach (var index in _triangles)
        {
            // The casts fold both range checks into one: -1 becomes 4294967295, which is above any
            // possible vertex count.
            if ((uint)index >= (uint)n)
            {
                throw new InvalidOperationException($"mesh '{Name}' has index {index} outside its {n} vertices");
            }
        }

        foreach (var shape in _blendShapes)
        {
            if (shape.DeltaVertices.Length != n || (shape.DeltaNormals is { } dn && dn.Length != n))
            {
                throw new InvalidOperationException(
                    $"blend shape '{shape.Name}' of mesh '{Name}' no longer matches its {n} vertices");
            }
        }
    }
}
