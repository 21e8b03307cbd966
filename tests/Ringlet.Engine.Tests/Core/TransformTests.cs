/*
 * Tests how local and world placement convert into each other through parents, and how Euler
 * angles map to rotations. Expected positions are worked out by hand and compared through Near.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Allows a small distance, because rotations in float arithmetic seldom give exact results.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_the_parent_chain()
    {
        var host = Worlds.NewHost();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        // Scaled by 2 this becomes (2, 0, 0), the turn makes it (0, 0, -2), and the parent's own
        // position adds (1, 0, 0).
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // +90° about Y turns +X into −Z (right-handed).
        Near(new Vector3(1, 0, -2), child.Transform.Position);
        // Setting a world position has to undo the parent's scale, turn and offset to find the
        // local one; reading it back proves the two agree.
        child.Transform.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        var host = Worlds.NewHost();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(3, 0, 0);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(0, 4, 0);
        b.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 45);
        var ring = new GameObject("ring", a.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 1, 0);
        var before = ring.Transform.Position;
        // The ring stands at (3, 1, 0) in the world and must stay there, although its new parent
        // is both shifted and turned.
        ring.Transform.SetParent(b.Transform, worldPositionStays: true);
        Near(before, ring.Transform.Position);
        ring.Transform.SetParent(a.Transform, worldPositionStays: false);
        Assert.Same(a.Transform, ring.Transform.Parent);
        Assert.Equal(1, a.Transform.ChildCount);
        Assert.Equal(0, b.Transform.ChildCount);
    }

    [Theory]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(10f, 200f, 350f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Compares rotations, not angles, since different angles can describe the same turn. q and
        // -q are also the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void A_ring_turned_minus_90_about_x_points_its_z_axis_up()
    {
        var up = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(-90, 0, 0));
        Near(Vector3.UnitY, up);
    }
}
