/*
 * Checks what renderers hold and which of them are drawn: blend shape weights, shared and own
 * materials, and the world's list of renderers. Each test starts a host, builds objects by hand or
 * from a template, and reads the result back through the component or the registry. No picture is
 * drawn; a renderer counts as drawn when the registry lists it.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// Gives a mesh with four blend shapes, so indices 0 to 3 are valid. Their offsets are all
    /// zero, because these tests look at weights and not at moved vertices.
    /// </summary>
    private static Mesh HandMesh()
    {
        var mesh = MeshFactory.Sphere(0.5f, 8, 4);
        for (var i = 0; i < 4; i++)
            mesh.AddBlendShape($"finger{i}", new Vector3[mesh.VertexCount]);
        return mesh;
    }

    /// <summary>
    /// NaN needs its own case: it compares false with both limits, so a plain clamp would let it
    /// through. Here it has to become 0, while infinity becomes 100.
    /// </summary>
    [Theory]
    [InlineData(42f, 42f)]
    [InlineData(-5f, 0f)]
    [InlineData(150f, 100f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 100f)]
    public void Blend_shape_weights_are_clamped_to_0_to_100(float set, float expected)
    {
        Stage.NewHost();
        var hand = new GameObject("hand").AddComponent<SkinnedMeshRenderer>();
        hand.SharedMesh = HandMesh();
        hand.SetBlendShapeWeight(2, set);
        Assert.Equal(expected, hand.GetBlendShapeWeight(2));
        Assert.Equal(0f, hand.GetBlendShapeWeight(1));
    }

    [Fact]
    public void A_shape_the_mesh_does_not_have_is_a_clear_error()
    {
        Stage.NewHost();
        var hand = new GameObject("hand").AddComponent<SkinnedMeshRenderer>();
        // Without a mesh there are no shapes at all, so even index 0 is out of range.
        var noMesh = Assert.Throws<ArgumentOutOfRangeException>(() => hand.SetBlendShapeWeight(0, 10));
        Assert.Contains("has no mesh", noMesh.Message);

        hand.SharedMesh = HandMesh();
        // Index 4 is the first one past the end of the four shapes.
        var outside = Assert.Throws<ArgumentOutOfRangeException>(() => hand.GetBlendShapeWeight(4));
        Assert.Contains("4 blend shapes", outside.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => hand.SetBlendShapeWeight(-1, 10));
    }

    [Fact]
    public void Clones_share_mesh_and_materials_but_keep_their_own_weights()
    {
        var host = Stage.NewHost();
        var mesh = HandMesh();
        var skin = new Material(Shader.LitOpaque, "skin");
        var template = host.World.CreateTemplate("hand");
        var renderer = template.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = skin;
        renderer.SetBlendShapeWeight(1, 30);

        var a = host.World.Instantiate(renderer);
        var b = host.World.Instantiate(renderer);
        // Written after both clones exist, so weights stored in one shared array would show up as
        // 80 in the other clone or in the template.
        a.SetBlendShapeWeight(1, 80);

        Assert.Same(mesh, b.SharedMesh);
        Assert.Same(skin, b.SharedMaterial);
        Assert.Equal(30f, b.GetBlendShapeWeight(1));
        Assert.Equal(80f, a.GetBlendShapeWeight(1));
        Assert.Equal(30f, renderer.GetBlendShapeWeight(1));
    }

    [Fact]
    public void Reading_the_material_copies_it_once_and_assigning_swaps_without_copying()
    {
        var host = Stage.NewHost();
        var shared = new Material(Shader.LitOpaque, "ring") { Color = Color.Red };
        var selected = new Material(Shader.LitOpaque, "selected");
        var first = MakeRenderer(shared);
        var second = MakeRenderer(shared);

        // The first read makes the copy and also puts it in SharedMaterial. Later reads return
        // that same copy, so changes to it stay with this renderer.
        var own = first.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        own.Color = Color.White;
        Assert.Equal(Color.Red, second.SharedMaterial!.Color);

        // Changing the shared material reaches every renderer still using it.
        shared.Color = Color.Black;
        Assert.Equal(Color.Black, second.SharedMaterial.Color);

        first.Material = selected;
        Assert.Same(selected, first.SharedMaterial);
        // Putting the renderer's own copy back must not copy it again, so the next read gives the
        // very same object.
        first.Material = own;
        Assert.Same(own, first.Material);
        GC.KeepAlive(host);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        var host = Stage.NewHost();
        var registry = host.World.Rendering;
        var visible = MakeRenderer(null);
        var hidden = MakeRenderer(null);
        hidden.Enabled = false;
        var parent = new GameObject("parent");
        var child = MakeRenderer(null);
        child.Transform.SetParent(parent.Transform);
        var template = host.World.CreateTemplate("template").AddComponent<MeshRenderer>();

        // Only the parent is switched off; the child has to leave the list because an ancestor is
        // inactive.
        parent.SetActive(false);
        Assert.Equal(new Renderer[] { visible }, registry.Renderers);

        parent.SetActive(true);
        hidden.Enabled = true;
        visible.GameObject.DestroyImmediate();
        // The comparison includes order: child comes before hidden, which is the order they were
        // switched back on and not the order they were created.
        Assert.Equal(new Renderer[] { child, hidden }, registry.Renderers);
        Assert.DoesNotContain(template, registry.Renderers);
    }

    private static MeshRenderer MakeRenderer(Material? material)
    {
        var go = new GameObject("renderer");
        go.AddComponent<MeshFilter>().Mesh = MeshFactory.Quad();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
