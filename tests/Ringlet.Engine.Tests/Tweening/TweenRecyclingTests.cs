/*
 * Checks that tweens marked with SetRecyclable return to the manager's pool when they end, and
 * that a later request for the same kind gets the same object back with its settings cleared. The
 * tests let tweens finish, be killed or lose their object, then compare PooledCount and object
 * identity. A caller must not rely on an old reference once its tween has gone back, since it may
 * by then stand for a new tween.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class TweenRecyclingTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_recycled_tween_comes_back_as_a_fresh_one()
    {
        var tweens = new TweenManager();
        var probe = new TweenProbe();
        var oldTarget = new object();
        var first = probe.Move(tweens, Vector3.One, 0.1f)
            .SetDelay(0.05f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InBack).SetUpdate(unscaled: true)
            .SetTarget(oldTarget).OnComplete(probe.Note("old done")).SetRecyclable();
        // Delay and both loops take 0.05 + 2 * 0.1 = 0.25 s, so the tween is finished and pooled
        // well before 0.5 s.
        probe.Run(tweens, 0.5f, Frame);
        Assert.True(first.IsComplete);
        Assert.Equal(1, tweens.PooledCount);

        probe.Position = new Vector3(2f, 0f, 0f);
        var second = probe.Move(tweens, new Vector3(4f, 0f, 0f), 0.2f).SetEase(Ease.Linear);

        Assert.Same(first, second);
        Assert.Equal(0, tweens.PooledCount);
        Assert.True(second.IsActive);
        Assert.False(second.IsComplete);
        // The first use set these to other values, so a field missed by the reset would show here.
        Assert.Equal((0f, 1, LoopType.Restart, false, 0.2f), (second.Delay, second.Loops, second.LoopType, second.IsUnscaled, second.Duration));
        Assert.Null(second.Target);
        Assert.False(tweens.IsTweening(oldTarget));

        probe.Run(tweens, 0.1f, Frame);
        Assert.Equal(3f, probe.Position.X, 3); // halfway, from where it stood when it started
        probe.Run(tweens, 0.2f, Frame);
        Assert.Equal(new Vector3(4f, 0f, 0f), probe.Position);
        Assert.Equal(["old done"], probe.Names()); // the first tween's completion did not come along
        // The second use was never marked recyclable and the mark was cleared with the rest, so
        // the pool is empty and this is a new object.
        Assert.Equal(Ease.OutQuad, probe.Move(tweens, Vector3.Zero, 1f).Ease); // a new one again, default ease
    }

    [Fact]
    public void Only_recyclable_tweens_are_reused_and_a_kind_is_reused_only_as_its_kind()
    {
        var tweens = new TweenManager();
        var probe = new TweenProbe();
        var kept = probe.Move(tweens, Vector3.One, 0.1f);
        var punch = tweens.Punch(() => probe.Position, v => probe.Position = v, Vector3.One, 0.1f).SetRecyclable();
        probe.Run(tweens, 0.3f, Frame);

        // Both tweens have ended, but the unmarked move stays out of the pool, which protects
        // callers who keep a reference.
        Assert.Equal(1, tweens.PooledCount);
        Assert.NotSame(kept, probe.Move(tweens, Vector3.Zero, 0.1f));
        Assert.Same(punch, tweens.Punch(() => probe.Position, v => probe.Position = v, Vector3.UnitY, 0.1f, vibrato: 3));
        // The reused punch carries the arguments of the new call, not those it was first made
        // with.
        Assert.Equal((Vector3.UnitY, 3), (punch.EndValue, punch.Vibrato));
    }

    [Fact]
    public void A_killed_recyclable_sequence_goes_back_with_its_parts_and_plays_new_parts_cleanly()
    {
        var tweens = new TweenManager();
        var probe = new TweenProbe();
        var sequence = tweens.Sequence().SetRecyclable();
        sequence.Append(probe.Move(tweens, Vector3.One, 0.2f))
            .AppendCallback(probe.Note("old callback"))
            .Append(probe.Float(tweens, 1f, 0.2f));
        probe.Run(tweens, 0.1f, Frame);
        sequence.Kill();
        // The count is read after one more update, which gives the manager a pass to collect the
        // killed sequence.
        tweens.Update(Frame, Frame);
        // The sequence and its two parts; marking the sequence covers its parts, which were not
        // marked themselves.
        Assert.Equal(3, tweens.PooledCount);

        var again = tweens.Sequence();
        Assert.Same(sequence, again);
        Assert.Equal(0f, again.Duration);
        probe.Value = 0f;
        again.Append(probe.Float(tweens, 2f, 0.1f)).AppendCallback(probe.Note("new callback"));
        // Three were pooled; the sequence and the float have been taken out again.
        Assert.Equal(1, tweens.PooledCount); // the float part was taken again; the move waits
        probe.Run(tweens, 0.3f, Frame);

        Assert.Equal(2f, probe.Value);
        Assert.Equal(["new callback"], probe.Names());
        Assert.Equal(Ease.Linear, again.Ease);
    }

    [Fact]
    public void A_recyclable_tween_on_a_destroyed_object_stops_and_goes_back()
    {
        var host = new HeadlessHost();
        var ring = new GameObject("ring");
        ring.Transform.MoveTo(Vector3.One, 1f).SetRecyclable();
        host.Step();
        ring.Destroy();
        host.Step(2);

        // Nobody killed the tween here: losing its object is enough to end it and send it back.
        Assert.Equal(0, host.World.Tweens.Count);
        Assert.Equal(1, host.World.Tweens.PooledCount);
    }

    [Fact]
    public void A_flight_of_recyclable_transform_tweens_allocates_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var ring = new GameObject("ring").Transform;
        // Captures nothing and is created once, so passing it to the sequence costs no allocation
        // per flight.
        var land = () => { };
        void Fly(int i)
        {
            var sequence = host.World.Tweens.Sequence().SetTarget(ring).SetRecyclable();
            sequence.Append(ring.MoveTo(new Vector3(i, 1f, 0f), 0.15f).SetEase(Ease.Linear))
                .Join(ring.LocalRotateTo(new Vector3(360f, 0f, 0f), 0.15f, RotateMode.LocalAxisAdd))
                .Append(ring.JumpTo(new Vector3(i, 0f, 0f), 1.1f, 1, 0.3f))
                .AppendCallback(land);
            ring.PunchScale(new Vector3(0.3f), 0.1f, vibrato: 1, elasticity: 1).SetRecyclable();
            // The flight lasts 0.15 + 0.3 = 0.45 s and has to end within these frames, or the next
            // call would find the pool short and allocate new tweens.
            host.Step(40);
        }

        // These flights fill the pool and let internal storage grow before the measurement starts.
        for (var i = 0; i < 3; i++)
            Fly(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            Fly(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(19f, 0f, 0f), ring.Position);
    }
}
