/*
 * Checks how tweens end early: by their own Kill, by target, from inside callbacks or all at once.
 * A tween manager owns the running tweens, and a probe supplies the values they change and logs
 * named callbacks. Tests advance time by hand, through the probe's Run with a total and a step or
 * through Update, then look at the value, the log and the manager's Count. The main distinction is
 * between a plain kill, which freezes the value, and a completing one, which jumps to the end and
 * runs callbacks.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class KillTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so neither the manager nor the log
    /// carries over.
    /// </summary>
    private readonly TweenManager _tweens = new();
    private readonly TweenProbe _probe = new();

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_never_runs_the_completion()
    {
        var tween = _probe.Float(_tweens, 1f, 1f).SetEase(Ease.Linear).OnComplete(_probe.Note("complete"));
        _probe.Run(_tweens, 0.5f, 0.25f);
        tween.Kill();
        // Time goes on after the kill, to show that the value stays at 0.5 and no completion
        // arrives late.
        _probe.Run(_tweens, 1f, 0.25f);
        Assert.Equal(0.5f, _probe.Value, 5);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Empty(_probe.Log);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_completes_once_even_before_the_start()
    {
        var tween = _probe.Float(_tweens, 1f, 1f).SetDelay(5f).SetLoops(3, LoopType.Yoyo)
            .OnStart(_probe.Note("start")).OnComplete(_probe.Note("complete"));
        // The 5 s delay has not begun to pass, so completing must also run the start callback, and
        // before the completion. The second call finds a finished tween and has to do nothing.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        _probe.Run(_tweens, 1f, 0.25f);
        Assert.Equal(1f, _probe.Value); // three yoyo loops end at the far end
        Assert.Equal(new[] { "start", "complete" }, _probe.Names());
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        var tween = _probe.Float(_tweens, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(_probe.Note("complete"));
        _probe.Run(_tweens, 1.25f, 0.25f); // on the way back
        // An endless tween has no last loop to jump to. At 1.25 s the second loop is running from
        // 1 back to 0, so its end is 0.
        tween.Kill(complete: true);
        Assert.Equal(0f, _probe.Value);
        Assert.Single(_probe.Log);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        object ring = new(), text = new();
        var a = _probe.Float(_tweens, 1f, 1f).SetTarget(ring).OnComplete(_probe.Note("a"));
        var b = _probe.Move(_tweens, Vector3.One, 1f).SetTarget(ring).OnComplete(_probe.Note("b"));
        var c = _tweens.To(() => _probe.Color, v => _probe.Color = v, Color.Red, 1f).SetTarget(text);
        _probe.Run(_tweens, 0.25f, 0.25f);

        Assert.True(_tweens.IsTweening(ring));
        // Returns how many tweens were stopped, whatever kind of value they change. A repeated
        // kill and a null target both give 0.
        Assert.Equal(2, _tweens.Kill(ring));
        Assert.False(a.IsActive || b.IsActive);
        Assert.True(c.IsActive);
        Assert.False(_tweens.IsTweening(ring));
        Assert.Empty(_probe.Log);
        Assert.Equal(0, _tweens.Kill(ring));
        Assert.Equal(0, _tweens.Kill(null));
    }

    [Fact]
    public void Kill_by_target_with_completing_finishes_them_and_spares_what_the_completions_start()
    {
        object text = new();
        // The completion starts another tween on the same target while the kill is still at work.
        // That one must be neither counted nor finished: the count stays 2, the value stays 1 and
        // "second" is not logged.
        _probe.Float(_tweens, 1f, 1f).SetTarget(text).OnComplete(() =>
            _probe.Float(_tweens, 0f, 0.5f).SetTarget(text).OnComplete(_probe.Note("second")));
        _probe.Move(_tweens, new Vector3(2f, 0f, 0f), 1f).SetTarget(text).OnComplete(_probe.Note("move"));

        Assert.Equal(2, _tweens.Kill(text, complete: true));
        Assert.Equal(1f, _probe.Value);
        Assert.Equal(new Vector3(2f, 0f, 0f), _probe.Position);
        Assert.Equal(new[] { "move" }, _probe.Names());
        Assert.True(_tweens.IsTweening(text));
        _probe.Run(_tweens, 0.5f, 0.25f);
        Assert.Equal(0f, _probe.Value);
    }

    [Fact]
    public void A_tween_can_kill_itself_or_others_from_its_callbacks()
    {
        // Both variables are declared before the lambda that uses them; it reads them when it
        // runs, by which time both are assigned.
        FloatTween? other = null;
        FloatTween self = null!;
        self = _probe.Float(_tweens, 1f, 1f).OnUpdate(() =>
        {
            other!.Kill();
            self.Kill();
        }).OnComplete(_probe.Note("self"));
        // The setter writes to the log, so an empty log proves that this tween was killed before
        // it wrote a value.
        other = _tweens.To(() => 0f, _ => _probe.Log.Add(("other", 0f)), 1f, 1f);
        _probe.Run(_tweens, 1f, 0.25f);
        Assert.Empty(_probe.Log);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void Completing_a_sequence_from_its_own_callback_runs_each_callback_once()
    {
        var sequence = _tweens.Sequence();
        // The first three callbacks all sit at time 0, so one update of 0.1 s reaches them. The
        // middle one completes the sequence while that update is still walking the list, and the
        // inner run takes over "same time" and "end". The outer walk must not run them again.
        sequence.AppendCallback(_probe.Note("first"))
            .AppendCallback(() => sequence.Kill(complete: true))
            .AppendCallback(_probe.Note("same time"))
            .AppendInterval(1f)
            .AppendCallback(_probe.Note("end"))
            .OnComplete(_probe.Note("complete"));
        _tweens.Update(0.1f, 0.1f);
        Assert.Equal(new[] { "first", "same time", "end", "complete" }, _probe.Names());
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Kill_all_stops_everything()
    {
        var a = _probe.Float(_tweens, 1f, 1f);
        var s = _tweens.Sequence().Append(_probe.Move(_tweens, Vector3.One, 1f));
        _tweens.KillAll();
        Assert.False(a.IsActive || s.IsActive);
        // Count is read after one more update, so the test does not demand that the list is
        // already empty when KillAll returns.
        _tweens.Update(1f, 1f);
        Assert.Equal(0, _tweens.Count);
    }
}
