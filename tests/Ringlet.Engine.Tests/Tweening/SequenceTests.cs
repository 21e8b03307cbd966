/*
 * Checks how sequences made by a TweenManager place, drive, loop and end their parts. A test
 * builds parts through the probe or the manager, chains them into a sequence, steps the manager in
 * fixed frames and compares the values and the logged callback times. The manager and the probe
 * are instance fields and xUnit makes a new instance per test, so no tween or log entry carries
 * over. Parts have to be added before the sequence's first update, because its layout is closed
 * from then on.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class SequenceTests
{
    private const float Frame = 1f / 30f;
    private readonly TweenManager _tweens = new();
    private readonly TweenProbe _probe = new();

    /// <summary>
    /// A logged time is the end of the frame in which the callback ran, so the expected time must
    /// fall inside that frame. For 0.15 at 30 frames a second, frames end at 0.1333 and 0.1667;
    /// 0.1667 passes because 0.1667 - 0.0333 is below 0.15. The 1e-4 slack absorbs rounding from
    /// summing frame times.
    /// </summary>
    private static void AssertRanInFrameOf(float time, float ranAt, float dt = Frame) =>
        Assert.True(ranAt >= time - 1e-4f && ranAt - dt < time, $"expected the frame reaching {time}, ran at {ranAt}");

    [Fact]
    public void Appended_steps_intervals_and_callbacks_run_at_their_times()
    {
        // The shape of a ring's flight: rise 0.15, callback, wait 0.3, descend 0.15, land.
        var rise = new Vector3(0f, 2f, 0f);
        var land = new Vector3(3f, 0f, 0f);
        // Built while the probe is still at the origin and kept in a variable, so that its
        // StartValue can be read after the run.
        var descent = _probe.Move(_tweens, land, 0.15f).SetEase(Ease.Linear).OnStart(_probe.Note("descend starts"));
        var sequence = _tweens.Sequence()
            .Append(_probe.Move(_tweens, rise, 0.15f).SetEase(Ease.Linear).OnStart(_probe.Note("rise starts")))
            .AppendCallback(_probe.Note("leave"))
            .AppendInterval(0.3f)
            .Append(descent)
            .AppendCallback(_probe.Note("land"))
            .OnComplete(_probe.Note("complete"));
        // 0.15 + 0.3 + 0.15; the callbacks take no time.
        Assert.Equal(0.6f, sequence.Duration, 5);

        // While the sequence waits, something else moves the ring (the jump between fingers).
        _probe.Run(_tweens, 1f, Frame, () =>
        {
            // This runs after the frame's update and falls between the end of the rise at 0.15 and
            // the start of the descent at 0.45, so no part overwrites the position.
            if (_probe.Now is > 0.2f and < 0.45f)
                _probe.Position = new Vector3(3f, 1f, 0f);
        });

        Assert.Equal(new[] { "rise starts", "leave", "descend starts", "land", "complete" }, _probe.Names());
        Assert.Equal(Frame, _probe.TimeOf("rise starts"), 5);
        AssertRanInFrameOf(0.15f, _probe.TimeOf("leave"));
        AssertRanInFrameOf(0.45f, _probe.TimeOf("descend starts"));
        AssertRanInFrameOf(0.6f, _probe.TimeOf("land"));
        Assert.Equal(_probe.TimeOf("land"), _probe.TimeOf("complete"));
        Assert.Equal(land, _probe.Position);
        // Had the start been taken when the sequence was built, or from the end of the rise, this
        // would be (0, 0, 0) or (0, 2, 0).
        Assert.Equal(new Vector3(3f, 1f, 0f), descent.StartValue);
    }

    [Fact]
    public void A_later_step_starts_from_where_the_value_is_when_it_is_reached()
    {
        var descent = _probe.Move(_tweens, Vector3.Zero, 0.25f).SetEase(Ease.Linear);
        _tweens.Sequence().AppendInterval(0.5f).Append(descent);
        _probe.Run(_tweens, 0.25f, 0.125f);
        _probe.Position = new Vector3(0f, 4f, 0f);
        _probe.Run(_tweens, 0.375f, 0.125f); // 0.125 s into the descent
        Assert.Equal(new Vector3(0f, 4f, 0f), descent.StartValue);
        // The clock stands at 0.625 s, which is half of the 0.25 s descent, so Y is halfway from 4
        // to 0.
        Assert.Equal(2f, _probe.Position.Y, 5);
    }

    [Fact]
    public void Join_runs_beside_the_last_part_and_insert_places_at_a_time()
    {
        float a = 0f, b = 0f, c = 0f;
        var sequence = _tweens.Sequence()
            .Append(_tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(_tweens.To(() => b, v => b = v, 1f, 0.25f).SetEase(Ease.Linear))
            .Insert(1f, _tweens.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.75f, _probe.Note("at 0.75"));
        // The joined part shares the start of the appended one and ends inside it; the inserted
        // part spans 1 to 1.5 and so sets the length.
        Assert.Equal(1.5f, sequence.Duration);

        _probe.Run(_tweens, 0.25f, 0.125f);
        // Steps of 0.125 add up exactly in binary, so these times and values need no tolerance.
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        _probe.Run(_tweens, 1f, 0.125f); // 1.25 s
        Assert.Equal((1f, 1f, 0.5f), (a, b, c));
        Assert.Equal(0.75f, _probe.TimeOf("at 0.75"));
    }

    [Fact]
    public void Joined_fades_in_an_empty_sequence_run_together_and_complete_once()
    {
        // Stopping two sounds with a fade: both fades side by side, one callback after the longest.
        float v1 = 1f, v2 = 0.5f;
        // With nothing appended yet, Join places a part at 0. Both fades start there, which makes
        // the length 0.5 and not 1.
        var sequence = _tweens.Sequence()
            .Join(_tweens.To(() => v1, v => v1 = v, 0f, 0.5f).OnComplete(_probe.Note("stop 1")))
            .Join(_tweens.To(() => v2, v => v2 = v, 0f, 0.5f).OnComplete(_probe.Note("stop 2")))
            .OnComplete(_probe.Note("callback"));
        Assert.Equal(0.5f, sequence.Duration);
        _probe.Run(_tweens, 1f, 0.125f);
        Assert.Equal((0f, 0f), (v1, v2));
        Assert.Equal(new[] { "stop 1", "stop 2", "callback" }, _probe.Names());
        Assert.Equal(0.5f, _probe.TimeOf("callback"));
    }

    [Fact]
    public void An_empty_sequence_completes_at_the_first_update()
    {
        _tweens.Sequence().OnComplete(_probe.Note("callback"));
        // A step of zero is enough, because a sequence without parts has no time left to play.
        _tweens.Update(0f, 0f);
        Assert.Single(_probe.Log);
    }

    [Fact]
    public void An_endless_restart_loop_rewinds_its_parts_and_repeats_its_callbacks()
    {
        // The tutorial drag: wait, press, wait, move 1 s, wait, release, wait: 2.4 s a loop.
        _probe.Position = new Vector3(10f, 0f, 0f);
        var loop = _tweens.Sequence()
            .AppendInterval(0.3f)
            .AppendCallback(_probe.Note("down"))
            .AppendInterval(0.3f)
            .Append(_probe.Move(_tweens, new Vector3(50f, 0f, 0f), 1f))
            .AppendInterval(0.3f)
            .AppendCallback(_probe.Note("up"))
            .AppendInterval(0.5f)
            .SetLoops(-1)
            .SetUpdate(unscaled: true);
        Assert.Equal(2.4f, loop.Duration, 5);

        var xs = new List<(float Time, float X)>();
        for (var i = 0; i < 160; i++) // 5 s of real time, none of game time
        {
            // Run passes the same step for both clocks, so the probe's clock is moved by hand here
            // and the manager gets zero game time.
            _probe.Now += Frame;
            _tweens.Update(0f, Frame);
            xs.Add((_probe.Now, _probe.Position.X));
        }

        // 160 frames are about 5.33 s: two loops of 2.4 s and 0.53 s of a third, which reaches its
        // "down" at 5.1 but not its "up" at 6.7.
        Assert.Equal(new[] { "down", "up", "down", "up", "down" }, _probe.Names());
        AssertRanInFrameOf(0.3f, _probe.Log[0].Time);
        AssertRanInFrameOf(2.7f, _probe.Log[2].Time);
        Assert.Equal(2, loop.CompletedLoops);
        // Just after each loop starts the hand is back at its start point; at the end of the move it is at the end.
        Assert.Equal(10f, xs.First(p => p.Time > 2.4f).X);
        // Going back to 10 a second time relies on the start value of the first pass; reading the
        // position afresh at the rewind would give 50.
        Assert.Equal(10f, xs.First(p => p.Time > 4.8f).X);
        // The second loop's move runs from 3.0 to 4.0, after 2.4 s for the first loop and 0.6 s of
        // waiting.
        Assert.Equal(50f, xs.First(p => p.Time > 4.0f).X);
        Assert.InRange(xs.First(p => p.Time > 3.5f).X, 11f, 49f);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_exactly()
    {
        _probe.Position = Vector3.One;
        _tweens.Sequence()
            .Append(_probe.Move(_tweens, new Vector3(2f, 1f, 1f), 0.3f).SetEase(Ease.OutBack))
            .Append(_probe.Move(_tweens, new Vector3(2f, 5f, 1f), 0.3f).SetEase(Ease.InBack))
            .InsertCallback(0.3f, _probe.Note("middle"))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(_probe.Note("complete"));
        _probe.Run(_tweens, 0.6f, 0.1f);
        Assert.Equal(new Vector3(2f, 5f, 1f), _probe.Position);
        // The way back takes 0.6 s; the extra frame covers the rounding of summed 0.1 steps, which
        // could leave the sequence just short of its end.
        _probe.Run(_tweens, 0.7f, 0.1f);
        Assert.Equal(Vector3.One, _probe.Position);
        // The callback at 0.3 is crossed once going forward and once more, at 0.9, on the way
        // back.
        Assert.Equal(new[] { "middle", "middle", "complete" }, _probe.Names());
    }

    [Fact]
    public void Nested_sequences_are_driven_by_their_parent_with_their_own_loops_and_delay()
    {
        float inner = 0f, after = 0f;
        var child = _tweens.Sequence()
            .Append(_tweens.To(() => inner, v => inner = v, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(_probe.Note("inner loop"))
            .SetLoops(2)
            .SetDelay(0.25f);
        var parent = _tweens.Sequence()
            .Append(child)
            .Append(_tweens.To(() => after, v => after = v, 1f, 0.5f).SetEase(Ease.Linear).OnStart(_probe.Note("after")))
            .OnComplete(_probe.Note("complete"));

        // The child counts with its delay and both loops, 0.25 + 2 * 0.25 = 0.75, and the tween
        // after it adds 0.5.
        Assert.Equal(1.25f, parent.Duration);
        Assert.Equal(1, _tweens.Count); // the manager updates the outer sequence only
        _probe.Run(_tweens, 0.375f, 0.125f);
        Assert.Equal(0.5f, inner, 5);
        _probe.Run(_tweens, 0.25f, 0.125f); // 0.625: the second inner loop has restarted
        // Without the child's delay, 0.375 s have played: one loop of 0.25 and half of the next.
        Assert.Equal(0.5f, inner, 5);
        _probe.Run(_tweens, 1f, 0.125f);
        Assert.Equal(new[] { "inner loop", "inner loop", "after", "complete" }, _probe.Names());
        Assert.Equal(0.75f, _probe.TimeOf("after"));
        Assert.Equal((1f, 1f), (inner, after));
        Assert.False(child.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_parts_and_skips_their_callbacks()
    {
        var part = _probe.Float(_tweens, 1f, 1f).SetEase(Ease.Linear).OnComplete(_probe.Note("part"));
        var sequence = _tweens.Sequence().Append(part).AppendCallback(_probe.Note("end"));
        _probe.Run(_tweens, 0.5f, 0.25f);
        sequence.Kill();
        _probe.Run(_tweens, 1f, 0.25f);
        // The kill leaves the value where the last frame put it, and the further second of updates
        // no longer moves it.
        Assert.Equal(0.5f, _probe.Value, 5);
        Assert.Empty(_probe.Log);
        Assert.False(part.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_runs_the_callbacks_it_skips()
    {
        var sequence = _tweens.Sequence()
            .Append(_probe.Float(_tweens, 1f, 1f).OnComplete(_probe.Note("part")))
            .AppendCallback(_probe.Note("end"))
            .OnComplete(_probe.Note("complete"));
        _probe.Run(_tweens, 0.5f, 0.25f);
        // Completing jumps over the remaining 0.5 s, yet the part's own callback, the sequence's
        // callback and the final one still run in timeline order.
        sequence.Kill(complete: true);
        Assert.Equal(1f, _probe.Value);
        Assert.Equal(new[] { "part", "end", "complete" }, _probe.Names());
    }

    [Fact]
    public void Pausing_a_sequence_holds_its_parts()
    {
        var sequence = _tweens.Sequence().Append(_probe.Float(_tweens, 1f, 1f).SetEase(Ease.Linear));
        _probe.Run(_tweens, 0.25f, 0.25f);
        sequence.Pause();
        _probe.Run(_tweens, 1f, 0.25f);
        // Four paused frames add nothing; the remaining 0.75 s after Resume then finish the part
        // exactly.
        Assert.Equal(0.25f, _probe.Value, 5);
        sequence.Resume();
        _probe.Run(_tweens, 0.75f, 0.25f);
        Assert.Equal(1f, _probe.Value);
    }

    [Fact]
    public void Misuse_is_refused_with_a_clear_error()
    {
        var running = _probe.Float(_tweens, 1f, 1f);
        // This update starts the tween, and a tween that is already running on its own cannot
        // become a part.
        _tweens.Update(0.1f, 0.1f);
        var sequence = _tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => sequence.Append(running));
        // An endless part has no finite length, so nothing could be placed after it.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(_probe.Float(_tweens, 1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(new TweenManager().Sequence()));

        var nested = _probe.Float(_tweens, 1f, 1f);
        // From here the sequence owns the tween: it cannot join a second sequence, be killed or
        // paused by itself, or be made endless.
        sequence.Append(nested);
        Assert.Throws<InvalidOperationException>(() => _tweens.Sequence().Append(nested));
        Assert.Throws<InvalidOperationException>(() => nested.Kill());
        Assert.Throws<InvalidOperationException>(() => nested.Pause());
        Assert.Throws<InvalidOperationException>(() => nested.SetLoops(-1));

        // The first update of the sequence fixes its timeline, so neither new parts nor a changed
        // delay of an existing part are accepted.
        _tweens.Update(0.1f, 0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => nested.SetDelay(1f));
    }
}
