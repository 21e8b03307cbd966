/*
 * Pins how a mesh tracks edits, blends shapes, validates itself and rebuilds normals. Nearly all
 * tests start from a fresh Strip(), a four-vertex mesh with two blend shapes, so an edit in one
 * case cannot reach another. Posing writes into arrays the caller supplies, sized to the vertex
 * count. Arrays may be assigned one by one and disagree for a while; the mismatch surfaces when
 * Validate or ApplyBlendShapes is called.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.App.Tests;

public sealed class MeshTests
{
    // A two-triangle strip whose first vertex a "lift" shape raises and a "tilt" shape turns.
    private static Mesh Strip()
    {
        var mesh = new Mesh("strip")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        // This shape passes no normal deltas, so it moves vertex 0 without turning its normal.
        mesh.AddBlendShape("lift", [new(0, 0, 2), Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        // At full weight the normal of vertex 1 becomes (0, 0, 1) + (2, 0, -1) = (2, 0, 0),
        // deliberately not unit length, so the tests notice if posing skips normalizing.
        mesh.AddBlendShape("tilt", [Vector3.Zero, new(0, 4, 0), Vector3.Zero, Vector3.Zero],
            [Vector3.Zero, new(2, 0, -1), Vector3.Zero, Vector3.Zero]);
        return mesh;
    }

    [Fact]
    public void Every_edit_changes_the_version_and_vertex_edits_move_the_bounds()
    {
        var mesh = Strip();
        // The set remembers every version so far, so an edit that returns to an earlier number
        // fails as surely as one that changes nothing.
        var seen = new HashSet<int> { mesh.Version };
        void Changed() => Assert.True(seen.Add(mesh.Version), "version did not change");

        // Each extreme sits on a different axis or vertex, so bounds that skip a vertex or mix up
        // axes do not match.
        mesh.Vertices = [new(-1, -2, -3), new(4, 0, 0), new(0, 5, 0), new(0, 0, 6)];
        Changed();
        Assert.Equal(new Vector3(-1, -2, -3), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4, 5, 6), mesh.Bounds.Max);

        // Assigning the same array back still counts as an edit; the setter must not skip it for
        // being equal.
        mesh.Normals = mesh.Normals;
        Changed();
        mesh.Triangles = [0, 2, 1];
        Changed();
        mesh.UV = new Vector2[4];
        Changed();
        mesh.Colors = [Color.White, Color.White, Color.White, Color.White];
        Changed();
        mesh.ClearBlendShapes();
        Changed();

        // In-place edits count once marked.
        mesh.Vertices[0] = new Vector3(-9, 0, 0);
        mesh.MarkModified();
        Changed();
        // Bounds was already read above, so this also proves that marking the mesh replaces the
        // earlier result.
        Assert.Equal(-9, mesh.Bounds.Min.X);
    }

    /// <summary>
    /// Weights are percentages: 25 of "lift" raises vertex 0 by 0.25 * 2 = 0.5, and 50 of "tilt"
    /// moves vertex 1 by 0.5 * 4 = 2. Missing weights and NaN count as zero, and weights beyond the
    /// last shape are ignored.
    /// </summary>
    public static TheoryData<float[], Vector3, Vector3> Weights => new()
    {
        // weights, posed vertex 0, posed vertex 1
        { [], new(0, 0, 0), new(1, 0, 0) },
        { [0f, 0f], new(0, 0, 0), new(1, 0, 0) },
        { [100f], new(0, 0, 2), new(1, 0, 0) },
        { [50f], new(0, 0, 1), new(1, 0, 0) },
        { [25f, 50f], new(0, 0, 0.5f), new(1, 2, 0) },
        { [float.NaN, 100f], new(0, 0, 0), new(1, 4, 0) },
        { [100f, 100f, 100f], new(0, 0, 2), new(1, 4, 0) },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Blend_weights_from_0_to_100_add_that_share_of_each_shape(float[] weights, Vector3 first, Vector3 second)
    {
        var mesh = Strip();
        var positions = new Vector3[4];
        var normals = new Vector3[4];

        mesh.ApplyBlendShapes(weights, positions, normals);

        Assert.Equal(first, positions[0]);
        Assert.Equal(second, positions[1]);
        Assert.Equal(new Vector3(1, 1, 0), positions[2]);
        // Partial weights need normalizing too: half of "tilt" gives (1, 0, 0.5), which is about
        // 1.118 long.
        Assert.All(normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));

        // The source mesh is never changed by posing.
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
    }

    [Fact]
    public void Normal_deltas_turn_the_normal_and_leave_it_unit_length()
    {
        var mesh = Strip();
        var positions = new Vector3[4];
        var normals = new Vector3[4];

        mesh.ApplyBlendShapes([0f, 100f], positions, normals);

        Assert.Equal(Vector3.Normalize(new Vector3(2, 0, 0)), normals[1]);
        Assert.Equal(Vector3.UnitZ, normals[0]);
    }

    [Fact]
    public void Blend_shapes_are_found_by_name()
    {
        var mesh = Strip();
        Assert.Equal(2, mesh.BlendShapeCount);
        Assert.Equal(1, mesh.GetBlendShapeIndex("tilt"));
        Assert.Equal("lift", mesh.GetBlendShapeName(0));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("missing"));
    }

    /// <summary>
    /// Strip() has four vertices, so the arrays of four fit and only the name is wrong in the last
    /// two rows.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadShapes => new()
    {
        { "too few deltas", m => m.AddBlendShape("short", new Vector3[3]) },
        { "too few normal deltas", m => m.AddBlendShape("short normals", new Vector3[4], new Vector3[2]) },
        { "a taken name", m => m.AddBlendShape("lift", new Vector3[4]) },
        { "no name", m => m.AddBlendShape("", new Vector3[4]) },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void Shapes_that_do_not_fit_the_mesh_are_refused(string name, Action<Mesh> add)
    {
        var mesh = Strip();
        // ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => add(mesh));
        // A refused shape must leave nothing behind: the count stays at the two that Strip()
        // added.
        Assert.True(mesh.BlendShapeCount == 2, name);
    }

    /// <summary>
    /// Each row holds an edit and a fragment the error must contain. The last row resizes the
    /// normals along with the vertices, so that the shapes, still four deltas long, are what gets
    /// reported.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, string> Broken => new()
    {
        { "normals", m => m.Normals = new Vector3[3], "3 normals for 4 vertices" },
        { "uv", m => m.UV = new Vector2[5], "5 UVs" },
        { "colours", m => m.Colors = new Color[1], "1 colours" },
        { "index range", m => m.Triangles = [0, 1, 4], "index 4" },
        { "negative index", m => m.Triangles = [0, -1, 2], "index -1" },
        { "partial triangle", m => m.Triangles = [0, 1], "not a multiple of 3" },
        { "shapes after a vertex change", m => { m.Vertices = new Vector3[5]; m.Normals = new Vector3[5]; }, "blend shape 'lift'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Validate_names_what_does_not_fit(string name, Action<Mesh> breakIt, string expected)
    {
        var mesh = Strip();
        // Passing before the edit shows that the later error comes from the edit alone.
        mesh.Validate();
        breakIt(mesh);
        var error = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.True(error.Message.Contains(expected), $"{name}: {error.Message}");
        Assert.Contains("strip", error.Message);
    }

    [Fact]
    public void Posing_a_mesh_whose_shapes_no_longer_fit_fails_clearly()
    {
        var mesh = Strip();
        mesh.Vertices = new Vector3[5];
        mesh.Normals = new Vector3[5];
        // The output arrays match the five new vertices, which leaves the four-delta shapes as the
        // only mismatch.
        var error = Assert.Throws<InvalidOperationException>(() => mesh.ApplyBlendShapes([100f], new Vector3[5], new Vector3[5]));
        Assert.Contains("lift", error.Message);
    }

    [Fact]
    public void Recalculated_normals_follow_the_winding()
    {
        // The edges (1, 0, 0) and (0, 0, -1) have the cross product (0, 1, 0), so this winding
        // faces up.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, -1)], Triangles = [0, 1, 2] };
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
