/*
 * Checks the clock of a single tween: when it reads its start, how delay, pause, loops and the two
 * time sources move it, and which callbacks run when. Tests create tweens through the probe and
 * step the manager, mostly in steps of 0.125 or 0.25 s that are exact in binary, so many times and
 * values can be compared without a tolerance. Further cases feed in extreme or invalid durations
 * and steps, which must neither stall a frame nor corrupt the time.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class TweenTimingTests
{
    private readonly TweenManager _tweens = new();
    private readonly TweenProbe _probe = new();

    [Fact]
    public void A_value_tween_reads_its_start_when_it_starts_and_ends_exactly_on_the_end()
    {
        _probe.Value = 0.1f;
        var tween = _probe.Float(_tweens, 0.2f, 0.5f).SetEase(Ease.Linear);
        _probe.Value = 0.7f; // changed before the first update: that is the start
        _probe.Run(_tweens, 0.25f, 0.125f);
        // Halfway from 0.7 to 0.2. Had the start been read at creation, the value would be 0.15.
        Assert.Equal(0.45f, _probe.Value, 5);
        Assert.Equal(0.25f, tween.Elapsed);
        _probe.Run(_tweens, 0.25f, 0.125f);
        Assert.Equal(0.2f, _probe.Value); // exact: 0.7 + (0.2 - 0.7) rounds off 0.2 in floats
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        _probe.Float(_tweens, 1f, 1f);
        _probe.Run(_tweens, 0.5f, 0.25f);
        // At half time, out-quad gives 1 - (1 - 0.5)^2 = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, _probe.Value, 5);
    }

    [Fact]
    public void Callbacks_run_start_once_update_every_frame_and_complete_once_in_that_order()
    {
        _probe.Float(_tweens, 1f, 0.25f)
            .OnStart(_probe.Note("start"))
            .OnUpdate(_probe.Note("update"))
            .OnComplete(_probe.Note("complete"));
        // Four frames for a tween of two: the spare ones show that nothing more runs after
        // completion.
        _probe.Run(_tweens, 0.5f, 0.125f);
        Assert.Equal(new[] { "start", "update", "update", "complete" }, _probe.Names());
    }

    [Fact]
    public void A_delay_holds_the_start_and_its_leftover_time_counts()
    {
        _probe.Float(_tweens, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.3f).OnStart(_probe.Note("start"));
        _probe.Run(_tweens, 0.25f, 0.125f);
        Assert.Equal(0f, _probe.Value);
        Assert.Empty(_probe.Log);
        // The delay ends inside this frame, and the remaining 0.375 - 0.3 s go to the tween
        // instead of being lost.
        _probe.Run(_tweens, 0.125f, 0.125f); // 0.375 s: 0.075 s into the tween
        Assert.Equal(0.075f, _probe.Value, 5);
        Assert.Equal(0.375f, _probe.TimeOf("start"));
    }

    [Fact]
    public void Unscaled_tweens_follow_real_time_and_the_others_game_time()
    {
        _probe.Float(_tweens, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        var game = _probe.Move(_tweens, Vector3.One, 1f).SetEase(Ease.Linear);

        // The first argument is game time and the second real time; the unscaled float follows the
        // second.
        _tweens.Update(0f, 0.25f); // game time stopped
        Assert.Equal(0.25f, _probe.Value, 5);
        Assert.Equal(Vector3.Zero, _probe.Position);
        Assert.False(game.IsUnscaled);

        _tweens.Update(0.5f, 0f);
        Assert.Equal(0.25f, _probe.Value, 5);
        Assert.Equal(0.5f, _probe.Position.X, 5);
    }

    [Fact]
    public void Pause_holds_the_tween_and_its_delay_until_resume()
    {
        var tween = _probe.Float(_tweens, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        tween.Pause();
        _probe.Run(_tweens, 1f, 0.25f);
        Assert.Equal(0f, _probe.Value);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Resume();
        // The first 0.25 s use up the delay, which the paused second before did not shorten; the
        // other 0.25 s play.
        _probe.Run(_tweens, 0.5f, 0.25f);
        Assert.Equal(0.25f, _probe.Value, 5);
        tween.Pause();
        _probe.Run(_tweens, 2f, 0.25f);
        Assert.Equal(0.25f, _probe.Value, 5);
        tween.Resume();
        Assert.True(tween.IsPlaying);
        _probe.Run(_tweens, 0.75f, 0.25f);
        Assert.Equal(1f, _probe.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Restart_loops_jump_back_and_count_loops()
    {
        var tween = _probe.Float(_tweens, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(_probe.Note("complete"));
        _probe.Run(_tweens, 0.625f, 0.125f);
        Assert.Equal(0.25f, _probe.Value, 5); // 0.125 s into the second loop
        Assert.Equal(1, tween.CompletedLoops);
        // The third loop ends at 1.5 s, inside this run. The last loop stays on the end value
        // rather than jumping back to 0.
        _probe.Run(_tweens, 1f, 0.125f);
        Assert.Equal(1f, _probe.Value);
        Assert.Equal(3, tween.CompletedLoops);
        Assert.Single(_probe.Log);
        Assert.Equal(1.5f, _probe.TimeOf("complete"));
    }

    [Fact]
    public void A_yoyo_loop_returns_exactly_to_the_start_even_with_an_overshooting_ease()
    {
        _probe.Value = 0.3f;
        _probe.Float(_tweens, 2f, 0.3f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo);
        _probe.Run(_tweens, 0.3f, 0.1f);
        // The turning point is near 2, not exactly on it: three steps of 0.1 may miss 0.3 by
        // rounding, and the ease overshoots its end.
        Assert.InRange(_probe.Value, 1.9f, 2.2f);
        // One frame more than the way back needs, so that rounding cannot leave the tween
        // unfinished.
        _probe.Run(_tweens, 0.4f, 0.1f);
        Assert.Equal(0.3f, _probe.Value);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void An_endless_yoyo_swings_back_and_forth_without_completing()
    {
        // The success view's needle: -29.312 to +29.312 degrees and back, 0.5 s each way.
        _probe.Value = -29.312f;
        var needle = _probe.Float(_tweens, 29.312f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(_probe.Note("complete"));
        var seen = new List<float>();
        _probe.Run(_tweens, 10f, 0.125f, () => seen.Add(_probe.Value));

        Assert.True(needle.IsActive);
        Assert.Empty(_probe.Log);
        Assert.Equal(-1, needle.Loops);
        Assert.Equal(20, needle.CompletedLoops);
        Assert.Equal(-29.312f, _probe.Value); // 10 s = an even number of swings
        // Index 3 is the fourth frame, 0.5 s, where the first swing ends; index 1 is 0.25 s, the
        // middle of the swing, where the angle passes zero.
        Assert.Equal(29.312f, seen[3]);
        Assert.Equal(0f, seen[1], 4);
        Assert.All(seen, v => Assert.InRange(v, -29.312f, 29.312f));
    }

    [Fact]
    public void A_long_frame_crosses_several_loops_at_once()
    {
        var tween = _probe.Float(_tweens, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1);
        _tweens.Update(0.35f, 0.35f);
        Assert.Equal(3, tween.CompletedLoops);
        // 0.35 s hold three loops of 0.1 s and 0.05 s of the fourth, which is half of its way.
        Assert.Equal(0.5f, _probe.Value, 3);
    }

    /// <summary>
    /// The durations reach sizes where plain arithmetic breaks down: 1/60 s divided by 1e-30 is
    /// about 1.7e28 loops, more than a long can hold, and divided by float.Epsilon it exceeds the
    /// largest float.
    /// </summary>
    [Theory]
    [InlineData(1e-12f, -1, LoopType.Yoyo)]
    [InlineData(1e-30f, -1, LoopType.Restart)]
    [InlineData(float.Epsilon, -1, LoopType.Yoyo)]
    [InlineData(1e-9f, 2_000_000_000, LoopType.Restart)]
    public void A_tiny_duration_costs_a_frame_no_more_than_a_normal_one(float duration, int loops, LoopType loopType)
    {
        // A configuration value of 1e-12 s once hung the success view's needle: loops were counted one by one.
        var tween = _probe.Float(_tweens, 1f, duration).SetEase(Ease.Linear).SetLoops(loops, loopType);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; frame < 120; frame++)
            _tweens.Update(1f / 60f, 1f / 60f);
        // The limit is generous for 120 cheap updates, but stepping through billions of loops one
        // at a time would exceed it.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"120 frames took {clock.Elapsed}");
        Assert.InRange(_probe.Value, 0f, 1f);
        // The finite case lasts 2,000,000,000 * 1e-9 = 2 s, the length of the 120 frames, so it
        // has to be over; endless ones must still be running.
        Assert.Equal(loops < 0, tween.IsActive);
    }

    [Fact]
    public void A_sequence_nested_loops_with_a_tiny_duration_seek_at_once()
    {
        // A billion loops of 1e-9 s make a part of about 1 s, which the sequence has to place and
        // seek without walking through the loops.
        var inner = _probe.Float(_tweens, 1f, 1e-9f).SetEase(Ease.Linear).SetLoops(1_000_000_000, LoopType.Yoyo);
        var sequence = _tweens.Sequence().Append(inner).AppendCallback(_probe.Note("end"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _probe.Run(_tweens, 2f, 0.125f);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"the sequence took {clock.Elapsed}");
        Assert.False(sequence.IsActive);
        Assert.Equal(["end"], _probe.Names());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_zero_or_bad_duration_completes_at_the_first_update(float duration)
    {
        var tween = _probe.Float(_tweens, 0.4f, duration).OnComplete(_probe.Note("complete")).SetDelay(float.NaN);
        // Zero, negative and NaN durations become 0, and so does the NaN delay, so that no
        // comparison with NaN can keep the tween from ending.
        Assert.Equal(0f, tween.Duration);
        Assert.Equal(0f, tween.Delay);
        _tweens.Update(0f, 0f);
        Assert.Equal(0.4f, _probe.Value);
        Assert.Single(_probe.Log);
    }

    [Fact]
    public void Bad_frame_steps_do_not_move_time()
    {
        _probe.Float(_tweens, 1f, 1f).SetEase(Ease.Linear);
        _tweens.Update(0.5f, 0.5f);
        // Negative and NaN steps count as no time: the value neither runs backwards nor turns into
        // NaN.
        _tweens.Update(-3f, -3f);
        _tweens.Update(float.NaN, float.NaN);
        Assert.Equal(0.5f, _probe.Value, 5);
    }

    [Fact]
    public void From_starts_at_the_given_value_at_once()
    {
        _probe.Value = 0.9f;
        _probe.Float(_tweens, 1f, 0.25f).From(0f).SetEase(Ease.Linear).SetDelay(1f);
        // From writes its value when called, before any update and in spite of the 1 s delay still
        // to come; 0.9 is gone at once.
        Assert.Equal(0f, _probe.Value);
        _probe.Run(_tweens, 1.125f, 0.125f);
        Assert.Equal(0.5f, _probe.Value, 5);
    }

    [Fact]
    public void A_tween_created_in_a_callback_starts_in_the_next_frame()
    {
        // The praise text: scale up, and when that completes scale down after a delay.
        _probe.Float(_tweens, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
            _probe.Float(_tweens, 0f, 0.25f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(_probe.Note("down")));
        _probe.Run(_tweens, 0.25f, 0.125f);
        Assert.Equal(1f, _probe.Value);
        Assert.Equal(1, _tweens.Count);
        _probe.Run(_tweens, 1f, 0.125f);
        // The first tween ends at 0.25, so the delay of 0.5 ends at 0.75. Had the new tween also
        // been advanced in the frame that created it, it would start at 0.625.
        Assert.Equal(0.75f, _probe.TimeOf("down"));
        Assert.Equal(0f, _probe.Value);
    }

    [Fact]
    public void Updating_from_inside_a_callback_is_refused()
    {
        _probe.Float(_tweens, 1f, 1f).OnUpdate(() => _tweens.Update(0.1f, 0.1f));
        // The inner call throws inside the callback, and the exception passes through the outer
        // Update to the caller.
        Assert.Throws<InvalidOperationException>(() => _tweens.Update(0.1f, 0.1f));
        Assert.Equal(0, _tweens.Count); // the faulty tween is dropped, the manager stays usable
        _probe.Float(_tweens, 1f, 0.25f);
        // Works only if the failed update has cleared its mark of being in progress; otherwise
        // this call would be refused too.
        _tweens.Update(0.25f, 0.25f);
        Assert.Equal(1f, _probe.Value);
    }

    [Fact]
    public void Colours_tween_every_channel()
    {
        var tweens = _tweens;
        _probe.Color = new Color(0f, 0.5f, 1f, 1f);
        tweens.To(() => _probe.Color, c => _probe.Color = c, new Color(1f, 0.5f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        _probe.Run(tweens, 0.25f, 0.125f);
        // Halfway, red rises while blue and alpha fall; green has equal ends and must stay at 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), _probe.Color);
        _probe.Run(tweens, 0.25f, 0.125f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), _probe.Color);
    }
}
