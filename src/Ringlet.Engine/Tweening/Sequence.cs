using System.Runtime.InteropServices;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Build it right after creating it; once it has
/// started it cannot change. The tweens placed in it are driven by it (the manager no longer updates them).
/// </summary>
/// <remarks>
/// A sequence's own ease is linear unless set, so the times at which its parts start are the times it was built
/// with. Restart loops put every part back to its start before the next loop; yoyo loops play it backwards.
/// </remarks>
public sealed class Sequence : Tween
{
    // Room for a typical sequence up front: growing 4 -> 8 would allocate twice.
    private readonly List<Entry> _entries = new(8);
    private bool _laidOut;
    private float _duration;
    private float _playhead = float.NegativeInfinity;

    internal Sequence(TweenManager manager)
        : base(manager, Ease.Linear)
    {
    }

    private enum EntryKind
    {
        Append,
        Join,
        Insert,
        Interval,
        AppendCallback,
        InsertCallback,
    }

    /// <summary>Length of one loop: up to the end of its last part.</summary>
    public override float Duration => _laidOut ? _duration : Layout(commit: false);

    /// <summary>Adds <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween) => AddTween(EntryKind.Append, 0f, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the part added last (at 0 in an empty sequence).</summary>
    public Sequence Join(Tween tween) => AddTween(EntryKind.Join, 0f, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds, whatever comes before.</summary>
    public Sequence Insert(float time, Tween tween) => AddTween(EntryKind.Insert, TimeOrZero(time), tween);

    /// <summary>Adds a wait of <paramref name="seconds"/> after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        _entries.Add(new Entry { Kind = EntryKind.Interval, At = TimeOrZero(seconds) });
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches the end of everything placed so far.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(EntryKind.AppendCallback, 0f, callback);

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback) => AddCallback(EntryKind.InsertCallback, TimeOrZero(time), callback);

    /// <summary>Sends the parts of an ended, recyclable sequence to their pools along with it.</summary>
    internal void RecycleParts()
    {
        foreach (var entry in _entries)
        {
            if (entry.Tween is { } part)
                Manager.Recycle(part);
        }
        _entries.Clear();
        _laidOut = false;
        _duration = 0f;
        _playhead = float.NegativeInfinity;
    }

    internal override void MarkDead()
    {
        base.MarkDead();
        foreach (var entry in _entries)
            entry.Tween?.MarkDead();
    }

    private protected override void OnBegin()
    {
        Layout(commit: true);
        // Play order: by start time, parts that start together in the order they were added.
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = 1; i < entries.Length; i++)
        {
            var moving = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].Start > moving.Start)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = moving;
        }
    }

    private protected override void Render(float eased, float playhead, bool silent)
    {
        var target = Ease == Ease.Linear ? playhead : Math.Clamp(eased * _duration, 0f, _duration);
        var from = _playhead;
        if (target == from)
            return;
        _playhead = target;
        if (target > from)
            PlayForward(from, target, silent);
        else
            PlayBackward(from, target, silent);
    }

    private protected override void OnLoopWrap(bool forward, bool silent)
    {
        if (LoopType != LoopType.Restart)
            return;
        if (forward)
        {
            // Back to the start, last part first, so that parts on the same value leave it at the first one's start.
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var entry = _entries[i];
                if (entry.Tween is not null && entry.Start <= _playhead)
                    entry.Tween.SeekFromParent(float.NegativeInfinity, silent: true);
            }
            _playhead = float.NegativeInfinity;
        }
        else
        {
            PlayForward(float.NegativeInfinity, _duration, silent: true);
            _playhead = _duration;
        }
    }

    // Moving forward from a (excluded) to b (included).
    private void PlayForward(float a, float b, bool silent)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Start > b)
                break;
            if (entry.Kind == EntryKind.Interval)
                continue;
            if (entry.Tween is null)
            {
                if (a < entry.Start && !silent)
                    entry.Callback!.Invoke();
            }
            else
            {
                if (entry.End < a)
                    continue;
                // Past the end the part gets its exact span, so it finishes without rounding error.
                entry.Tween.SeekFromParent(b >= entry.End ? entry.Tween.Span : b - entry.Start, silent);
            }
            if (!IsActive)
                return;
        }
    }

    // Moving backward from a (excluded) to b (included).
    private void PlayBackward(float a, float b, bool silent)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Start > a || entry.End < b || entry.Kind == EntryKind.Interval)
                continue;
            if (entry.Tween is null)
            {
                if (entry.Start < a && !silent)
                    entry.Callback!.Invoke();
            }
            else
            {
                entry.Tween.SeekFromParent(b - entry.Start, silent);
            }
            if (!IsActive)
                return;
        }
    }

    private Sequence AddTween(EntryKind kind, float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (!ReferenceEquals(tween.Manager, Manager))
            throw new InvalidOperationException("A sequence can only hold tweens of its own manager.");
        if (tween.Parent is not null)
            throw new InvalidOperationException("The tween is already inside a sequence.");
        if (!tween.IsActive)
            throw new InvalidOperationException("The tween has already finished or been killed.");
        if (tween.HasBegun)
            throw new InvalidOperationException("The tween is already running; add it to a sequence before it starts.");
        if (tween.IsEndless)
            throw new InvalidOperationException("A tween that loops without end cannot go inside a sequence.");
        for (Tween? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, tween))
                throw new InvalidOperationException("A sequence cannot contain itself.");
        }

        tween.Parent = this;
        _entries.Add(new Entry { Kind = kind, At = at, Tween = tween });
        return this;
    }

    private Sequence AddCallback(EntryKind kind, float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        _entries.Add(new Entry { Kind = kind, At = at, Callback = callback });
        return this;
    }

    private void ThrowIfStarted()
    {
        if (!IsActive)
            throw new InvalidOperationException("The sequence has already finished or been killed.");
        if (HasBegun)
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (Parent is not null)
        {
            Tween root = Parent;
            while (root.Parent is not null)
                root = root.Parent;
            if (root.HasBegun)
                throw new InvalidOperationException("A sequence cannot change once it has started.");
        }
    }

    // Places the parts in the order they were added; the parts' own delays and loops count, so settings made
    // after adding a tween (but before the start) still hold.
    private float Layout(bool commit)
    {
        var duration = 0f;
        var lastStart = 0f;
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < entries.Length; i++)
        {
            ref var entry = ref entries[i];
            var span = entry.Tween?.Span ?? 0f;
            switch (entry.Kind)
            {
                case EntryKind.Append:
                    entry.Start = duration;
                    lastStart = duration;
                    break;
                case EntryKind.Join:
                    entry.Start = lastStart;
                    break;
                case EntryKind.Insert:
                case EntryKind.InsertCallback:
                    entry.Start = entry.At;
                    lastStart = entry.At;
                    break;
                case EntryKind.AppendCallback:
                    entry.Start = duration;
                    lastStart = duration;
                    break;
                case EntryKind.Interval:
                    entry.Start = duration;
                    lastStart = duration;
                    span = entry.At;
                    break;
            }
            entry.End = entry.Start + span;
            duration = MathF.Max(duration, entry.End);
        }

        if (commit)
        {
            _duration = duration;
            _laidOut = true;
        }
        return duration;
    }

    private struct Entry
    {
        public EntryKind Kind;
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public float Start;
        public float End;
    }
}
