/*
 * Pins down how materials store colours and floats under property ids, and how shaders hand out
 * those ids and supply starting values. Names map to ids through one table for the whole process,
 * which is why the tests use names of their own, such as "material_tests_a". Each material keeps
 * its own values, and these must survive growth, copying and a change of shader.
 */
using Ringlet.Engine;

namespace Ringlet.App.Tests;

public sealed class MaterialTests
{
    [Fact]
    public void Property_ids_are_stable_and_distinct_per_name()
    {
        var a = Shader.PropertyToID("material_tests_a");
        var b = Shader.PropertyToID("material_tests_b");
        Assert.NotEqual(a, b);
        Assert.Equal(a, Shader.PropertyToID("material_tests_a"));
        // Names are case-sensitive, so a different spelling gets a different id.
        Assert.NotEqual(Shader.PropertyToID("Material_Tests_A"), a);
        // The built-in ids come from the same table, so access by name and by constant reaches the
        // same property.
        Assert.Equal(Shader.BaseColorId, Shader.PropertyToID("_BaseColor"));
        Assert.Equal("pole_color", Shader.PropertyName(Shader.PoleColorId));
        // Id 0 belongs to no name, and asking for it gives null instead of an exception.
        Assert.Null(Shader.PropertyName(0));
    }

    [Fact]
    public void Ids_from_many_threads_agree()
    {
        var ids = new int[64];
        // 64 calls share 8 names, so several threads may ask for a new name at once. Calls 1, 9
        // and 17 all use the name ending in 1 and must get one id.
        Parallel.For(0, ids.Length, i => ids[i] = Shader.PropertyToID($"material_tests_threaded_{i % 8}"));
        for (var i = 0; i < ids.Length; i++)
        {
            // The first eight entries hold one id for each name and serve as the reference for the
            // rest.
            Assert.Equal(ids[i % 8], ids[i]);
        }
    }

    [Theory]
    [InlineData(ShaderKind.LitOpaque, "_BaseColor")]
    [InlineData(ShaderKind.LitTransparent, "_BaseColor")]
    [InlineData(ShaderKind.Unlit, "_BaseColor")]
    [InlineData(ShaderKind.SkyGradient, "pole_color")]
    [InlineData(ShaderKind.SkyGradient, "horizon_color")]
    public void Each_kind_starts_with_its_colours_set(ShaderKind kind, string property)
    {
        var material = new Material(Shader.ForKind(kind));
        Assert.True(material.HasProperty(property));
        // An unset colour reads as Color.Clear, so an alpha other than 0 shows that the shader
        // supplied a real default.
        Assert.NotEqual(0f, material.GetColor(property).A);
        Assert.Same(Shader.ForKind(kind), Shader.Find(Shader.ForKind(kind).Name));
    }

    [Fact]
    public void Colours_and_floats_round_trip_by_name_and_by_id_and_unset_ones_read_empty()
    {
        var material = new Material(Shader.LitOpaque);
        var red = new Color(1, 0, 0, 1);
        material.SetColor("_BaseColor", red);
        Assert.Equal(red, material.Color);
        Assert.Equal(red, material.GetColor(Shader.BaseColorId));

        material.SetFloat(Shader.SmoothnessId, 0.9f);
        Assert.Equal(0.9f, material.GetFloat("_Smoothness"));

        // Unset values read as clear or zero without an error, so only HasProperty can tell "never
        // set" from "set to zero".
        Assert.Equal(Color.Clear, material.GetColor("never_set"));
        Assert.Equal(0f, material.GetFloat("never_set"));
        Assert.False(material.HasProperty("never_set"));

        // More properties than the first storage holds.
        for (var i = 0; i < 20; i++)
        {
            // The colour and the float share a name and so an id; neither may overwrite the other.
            material.SetColor($"extra_{i}", new Color(i / 20f, 0, 0));
            material.SetFloat($"extra_{i}", i);
        }

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(new Color(i / 20f, 0, 0), material.GetColor($"extra_{i}"));
            Assert.Equal(i, material.GetFloat($"extra_{i}"));
        }

        // The colour set before the twenty others must survive the growth of the storage.
        Assert.Equal(red, material.Color);
    }

    [Fact]
    public void A_copy_owns_its_properties()
    {
        var source = new Material(Shader.LitOpaque, "ring") { Color = Color.Red };
        var copy = new Material(source);
        copy.Color = Color.White;
        copy.SetFloat("copy_only", 1f);
        // Adding this many properties makes the copy grow, so the source is checked against both
        // an overwritten value and added entries.
        for (var i = 0; i < 10; i++)
        {
            copy.SetColor($"copy_grow_{i}", Color.Black);
        }

        Assert.Equal(Color.Red, source.Color);
        Assert.False(source.HasProperty("copy_only"));
        Assert.False(source.HasProperty("copy_grow_9"));
        Assert.Equal("ring", copy.Name);
        Assert.Same(source.Shader, copy.Shader);
    }

    [Fact]
    public void Changing_the_shader_keeps_what_was_set_and_adds_the_new_defaults()
    {
        // Red differs from the shader's own default only if it is kept as a set value, so it must
        // still read red after the switch, although the sky shader's colours have other names.
        var material = new Material(Shader.Unlit) { Color = Color.Red };
        material.Shader = Shader.SkyGradient;
        Assert.Equal(Color.Red, material.Color);
        Assert.True(material.HasProperty(Shader.PoleColorId));
        Assert.True(Shader.SkyGradient.IsTransparent == false && Shader.LitTransparent.IsTransparent);
    }
}
