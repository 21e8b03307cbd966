namespace Ringlet.Engine.Tweening;

/// <summary>
/// A running animation: a value tween or a <see cref="Sequence"/>. Tweens are created by a
/// <see cref="TweenManager"/>, configured fluently right after creation (see <see cref="TweenSettingsExtensions"/>)
/// and start playing at the manager's next update. A finished or killed tween is dead for good, unless it was
/// made recyclable (<see cref="TweenSettingsExtensions.SetRecyclable{T}"/>): then the manager reuses the object for
/// a later tween of its kind.
/// </summary>
/// <remarks>
/// Time inside a tween: after its delay it plays its loops one after the other; <see cref="Elapsed"/> is the time
/// into the current loop. A tween inside a sequence is driven by that sequence and cannot be paused or killed on
/// its own.
/// </remarks>
public abstract class Tween
{
    // An endless tween's loop count is folded back (parity kept) once it passes this.
    private const double EndlessLoopRebase = 1 << 30;

    private bool _active = true;
    private bool _paused;
    private bool _started;
    private bool _delayDone;
    private bool _complete;
    private bool _inUpdate;
    private bool _completeRequested;
    private bool _reachedEnd;
    private float _delayElapsed;
    private int _loop;
    private float _position;

    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private Ease _ease;
    private bool _unscaled;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Tween(TweenManager manager, Ease ease)
    {
        Manager = manager;
        _ease = ease;
    }

    internal TweenManager Manager { get; }

    /// <summary>The sequence that drives this tween, or null for a tween the manager updates itself.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>The object the tween animates, for <see cref="TweenManager.Kill(object, bool)"/>; may be null.</summary>
    public object? Target { get; internal set; }

    /// <summary>Whether the manager takes the object back, for its next tween of this kind, once this one has ended.</summary>
    internal bool Recyclable { get; set; }

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public abstract float Duration { get; }

    public float Delay => _delay;

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    public Ease Ease => _ease;

    /// <summary>Whether the tween runs on unscaled (real) time instead of game time.</summary>
    public bool IsUnscaled => _unscaled;

    /// <summary>False once the tween has completed or been killed (for a nested tween: once its sequence has).</summary>
    public bool IsActive => _active;

    /// <summary>Active and not paused (a nested tween follows its sequence). True while waiting out the delay.</summary>
    public bool IsPlaying => _active && !_paused && (Parent?.IsPlaying ?? true);

    /// <summary>True once the tween reached its end, by playing or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete => _complete;

    /// <summary>Seconds into the current loop, delay excluded.</summary>
    public float Elapsed => _position;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _complete ? (_loops < 0 ? _loop + 1 : _loops) : _loop;

    internal bool IsEndless => _loops < 0;

    /// <summary>True once the tween has begun to count its delay or to play.</summary>
    internal bool HasBegun => _started || _delayElapsed > 0f;

    /// <summary>Time this tween takes inside a sequence: its delay plus all its (finite) loops.</summary>
    internal float Span => _delay + Duration * _loops;

    /// <summary>Stops advancing the tween (its delay too) until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        ThrowIfNested(nameof(Pause));
        _paused = true;
    }

    public void Resume()
    {
        ThrowIfNested(nameof(Resume));
        _paused = false;
    }

    /// <summary>
    /// Stops the tween for good. Without <paramref name="complete"/> the value stays where it is and no completion
    /// callback runs. With it the tween jumps to its end first (a sequence runs the callbacks it passes on the way)
    /// and then runs its completion callback; an endless tween ends at the end of its current loop.
    /// </summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested(nameof(Kill));
        if (!_active)
            return;
        if (complete)
            CompleteNow();
        else
            MarkDead();
    }

    internal virtual void MarkDead() => _active = false;

    /// <summary>Makes a pooled object a new tween again: the state and settings of a freshly created one.</summary>
    internal void ResetForReuse(Ease ease)
    {
        _active = true;
        _paused = _started = _delayDone = _complete = _inUpdate = _completeRequested = _reachedEnd = false;
        _delayElapsed = 0f;
        _loop = 0;
        _position = 0f;
        _delay = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = ease;
        _unscaled = false;
        Recyclable = false;
    }

    /// <summary>Lets go of everything a pooled object should not keep alive (callbacks, targets, parts).</summary>
    internal virtual void ReleaseReferences()
    {
        _onStart = _onUpdate = _onComplete = null;
        Target = null;
        Parent = null;
    }

    internal void ConfigureDelay(float delay)
    {
        ThrowIfLaidOut();
        _delay = TimeOrZero(delay);
    }

    internal void ConfigureLoops(int loops, LoopType loopType)
    {
        ThrowIfLaidOut();
        var value = loops < 0 ? -1 : Math.Max(1, loops);
        if (value < 0 && Parent is not null)
            throw new InvalidOperationException("A tween inside a sequence cannot loop without end.");
        _loops = value;
        _loopType = loopType;
    }

    internal void ConfigureEase(Ease ease) => _ease = ease;

    internal void ConfigureUnscaled(bool unscaled) => _unscaled = unscaled;

    internal void ConfigureOnStart(Action? action) => _onStart = action;

    internal void ConfigureOnUpdate(Action? action) => _onUpdate = action;

    internal void ConfigureOnComplete(Action? action) => _onComplete = action;

    /// <summary>Advances a tween that the manager updates itself.</summary>
    internal void Tick(float deltaTime)
    {
        if (!_active || _paused)
            return;
        var dt = deltaTime > 0f ? deltaTime : 0f; // negative or NaN steps do not move time
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay)
                return;
            dt = _delayElapsed - _delay;
            _delayDone = true;
        }

        _inUpdate = true;
        try
        {
            if (!_started)
            {
                Begin(silent: false);
                if (!_active)
                    return;
            }

            var duration = Duration;
            var lastLoop = IsEndless ? int.MaxValue : _loops - 1;
            var loop = _loop;
            var position = _position + dt;
            var finished = false;
            if (duration <= 0f)
            {
                position = 0f;
                if (!IsEndless)
                {
                    loop = lastLoop;
                    finished = true;
                }
            }
            else if (position >= duration)
            {
                // Loops are counted by division: a tiny duration (a bad configuration value) must not cost a pass
                // per loop, and float subtraction would not even move the position on.
                var passed = Math.Floor(position / (double)duration);
                var target = loop + passed;
                if (IsEndless && target > EndlessLoopRebase)
                {
                    // Past a billion loops only the direction of a yoyo shows: keep the count small, parity kept.
                    _loop &= 1;
                    loop = _loop + 2 + (int)(passed % 2);
                    position = 0f;
                }
                else if (target > lastLoop)
                {
                    loop = lastLoop;
                    position = duration;
                    finished = true;
                }
                else
                {
                    loop = (int)target;
                    position = (float)(position - passed * duration);
                    if (!(position >= 0f && position < duration))
                        position = 0f;
                }
            }

            SeekTo(loop, position, silent: false);
            if (!_active)
                return;
            _onUpdate?.Invoke();
            if (!_active)
                return;
            if (finished)
            {
                Finish();
                return;
            }
        }
        finally
        {
            _inUpdate = false;
        }

        if (_completeRequested && _active)
            CompleteNow();
    }

    /// <summary>
    /// Moves a nested tween to <paramref name="localTime"/> seconds after its place in the parent's timeline
    /// (its own delay included). Silent moves set values but run no callbacks (loop rewinds).
    /// </summary>
    internal void SeekFromParent(float localTime, bool silent)
    {
        if (!_active)
            return;
        if (!(localTime >= _delay))
        {
            if (_started)
                SeekTo(0, 0f, silent);
            _reachedEnd = false;
            return;
        }

        if (!_started)
        {
            Begin(silent);
            if (!_active)
                return;
        }

        var duration = Duration;
        int loop;
        float position;
        var atEnd = localTime >= Span || duration <= 0f;
        if (atEnd)
        {
            loop = _loops - 1;
            position = duration > 0f ? duration : 0f;
        }
        else
        {
            var x = localTime - _delay;
            var loops = x / duration;
            loop = loops < _loops ? (int)loops : _loops;
            if (loop >= _loops)
            {
                loop = _loops - 1;
                position = duration;
            }
            else
            {
                position = MathF.Min(x - loop * duration, duration);
            }
        }

        SeekTo(loop, position, silent);
        if (!_active)
            return;
        if (silent)
        {
            _reachedEnd = atEnd;
            return;
        }
        _onUpdate?.Invoke();
        if (!_active)
            return;
        if (!atEnd)
        {
            _reachedEnd = false;
        }
        else if (!_reachedEnd)
        {
            _reachedEnd = true;
            _onComplete?.Invoke();
        }
    }

    /// <summary>Captures what the tween needs when it starts (start values, a sequence's layout).</summary>
    private protected abstract void OnBegin();

    /// <summary>
    /// Shows the tween at a point of its loop: <paramref name="eased"/> is the eased progress (0 to 1, beyond
    /// under back eases), <paramref name="playhead"/> the un-eased time into the loop in its playing direction.
    /// </summary>
    private protected abstract void Render(float eased, float playhead, bool silent);

    /// <summary>Called after the loop index changed while seeking (forward or backward).</summary>
    private protected virtual void OnLoopWrap(bool forward, bool silent)
    {
    }

    private void Begin(bool silent)
    {
        _started = true;
        _delayDone = true;
        OnBegin();
        if (!silent)
            _onStart?.Invoke();
    }

    private void SeekTo(int loop, float position, bool silent)
    {
        var duration = Duration;
        // Loops passed over whole in one step are not played one by one: the first wrap runs as usual, the loops
        // between are shown once, silently, at their end, and the last wrap leads into the target loop.
        while (_loop < loop)
        {
            MoveInLoop(duration, silent);
            if (!_active)
                return;
            _loop++;
            _position = 0f;
            OnLoopWrap(forward: true, silent);
            if (!_active)
                return;
            if (loop - _loop > 1)
            {
                _loop = loop - 1;
                MoveInLoop(duration, silent: true);
                if (!_active)
                    return;
            }
        }
        while (_loop > loop)
        {
            MoveInLoop(0f, silent);
            if (!_active)
                return;
            _loop--;
            _position = duration;
            OnLoopWrap(forward: false, silent);
            if (!_active)
                return;
            if (_loop - loop > 1)
            {
                _loop = loop + 1;
                MoveInLoop(0f, silent: true);
                if (!_active)
                    return;
            }
        }
        MoveInLoop(position, silent);
    }

    private void MoveInLoop(float position, bool silent)
    {
        _position = position;
        var duration = Duration;
        var backward = _loopType == LoopType.Yoyo && (_loop & 1) == 1;
        var playhead = backward ? duration - position : position;
        var fraction = duration > 0f ? playhead / duration : backward ? 0f : 1f;
        Render(EaseFunctions.Evaluate(_ease, fraction), playhead, silent);
    }

    private void CompleteNow()
    {
        // Completing from inside this tween's own step (one of its callbacks) waits until the step is over, so
        // the callbacks already passed are not run twice.
        if (_inUpdate)
        {
            _completeRequested = true;
            return;
        }

        _inUpdate = true;
        try
        {
            if (!_started)
            {
                Begin(silent: false);
                if (!_active)
                    return;
            }
            var lastLoop = IsEndless ? _loop : _loops - 1;
            SeekTo(lastLoop, Duration > 0f ? Duration : 0f, silent: false);
            if (!_active)
                return;
            _onUpdate?.Invoke();
            if (!_active)
                return;
            Finish();
        }
        finally
        {
            _inUpdate = false;
        }
    }

    private void Finish()
    {
        _complete = true;
        MarkDead();
        _onComplete?.Invoke();
    }

    private void ThrowIfNested(string operation)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException(
                $"{operation} is not allowed on a tween inside a sequence; control the sequence instead.");
        }
    }

    /// <summary>A nested tween's timing is fixed once its outermost sequence has started.</summary>
    private void ThrowIfLaidOut()
    {
        var root = this;
        while (root.Parent is not null)
            root = root.Parent;
        if (!ReferenceEquals(root, this) && root.HasBegun)
            throw new InvalidOperationException("The timing of a tween inside a running sequence cannot change.");
    }

    /// <summary>Negative or NaN times (for example from a bad configuration value) count as 0.</summary>
    internal static float TimeOrZero(float seconds) => seconds > 0f ? seconds : 0f;
}
