/*
 * Runs the tween methods of Transform inside a world stepped by a HeadlessHost, so frame order,
 * time scale, object destruction and error handling take part as well. A test creates the host
 * first, then objects, whose tweens land in that host's World.Tweens, and steps a set number of
 * frames. Loops and steps run a little longer than the tweens, so the final asserts see the
 * settled state. End states are mostly compared exactly, since a finished tween has to leave its
 * target value without rounding drift.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class TransformTweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Starts a move in its first Update and notes where the object is in that frame's LateUpdate.</summary>
    private sealed class MoveInUpdate : Component
    {
        /// <summary>
        /// NaN marks that nothing has been recorded yet; zero would not do, because it is a
        /// position the object can really have.
        /// </summary>
        public float SeenInLateUpdate = float.NaN;
        private bool _started;

        protected internal override void Update()
        {
            // Update runs in each frame, and without this guard a new move would be started every
            // time.
            if (_started)
                return;
            _started = true;
            Transform.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        }

        protected internal override void LateUpdate()
        {
            // Keeps the first frame's value only, as later frames would overwrite the one the test
            // is about.
            if (float.IsNaN(SeenInLateUpdate))
                SeenInLateUpdate = Transform.LocalPosition.X;
        }
    }

    [Fact]
    public void The_world_updates_tweens_after_the_updates_and_before_the_late_updates()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var mover = new GameObject("mover").AddComponent<MoveInUpdate>();
        host.Step();
        // A quarter of the 1 s move is already visible in the frame that created it. If tweens
        // were updated before Update or after LateUpdate, this would be 0.
        Assert.Equal(0.25f, mover.SeenInLateUpdate, 5);
        host.Step(3);
        Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.LocalPosition);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_stopped()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var hand = new GameObject("hand").Transform;
        var ring = new GameObject("ring").Transform;
        hand.LocalMoveTo(Vector3.One, 1f).SetUpdate(unscaled: true);
        ring.LocalMoveTo(Vector3.One, 1f);
        // Game time stands still while the host goes on stepping, so four frames of 0.25 s finish
        // the unscaled move and leave the other at its start.
        host.World.Time.TimeScale = 0f;
        host.Step(4);
        Assert.Equal(Vector3.One, hand.LocalPosition);
        Assert.Equal(Vector3.Zero, ring.LocalPosition);
    }

    [Fact]
    public void Selecting_a_ring_again_mid_punch_restarts_from_rest_instead_of_stacking()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var ring = new GameObject("ring").Transform;
        void Select()
        {
            // The order matters: a live punch could write the scale again after the reset, and the
            // new punch swings around the scale it finds at its start, so both steps come before
            // it.
            ring.KillTweens();
            ring.LocalScale = Vector3.One;
            ring.PunchScale(new Vector3(0.2f), 0.3f, vibrato: 1, elasticity: 1f).SetEase(Ease.Linear);
        }

        Select();
        // Four frames are about 0.067 s of 0.3 s, so the second selection comes while the scale is
        // still raised.
        host.Step(4);
        Assert.True(ring.LocalScale.X > 1.05f);
        Select();
        var highest = 0f;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            highest = MathF.Max(highest, ring.LocalScale.X);
        }
        // A single punch of 0.2 from rest peaks at 1.2; one stacked on a raised scale would go
        // higher. The lower bound leaves room for a peak that falls between two frames.
        Assert.InRange(highest, 1.18f, 1.2001f);
        Assert.Equal(Vector3.One, ring.LocalScale);
        Assert.False(host.World.Tweens.IsTweening(ring));
    }

    [Fact]
    public void A_ring_flight_lands_exactly_with_its_spin_undone()
    {
        // Jump to the other finger with power 1.1 while adding a full turn about local x.
        var host = new HeadlessHost(frameTime: Frame);
        var ring = new GameObject("ring").Transform;
        ring.Position = new Vector3(-1f, 2f, 0f);
        ring.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        var rest = ring.LocalRotation;
        var target = new Vector3(1.5f, 2.25f, 0f);
        ring.JumpTo(target, 1.1f, 1, 0.3f).SetEase(Ease.Linear);
        // LocalAxisAdd turns by the given angle on top of the current rotation. As a target
        // orientation, 360 degrees would equal no rotation and the ring would lose its -90 degree
        // pose.
        ring.LocalRotateTo(new Vector3(360f, 0f, 0f), 0.3f, RotateMode.LocalAxisAdd);
        var highest = 0f;
        // 20 frames at 60 per second are 0.33 s, just past the 0.3 s of both tweens.
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            highest = MathF.Max(highest, ring.Position.Y);
        }
        Assert.Equal(target, ring.Position);
        Assert.Equal(rest, ring.LocalRotation);
        // A straight path from 2 to 2.25 never rises above 2.25, so this height can come only from
        // the jump's arc.
        Assert.True(highest > 2.25f + 0.5f);
    }

    [Fact]
    public void A_local_jump_in_place_and_a_fast_local_rotation_end_on_their_targets()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var finger = new GameObject("finger").Transform;
        finger.Position = new Vector3(3f, 1f, 0f);
        // The moved and tilted parent makes local and world positions differ, so a jump worked out
        // in world space would miss the local target.
        finger.Rotation = MathUtil.FromEuler(0f, 0f, 30f);
        var ring = new GameObject("ring", finger).Transform;
        ring.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // Start and end are the same point, which leaves the arc as the only motion.
        ring.LocalJumpTo(ring.LocalPosition, 0.2f, 1, 0.4f).SetEase(Ease.OutBack);
        ring.LocalRotateTo(new Vector3(-90f, 0f, 0f), 0.1f).SetEase(Ease.Linear).SetDelay(0.15f);
        // 30 frames are 0.5 s, enough for the 0.4 s jump and for the rotation, which ends at 0.15
        // + 0.1 = 0.25 s.
        host.Step(30);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), ring.LocalPosition);
        // The transform renormalises what it is given, so compare by angle.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEuler(-90f, 0f, 0f), ring.LocalRotation)) > 1f - 1e-6f);
    }

    [Fact]
    public void A_shake_and_a_scale_work_on_the_transform()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var ring = new GameObject("ring").Transform;
        ring.Position = new Vector3(0.5f, 0.25f, 0f);
        ring.ShakePosition(0.4f, 0.1f, vibrato: 20, randomness: 90f, snapping: false, fadeOut: true)
            .OnComplete(() => ring.LocalScale = Vector3.One);
        // The scale changes after the shake is set up, so finding it back at one later proves that
        // the completion callback ran.
        ring.LocalScale = new Vector3(0.4f);
        var moved = false;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            // The shake ends where it began, so movement has to be noted along the way; the final
            // position alone would not show it.
            moved |= ring.Position != new Vector3(0.5f, 0.25f, 0f);
        }
        Assert.True(moved);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), ring.Position);
        Assert.Equal(Vector3.One, ring.LocalScale);

        ring.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
        host.Step(15);
        Assert.Equal(Vector3.Zero, ring.LocalScale);
    }

    [Fact]
    public void A_local_shake_moves_with_its_parent_and_settles_on_its_local_place()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var finger = new GameObject("finger").Transform;
        var ring = new GameObject("ring", finger).Transform;
        ring.LocalPosition = new Vector3(0f, 0.75f, 0f);
        ring.ShakeLocalPosition(0.3f, new Vector3(0.04f, 0f, 0f), vibrato: 40, randomness: 0f);
        var sideways = 0f;
        for (var i = 0; i < 24; i++)
        {
            // The parent travels 0.1 per frame. A shake holding a world position would drag the
            // ring back and show up as a large local X.
            finger.Position += new Vector3(0.1f, 0f, 0f); // the finger sways meanwhile
            host.Step();
            sideways = MathF.Max(sideways, MathF.Abs(ring.LocalPosition.X));
            Assert.Equal(0.75f, ring.LocalPosition.Y);
        }
        // The lower bound proves that the ring shook at all, the upper one that it stayed within
        // the strength of 0.04.
        Assert.InRange(sideways, 1e-4f, 0.04f);
        Assert.Equal(new Vector3(0f, 0.75f, 0f), ring.LocalPosition);
    }

    [Fact]
    public void Kill_tweens_on_a_transform_with_and_without_completing()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var text = new GameObject("text").Transform;
        var other = new GameObject("other").Transform;
        var completions = 0;
        text.ScaleTo(2f, 1f).OnComplete(() => completions++);
        text.PunchRotation(new Vector3(0f, 0f, 10f), 1f);
        other.LocalMoveTo(Vector3.One, 1f);
        host.Step(6);

        // The return value counts the stopped tweens, here the scale and the punch. Completing
        // puts the scale on its end and the punch back at rest, while the other object's move
        // keeps running.
        Assert.Equal(2, text.KillTweens(complete: true));
        Assert.Equal(new Vector3(2f), text.LocalScale);
        Assert.Equal(Quaternion.Identity, text.LocalRotation);
        Assert.Equal(1, completions);
        Assert.Equal(1, host.World.Tweens.Count);

        Assert.Equal(1, other.KillTweens());
        host.Step();
        // Stopped after 0.1 s of a 1 s move without completing, so it stays short of its target.
        Assert.NotEqual(Vector3.One, other.LocalPosition);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_without_completing()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var ring = new GameObject("ring");
        var completed = false;
        var tween = ring.Transform.ScaleTo(2f, 1f).OnComplete(() => completed = true);
        host.Step(3);
        ring.Destroy();
        // 120 frames are 2 s, twice the tween's length, so a tween that had survived would have
        // completed by now.
        host.Step(120);
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_stops_only_its_tween_unless_the_world_rethrows()
    {
        var host = new HeadlessHost(frameTime: Frame, rethrowExceptions: false);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var broken = a.LocalMoveTo(Vector3.One, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.LocalMoveTo(Vector3.One, 0.5f);
        host.Step(60);
        Assert.False(broken.IsActive);
        Assert.Equal(Vector3.One, b.LocalPosition);
        // The callback fails in its first frame and its tween is dropped there, so 60 frames leave
        // one log entry instead of 60.
        Assert.Equal(1, host.LogTail.Count("boom"));

        // Without the argument the host rethrows, so the exception reaches the caller of Step.
        var strict = new HeadlessHost(frameTime: Frame);
        new GameObject("c").Transform.LocalMoveTo(Vector3.One, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => strict.Step());
    }
}
