/*
 * Gathers geometry in growing lists that Build copies into a mesh. Add puts one entry in each of
 * the three vertex lists, so a vertex's position, normal and colour share an index, which it
 * returns for use in Triangle. Append sends another mesh's vertices through Add as well.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>Collects vertices (position, normal, optional colour) and triangles, then makes a <see cref="Mesh"/>.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _positions.Count;

    public IReadOnlyList<Vector3> Positions => _positions;

    public int Add(Vector3 position, Vector3 normal) => Add(position, normal, Color.White);

    public int Add(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Appends another mesh's geometry, moved by <paramref name="transform"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color color)
    {
        // Taken before the loop adds vertices, because the other mesh's indices count from its own
        // start: with 10 vertices already here, its index 2 becomes 12.
        var first = _positions.Count;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], transform);
            // Normalizing a zero-length normal would give NaN, so +Y takes its place.
            Add(Vector3.Transform(vertices[i], transform), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, color);
        }
        foreach (var index in mesh.Triangles)
            _triangles.Add(first + index);
    }

    /// <summary>The mesh; with <paramref name="withColors"/> the per-vertex colours are kept.</summary>
    public Mesh Build(string name, bool withColors = false)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        // Add records a colour for each vertex regardless; without the flag they are left out
        // here.
        if (withColors)
            mesh.Colors = _colors.ToArray();
        mesh.Validate();
        return mesh;
    }
}
