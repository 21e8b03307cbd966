using System.Numerics;
using Game.Content;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Content;

using Ring = global::Game.Ring.Ring;

/// <summary>Ring objects are reused between layouts and fusions: each comes back as a fresh clone of its new level.</summary>
public class RingReuseTests
{
    [Fact]
    public void A_used_ring_comes_back_as_a_fresh_ring_of_its_new_level()
    {
        var stage = new LookStage();
        stage.Layout("*3 1");
        var used = stage.RingsOn(0)[0];
        used.BrokeIce();
        used.Select();
        used.Merge();
        stage.Host.StepSeconds(1.2); // ice thrown and hidden, effects mid-way
        Assert.False(used.IceCellsParent!.GetChild(0).GameObject.ActiveSelf);

        // Laid out again, the freed objects are taken for the new rings: the last one returned (the bottom ring) first.
        stage.Layout("*7", "2");
        var reused = stage.RingsOn(0)[0];
        Assert.Same(used, reused);
        var template = stage.Rings.GetRing(7);
        var model = template.GameObject.GetComponentInChildren<MeshRenderer>(true)!;
        Assert.Equal(7, reused.RingLevel);
        Assert.Equal(RingSpeciality.iced, reused.RingSpeciality);
        Assert.Same(model.SharedMaterial, reused.GameObject.GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial);
        Assert.Same(template.defaultMat, reused.defaultMat);
        Assert.Same(template.selectedMat, reused.selectedMat);
        Assert.Equal(Vector3.One, reused.Transform.LocalScale);
        foreach (var fx in reused.GameObject.GetComponentsInChildren<ParticleSystem>(true))
            Assert.True(!fx.IsPlaying && fx.ParticleCount == 0, $"{fx.Name} still runs");
        Assert.Equal(template.mergeFX[0].Main.StartColor, reused.mergeFX[0].Main.StartColor);

        // Its ice pieces are whole again, where the template has them, and rest until the ice breaks.
        var ice = reused.IceCellsParent!;
        var templateIce = template.IceCellsParent!;
        for (var i = 0; i < ice.ChildCount; i++)
        {
            var piece = ice.GetChild(i);
            Assert.True(piece.GameObject.ActiveSelf, $"piece {i} is missing");
            Assert.Equal(templateIce.GetChild(i).LocalPosition, piece.LocalPosition);
            Assert.Equal(templateIce.GetChild(i).LocalScale, piece.LocalScale);
            Assert.False(piece.GameObject.GetComponent<Rigidbody>()!.Enabled, $"piece {i} still falls");
        }
        var before = ice.GetChild(0).LocalPosition;
        stage.Host.StepSeconds(0.5);
        Assert.Equal(before, ice.GetChild(0).LocalPosition);
        Assert.Equal(RingPool.Capacity, stage.Rings.Pool.Created);
    }

    [Fact]
    public void A_reused_iced_ring_breaks_its_ice_again()
    {
        var stage = new LookStage();
        stage.Layout("*3");
        stage.RingsOn(0)[0].BrokeIce();
        stage.Host.StepSeconds(1.5);
        stage.Layout("*3");
        var ring = stage.RingsOn(0)[0];
        var centre = ring.Transform.Position;
        var rest = Vector3.Distance(ring.IceCellsParent!.GetChild(0).Position, centre);

        ring.BrokeIce();
        stage.Host.StepSeconds(0.3);

        Assert.True(Vector3.Distance(ring.IceCellsParent.GetChild(0).Position, centre) > rest + 0.15f);
    }
}
