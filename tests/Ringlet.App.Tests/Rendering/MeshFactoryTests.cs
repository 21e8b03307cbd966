/*
 * Checks the generated primitive meshes by geometry instead of comparing stored vertex lists.
 * Theory tables pair a name, used in failure messages, with a lambda that builds the mesh or makes
 * the refused call only when the test runs. One theory integrates the signed volume of closed
 * shapes, another compares normals with winding triangle by triangle, and the facts pin exact
 * bounds and the default torus's vertex and index counts. The last theory expects impossible sizes
 * to throw.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.App.Tests;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Expected volumes come from the exact solids. The capsule's height includes its caps: height
    /// 2 with radius 0.5 leaves a cylinder of length 1 plus one whole sphere. The fully rounded box
    /// asks for radius 5 on a unit cube and must come out as a sphere of radius 0.5, so an
    /// oversized radius is limited to half the side.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, double> ClosedShapes => new()
    {
        // name, mesh, expected enclosed volume (negative: the surface faces inward)
        { "sphere", () => MeshFactory.Sphere(0.5f), 4.0 / 3.0 * Math.PI * 0.125 },
        { "torus", () => MeshFactory.Torus(0.5f, 0.125f), 2 * Math.PI * Math.PI * 0.5 * 0.125 * 0.125 },
        { "cylinder", () => MeshFactory.Cylinder(0.5f, 2f), Math.PI * 0.25 * 2 },
        { "capsule", () => MeshFactory.Capsule(0.5f, 2f), Math.PI * 0.25 * 1 + 4.0 / 3.0 * Math.PI * 0.125 },
        { "rounded box", () => MeshFactory.RoundedBox(new Vector3(2f, 1f, 1.5f), 0.2f), RoundedBoxVolume(2f, 1f, 1.5f, 0.2f) },
        { "sharp box", () => MeshFactory.RoundedBox(new Vector3(2f, 1f, 1.5f), 0f), 3.0 },
        { "fully rounded box", () => MeshFactory.RoundedBox(new Vector3(1f, 1f, 1f), 5f), 4.0 / 3.0 * Math.PI * 0.125 },
        { "sky dome", () => MeshFactory.SkyDome(50f), -4.0 / 3.0 * Math.PI * 125000 },
    };

    // The signed volume of a closed mesh (divergence theorem) is positive only if every face winds
    // counter-clockwise seen from outside, and matches the shape only if the surface is closed.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_outward_and_enclose_their_volume(string name, Func<Mesh> make, double expected)
    {
        // Validating first reports a bad index or a partial triangle by name, before the loop
        // below reads the arrays with it.
        var mesh = make();
        mesh.Validate();
        var volume = 0.0;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // Each triangle adds the signed volume of the tetrahedron it forms with the origin;
            // the parts outside a closed surface cancel out.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        // A fully reversed winding gives the right size with the opposite sign, so it gets its own
        // message before the size is compared.
        Assert.True(Math.Sign(volume) == Math.Sign(expected), $"{name}: volume {volume} has the wrong sign");
        // Flat facets cut inside the curved surface, hence the 6% margin: the sphere of 0.5236 may
        // be off by about 0.031.
        Assert.True(Math.Abs(volume - expected) < Math.Abs(expected) * 0.06, $"{name}: volume {volume}, expected about {expected}");
    }

    /// <summary>
    /// The quad appears here and not among the closed shapes because it encloses no volume.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> AllShapes => new()
    {
        { "sphere", () => MeshFactory.Sphere() },
        { "torus", () => MeshFactory.Torus() },
        { "cylinder", () => MeshFactory.Cylinder() },
        { "capsule", () => MeshFactory.Capsule() },
        { "rounded box", () => MeshFactory.RoundedBox(new Vector3(1f, 2f, 3f), 0.3f) },
        { "quad", () => MeshFactory.Quad(2f, 1f) },
        { "sky dome", () => MeshFactory.SkyDome() },
    };

    // Lighting reads the normals, culling the winding: the two must agree on every triangle.
    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Normals_are_unit_length_and_agree_with_each_triangles_front(string name, Func<Mesh> make)
    {
        var mesh = make();
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area, so a near-zero length means collapsed
            // corners.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {i / 3} is degenerate");
            var normals = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{name}: triangle {i / 3} faces against its normals");
        }
    }

    [Fact]
    public void Shapes_sit_on_the_origin_along_y_with_their_stated_size()
    {
        // Bounds takes a centre and half sizes: the torus reaches 0.5 + 0.125 = 0.625 along x and
        // z, but only the tube radius 0.125 along y.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.625f, 0.125f, 0.625f)), Round(MeshFactory.Torus(0.5f, 0.125f).Bounds));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f)), Round(MeshFactory.Capsule(0.5f, 2f).Bounds));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.3f, 1.5f, 0.3f)), Round(MeshFactory.Cylinder(0.3f, 3f).Bounds));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(1f, 0.25f, 0.5f)), Round(MeshFactory.RoundedBox(new Vector3(2f, 0.5f, 1f), 0.1f).Bounds));
        Assert.All(MeshFactory.Quad().Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void The_default_torus_is_the_lean_12_by_32_ring()
    {
        // The grid has one more vertex than segments each way, 429 in all, and two triangles per
        // cell make 2304 indices.
        Assert.Equal(13 * 33, MeshFactory.Torus().VertexCount);
        Assert.Equal(12 * 32 * 2 * 3, MeshFactory.Torus().Triangles.Length);
    }

    /// <summary>
    /// Each row spoils one argument. The capsule fails because its height 0.9 is below the 1.0 its
    /// two caps of radius 0.5 need.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "torus radius 0", () => MeshFactory.Torus(0f) },
        { "torus tube NaN", () => MeshFactory.Torus(0.5f, float.NaN) },
        { "torus 2 tube segments", () => MeshFactory.Torus(tubeSegments: 2) },
        { "sphere 1 ring", () => MeshFactory.Sphere(rings: 1) },
        { "capsule shorter than wide", () => MeshFactory.Capsule(0.5f, 0.9f) },
        { "cylinder negative height", () => MeshFactory.Cylinder(height: -1f) },
        { "box zero depth", () => MeshFactory.RoundedBox(new Vector3(1f, 1f, 0f), 0.1f) },
        { "quad infinite", () => MeshFactory.Quad(float.PositiveInfinity) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Impossible_sizes_are_refused(string name, Action make)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(make);
        Assert.False(string.IsNullOrEmpty(error.ParamName), name);
    }

    private static Bounds Round(Bounds b) => new(Round(b.Center), Round(b.Extents));

    /// <summary>
    /// Four decimals absorb float error from the trigonometry, and adding 0f turns a rounded
    /// negative zero into plain zero.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    /// <summary>
    /// Sums the inner box, six face slabs of thickness r, the edges (four quarter cylinders per
    /// axis make one whole) and the corners (eight octants make one sphere). For 2 x 1 x 1.5 with r
    /// 0.2 the inner box is 1.6 x 0.6 x 1.1, and the parts 1.056 + 1.352 + 0.415 + 0.034 give about
    /// 2.856.
    /// </summary>
    private static double RoundedBoxVolume(double x, double y, double z, double r)
    {
        double a = x - 2 * r, b = y - 2 * r, c = z - 2 * r;
        return a * b * c + 2 * r * (a * b + b * c + a * c) + Math.PI * r * r * (a + b + c) + 4.0 / 3.0 * Math.PI * r * r * r;
    }
}
