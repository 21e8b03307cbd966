namespace Ringlet.Engine.Tweening;

/// <summary>
/// A tween of one plain value reached through a getter and a setter. The start value is read when the tween
/// starts (after its delay; inside a sequence, when the sequence reaches it) unless it was fixed with
/// <see cref="TweenSettingsExtensions.From{TTween, T}(TTween, T)"/>.
/// </summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private float _duration;
    private bool _hasStart;
    private T _start;

    private protected ValueTween(TweenManager manager)
        : base(manager, manager.DefaultEase)
    {
    }

    public override float Duration => _duration;

    /// <summary>The value the tween started from (meaningful once it has started or after a From).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween heads for (for punches and shakes: the punch or the strength).</summary>
    public T EndValue { get; private set; }

    /// <summary>What every value tween is made of; called by each kind's own setup, new or recycled.</summary>
    private protected void Setup(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        EndValue = endValue;
        _duration = TimeOrZero(duration);
        _hasStart = false;
        _start = default;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _getter = null;
        _setter = null;
    }

    internal void ConfigureFrom(T startValue)
    {
        if (HasBegun)
            throw new InvalidOperationException("The start value of a running tween cannot change.");
        _start = startValue;
        _hasStart = true;
        _setter!(startValue);
    }

    private protected sealed override void OnBegin()
    {
        if (!_hasStart)
            _start = _getter!();
        Prepare(_start);
    }

    /// <summary>Work to do once the start value is known.</summary>
    private protected virtual void Prepare(T start)
    {
    }

    private protected sealed override void Render(float eased, float playhead, bool silent)
    {
        var t = eased;
        if (EasesEachSegment)
            t = _duration > 0f ? playhead / _duration : 1f;
        _setter!(Evaluate(_start, t));
    }

    /// <summary>
    /// Punches and shakes run through segments and ease each one on its own (as the usual tweening libraries do), so
    /// their <see cref="Evaluate"/> gets the linear progress instead of the eased one.
    /// </summary>
    private protected virtual bool EasesEachSegment => false;

    /// <summary>
    /// The value at progress <paramref name="t"/> (eased, or linear for <see cref="EasesEachSegment"/>); exactly the
    /// start at 0 and the end at 1.
    /// </summary>
    private protected abstract T Evaluate(T start, float t);
}
