/*
 * Checks the hand model in two ways: directly on the mesh from HandMesh.Build, and as a live scene
 * through LookStage. Mesh tests apply blend shapes and compare posed vertices with their rest
 * positions, using FingerAt to tell which finger a vertex belongs to. Scene tests lay out rings,
 * set animator flags and step the host until the pose has settled. Rings and fingers are checked
 * together, because a pose that moves one without the other would pull them apart.
 */
using System.Numerics;
using Game.Content;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Content;

public class HandFactoryTests
{
    [Fact]
    public void The_four_fingers_come_in_type_order_with_what_a_finger_needs()
    {
        var stage = new LookStage();

        Assert.Equal(Enum.GetValues<FingerType>(), stage.Fingers.Select(f => f.FingerType));
        Assert.NotNull(stage.Rings.HandAnimator);
        Assert.True(stage.Rings.HandAnimator!.HasParameter(RingManager.IsSuccess));
        Assert.True(stage.HandMesh.SharedMesh!.BlendShapeCount >= 4);
        foreach (var finger in stage.Fingers)
        {
            Assert.Equal(1.5f, finger.FingerWidth);
            Assert.Same(stage.HandMesh, finger.handMesh);
            Assert.NotNull(finger.FingerAnimator);
            Assert.True(finger.FingerAnimator!.HasParameter(RingGroupController.IsClose));
            Assert.NotNull(finger.OverrideController);
            // Laying out installed the finger's own override controller.
            Assert.Same(finger.OverrideController, finger.FingerAnimator.RuntimeAnimatorController);
            Assert.NotNull(finger.GameObject.GetComponent<CapsuleCollider>());
            Assert.NotNull(finger.topPoint);
            // Walks from the top point up to the root: it must not be the finger's own node, nor
            // sit anywhere below it.
            for (var p = finger.topPoint!; p is not null; p = p.Parent!)
                Assert.NotSame(finger.Transform, p);
        }
    }

    [Fact]
    public void A_layout_keeps_the_top_points_and_the_taps_of_every_finger()
    {
        var stage = new LookStage();
        // Two layouts in a row, so the second has to clear the first: the first finger must end
        // with 1 ring, not 3.
        stage.Layout("0 1", "2", "3", "4");
        stage.Layout("5", "6", "7", "8");

        foreach (var finger in stage.Fingers)
        {
            Assert.False(finger.topPoint!.GameObject.IsDestroyed);
            Assert.NotNull(finger.GameObject.GetComponent<CapsuleCollider>());
            Assert.Equal(1, finger.GetRingCount());
        }
    }

    [Theory]
    [InlineData(FingerType.Index0)]
    [InlineData(FingerType.Middle1)]
    [InlineData(FingerType.Ring2)]
    [InlineData(FingerType.Pinky3)]
    public void Shape_k_flexes_the_upper_part_of_finger_k_only(FingerType type)
    {
        var mesh = HandMesh.Build();
        // HandLayout.Fingers is indexed by the number of the finger type, so its order must follow
        // the enum.
        var layout = HandLayout.Fingers[(int)type];
        var shape = mesh.GetBlendShape(HandFactory.FlexShape(type));
        var rest = mesh.Vertices;

        var tipMoved = 0f;
        for (var i = 0; i < rest.Length; i++)
        {
            var moved = shape.DeltaVertices[i].Length();
            if (moved < 1e-4f)
                continue;
            // A moved palm vertex fails as well, because FingerAt gives null for it.
            Assert.Equal(type, FingerAt(rest[i]));
            // The lower part, where the rings sit, stays put.
            Assert.True(rest[i].Y > layout.Length * 0.4f, $"vertex at height {rest[i].Y} bends");
            tipMoved = MathF.Max(tipMoved, moved);
        }
        // Without this, a shape that moves nothing would pass, as the loop skips each vertex that
        // stays put.
        Assert.True(tipMoved > 0.3f, "the tip hardly moves");
    }

    [Theory]
    [InlineData(FingerType.Index0)]
    [InlineData(FingerType.Middle1)]
    [InlineData(FingerType.Ring2)]
    [InlineData(FingerType.Pinky3)]
    public void The_closed_pose_folds_finger_k_down_over_the_palm(FingerType type)
    {
        var mesh = HandMesh.Build();
        var weights = new float[mesh.BlendShapeCount];
        // 100 is full weight; the other shapes stay at 0, so only this finger's curl shows in the
        // posed vertices.
        weights[HandFactory.CurlShape(type)] = 100f;
        var posed = new Vector3[mesh.VertexCount];
        mesh.ApplyBlendShapes(weights, posed, new Vector3[mesh.VertexCount]);
        var rest = mesh.Vertices;

        var layout = HandLayout.Fingers[(int)type];
        for (var i = 0; i < rest.Length; i++)
        {
            var finger = FingerAt(rest[i]);
            // && binds tighter than ||, so this picks vertices of another finger, or any vertex
            // more than 0.5 to the side of this one. They must not move at all, hence the exact
            // comparison.
            if (finger is { } other && other != type || MathF.Abs(rest[i].X - layout.Base.X) > 0.5f)
            {
                Assert.Equal(rest[i], posed[i]);
                continue;
            }
            // Palm vertices close to the finger may move with it, so nothing is asked of them.
            if (finger is null)
                continue;
            // Nothing of a closed finger stands above its knuckle; its end lies in front of the palm.
            Assert.True(posed[i].Y < HandLayout.FingerBaseRadius + 0.45f, $"a closed finger still reaches {posed[i].Y}");
        }
        // The tip is the finger's highest vertex at rest; its index then finds the same vertex in
        // the closed pose.
        var tip = Enumerable.Range(0, rest.Length).Where(i => FingerAt(rest[i]) == type).MaxBy(i => rest[i].Y);
        Assert.True(posed[tip].Y < 0f && posed[tip].Z > HandLayout.PalmHalfSize.Z * 0.5f, $"the tip ends at {posed[tip]}");
    }

    [Fact]
    public void A_closed_finger_folds_when_laid_out_and_opens_at_the_next_layout()
    {
        var stage = new LookStage();
        // The list names the fingers to close, and the closed one gets an empty stack. The extra
        // 0.1 s below lets the curl run its full time before the weights are read.
        stage.Layout([FingerType.Ring2], "0", "1", "", "2");
        stage.Host.StepSeconds(HandPose.CurlSeconds + 0.1);

        // Goes over all four fingers, so a curl that leaks onto a neighbour fails too.
        foreach (var type in Enum.GetValues<FingerType>())
            Assert.Equal(type == FingerType.Ring2 ? 100f : 0f, stage.HandMesh.GetBlendShapeWeight(HandFactory.CurlShape(type)));

        stage.Layout("0", "1", "", "2");
        stage.Host.StepSeconds(HandPose.CurlSeconds + 0.1);
        Assert.Equal(0f, stage.HandMesh.GetBlendShapeWeight(HandFactory.CurlShape(FingerType.Ring2)));
    }

    [Fact]
    public void The_hand_cheers_on_success_with_rings_on_its_fingers_and_a_new_layout_puts_the_cheer_away()
    {
        var stage = new LookStage();
        stage.Layout("0 1 2 3 4 5", "6", "7 8", "9 10 11 0 1 2");
        // Taken after the layout but before the cheer, to compare with once the cheer has been put
        // away.
        var restRotations = stage.Fingers.Select(f => f.Transform.LocalRotation).ToArray();

        stage.Rings.HandAnimator!.SetBool(RingManager.IsSuccess, true);
        stage.Host.StepSeconds(HandPose.CheerSeconds + 0.3);

        Assert.Equal(100f, stage.HandMesh.GetBlendShapeWeight(HandFactory.CheerShape));
        var mesh = stage.HandMesh.SharedMesh!;
        // Copies the weights of all shapes as they stand now, so posed holds the vertices of the
        // current cheer and not of one shape alone.
        var weights = Enumerable.Range(0, mesh.BlendShapeCount).Select(stage.HandMesh.GetBlendShapeWeight).ToArray();
        var posed = new Vector3[mesh.VertexCount];
        mesh.ApplyBlendShapes(weights, posed, new Vector3[mesh.VertexCount]);
        var model = stage.HandMesh.Transform;
        for (var f = 0; f < 4; f++)
        {
            foreach (var (ring, k) in stage.RingsOn(f).Select((r, k) => (r, k)))
            {
                // The ring sits on the spread finger's centre line: off it by no more than a hair, measured across the
                // finger from the centre of the tube's row nearest the ring (a row's vertices sit within a hair of each
                // other in height; the rows are further apart than the tolerance, so only the across part counts).
                var height = 0.125f + 0.25f * k;
                var onFinger = Enumerable.Range(0, mesh.VertexCount).Where(i => FingerAt(mesh.Vertices[i]) == (FingerType)f).ToList();
                // Rows are found by rest height, but the average is taken over posed positions, so
                // this tells where a known slice of the finger has moved to.
                Vector3 RowCentre(float near)
                {
                    var y = onFinger.Select(i => mesh.Vertices[i].Y).MinBy(y => MathF.Abs(y - near));
                    var row = onFinger.Where(i => MathF.Abs(mesh.Vertices[i].Y - y) < 0.03f).Select(i => posed[i]).ToList();
                    return row.Aggregate(Vector3.Zero, (a, b) => a + b) / row.Count;
                }
                // The direction of the posed finger, taken from a low and a high row, since the
                // cheer tilts the fingers away from their rest direction.
                var axis = Vector3.Normalize(RowCentre(1.2f) - RowCentre(0.2f));
                // The posed vertices are in the mesh's own space, so the ring's world position is
                // brought there before they are compared.
                var ringCentre = model.InverseTransformPoint(ring.Transform.Position);
                var offset = RowCentre(height) - ringCentre;
                // Removes the part along the finger: with axis (0, 1, 0) an offset of (0.01, 0.05,
                // 0) leaves 0.01.
                var across = (offset - Vector3.Dot(offset, axis) * axis).Length();
                Assert.True(across < 0.06f, $"ring {k} of finger {f} left its finger by {across}");
            }
        }

        stage.Layout("0", "1", "2", "3");
        // No frame runs between the layout and this check, so the layout itself has to reset the
        // cheer.
        Assert.Equal(0f, stage.HandMesh.GetBlendShapeWeight(HandFactory.CheerShape));
        // For unit quaternions a dot product of 1 means the same rotation; 0.99999 allows about
        // half a degree.
        for (var f = 0; f < 4; f++)
            Assert.True(Quaternion.Dot(restRotations[f], stage.Fingers[f].Transform.LocalRotation) > 0.99999f);
    }

    // Behind the success view the window shows the world as a still once nothing moves: the hand must really stop,
    // and must have come down from its last hop (a hand frozen mid-air would hang there).
    [Fact]
    public void The_cheer_hops_and_then_the_hand_stands_still_at_its_rest_height()
    {
        var stage = new LookStage();
        stage.Layout("0 1", "2", "3", "4");
        // A new layout holds the hand's animator back for a moment.
        stage.Host.StepSeconds(0.5);
        var hand = stage.HandMesh.Transform;
        var rest = hand.Position;
        stage.Rings.HandAnimator!.SetBool(RingManager.IsSuccess, true);

        var highest = 0f;
        // Rounded up, so that a last partial frame still counts and the whole hop is watched.
        var steps = (int)MathF.Ceiling(HandPose.CheerHopSeconds / stage.Host.FrameTime);
        for (var i = 0; i < steps; i++)
        {
            stage.Host.Step();
            highest = MathF.Max(highest, hand.Position.Y - rest.Y);
        }
        // Guards the rest of the test: a hand that never left the ground would pass the standstill
        // checks easily.
        Assert.True(highest > 0.5f * HandPose.BounceHeight, $"the hand hopped only {highest}");

        stage.Host.Step();
        // The snapshot is compared exactly after 2 more seconds, so even a tiny leftover sway
        // fails. The cheer weight must stay at 100 meanwhile: the pose is held, not dropped.
        var still = (hand.Position, hand.Rotation, Fingers: stage.Fingers.Select(f => f.Transform.Rotation).ToArray());
        stage.Host.StepSeconds(2.0);
        Assert.Equal(100f, stage.HandMesh.GetBlendShapeWeight(HandFactory.CheerShape));
        Assert.Equal(still.Position, hand.Position);
        Assert.Equal(still.Rotation, hand.Rotation);
        Assert.Equal(still.Fingers, stage.Fingers.Select(f => f.Transform.Rotation).ToArray());
        // Standing still is not enough, as a hand stuck in mid-hop does that too; its height must
        // also match the one before the cheer.
        Assert.True(MathF.Abs(hand.Position.Y - rest.Y) < 1e-3f, $"the hand stands {hand.Position.Y - rest.Y} above its rest");
    }

    [Fact]
    public void Full_stacks_on_neighbouring_fingers_keep_apart_and_end_below_the_tips()
    {
        var stage = new LookStage();
        stage.Layout("0 1 2 3 4 5", "0 1 2 3 4 5", "0 1 2 3 4 5", "0 1 2 3 4 5");
        stage.Host.StepSeconds(0.3);

        // Compares the neighbours 0-1, 1-2 and 2-3.
        for (var f = 0; f + 1 < 4; f++)
        {
            foreach (var a in stage.RingsOn(f))
            {
                // Each ring meets all six on the next finger, not just the one at its own height,
                // because leaning fingers can bring different heights closest together.
                foreach (var b in stage.RingsOn(f + 1))
                {
                    // Treats each ring as a ball of the outer radius, which asks for more room
                    // than the flatter ring itself needs.
                    var gap = Vector3.Distance(a.Transform.Position, b.Transform.Position) - 2 * RingTemplates.OuterRadius;
                    Assert.True(gap > 0.03f, $"rings on fingers {f} and {f + 1} touch");
                }
            }
        }
        for (var f = 0; f < 4; f++)
        {
            var layout = HandLayout.Fingers[f];
            var node = stage.Fingers[f].Transform;
            // 0.25 * 5 + 0.125 = 1.375 is the middle of the sixth ring, counted from the finger's
            // base.
            var stackTop = node.TransformPoint(new Vector3(0f, 0.25f * 5 + 0.125f, 0f));
            var tip = node.TransformPoint(new Vector3(0f, layout.Length - 0.125f, 0f));
            // The dot product with the finger's up direction measures along the finger, so
            // sideways offsets do not count.
            Assert.True(Vector3.Dot(tip - stackTop, node.Up) > 0.3f, $"finger {f} is too short for six rings");
            Assert.True(Vector3.Dot(stage.Fingers[f].topPoint!.Position - tip, node.Up) > RingTemplates.OuterRadius * 0.5f);
        }
    }

    /// <summary>Which finger a rest vertex of the hand mesh belongs to (fingers are what stands above the palm).</summary>
    private static FingerType? FingerAt(Vector3 rest)
    {
        if (rest.Y < 0.05f)
            return null;
        foreach (var layout in HandLayout.Fingers)
        {
            // Follows the leaning centre line to the vertex's height: with Base.X = 1 and an axis
            // that goes 0.2 sideways per unit of height, the line is at X = 1.4 at height 2.
            var across = rest.X - (layout.Base.X + layout.Axis.X / layout.Axis.Y * rest.Y);
            // The first finger within reach wins, so the result relies on neighbouring fingers not
            // overlapping at rest.
            if (MathF.Abs(across) < HandLayout.FingerBaseRadius + 0.05f)
                return layout.Type;
        }
        return null;
    }
}
