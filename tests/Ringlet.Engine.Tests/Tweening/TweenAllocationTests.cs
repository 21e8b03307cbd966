/*
 * Measures that a TweenManager allocates no managed memory while it updates a mix of running
 * tweens. Setup and a few warm-up frames come first, because creating and starting tweens may
 * allocate; the thread's allocation counter is then read before and after 120 more frames.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Updating_running_tweens_allocates_nothing_even_as_some_finish()
    {
        var tweens = new TweenManager(new RandomSource(3));
        var probe = new TweenProbe();
        var ticks = 0;
        // One delegate is shared by the tweens, so the callbacks allocate nothing themselves.
        Action count = () => ticks++;
        for (var i = 0; i < 20; i++)
        {
            probe.Float(tweens, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(count);
            tweens.Punch(() => probe.Position, v => probe.Position = v, Vector3.One, 0.3f + i * 0.01f, 1, 1f).OnComplete(count);
            tweens.Shake(() => probe.Position, v => probe.Position = v, 0.4f, new Vector3(0.1f), 20);
            tweens.RotateAdd(() => probe.Rotation, q => probe.Rotation = q, Vector3.UnitX, 360f, 0.3f).SetLoops(-1);
            tweens.Sequence()
                .Append(probe.Move(tweens, Vector3.One, 0.15f))
                .AppendCallback(count)
                .AppendInterval(0.3f)
                .Append(tweens.Jump(() => probe.Position, v => probe.Position = v, Vector3.Zero, 1.1f, 1, 0.3f))
                .SetLoops(-1)
                .SetUpdate(unscaled: true);
        }

        const float dt = 1f / 60f;
        for (var i = 0; i < 5; i++)
            tweens.Update(dt, dt); // every tween has started
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            tweens.Update(dt, dt); // the punches and shakes finish in here
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Left are 20 yoyo floats, 20 rotations and 20 sequences, all endless; parts inside a
        // sequence are not counted.
        Assert.Equal(60, tweens.Count);
        Assert.True(ticks > 0);
    }
}
