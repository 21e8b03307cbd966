using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// Creates and updates the tweens of one engine instance. <see cref="Update"/> runs once a frame; it allocates
/// nothing, and finished or killed tweens leave the list in place.
/// </summary>
/// <remarks>
/// A tween created during an update (in a callback) is first updated in the next frame. A tween added to a
/// sequence is driven by that sequence from then on. A tween whose target is a destroyed object (its transform,
/// a component or the object itself) stops at the next update without completing.
/// </remarks>
public sealed class TweenManager
{
    // Most live tweens at once of one kind that a pool keeps for reuse; beyond it the objects go to the collector.
    private const int PoolLimit = 256;

    private readonly List<Tween> _tweens = new(128);
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();
    private readonly World? _world;
    private RandomSource? _random;
    private bool _updating;

    /// <summary>A stand-alone manager: a failing tween callback throws out of <see cref="Update"/>.</summary>
    public TweenManager(RandomSource? random = null) => _random = random;

    /// <summary>
    /// The manager of <paramref name="world"/>: like a failing component hook, a failing tween callback is logged
    /// (and its tween stopped) unless the world rethrows exceptions.
    /// </summary>
    public TweenManager(World world, RandomSource? random = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _random = random;
    }

    /// <summary>Random source for shakes; the world's (the engine's shared generator) unless set.</summary>
    public RandomSource Random
    {
        get => _random ?? _world?.Random ?? RandomSource.Shared;
        set => _random = value;
    }

    /// <summary>Ease given to new value tweens (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of live tweens the manager updates itself (tweens inside sequences not counted).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (tween.IsActive && tween.Parent is null)
                    count++;
            }
            return count;
        }
    }

    /// <summary>
    /// Advances every tween by the frame's game time, or by its unscaled time for tweens set to unscaled
    /// update. Negative or NaN steps count as 0.
    /// </summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
            throw new InvalidOperationException("TweenManager.Update cannot be called from a tween callback.");
        _updating = true;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.IsActive || tween.Parent is not null)
                    continue;
                if (IsDestroyed(tween.Target))
                {
                    // Its object is gone: stop quietly, as if killed, rather than animate a dead object.
                    tween.MarkDead();
                    continue;
                }
                try
                {
                    tween.Tick(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    // A callback that throws would throw again every frame; the tween stops here.
                    tween.MarkDead();
                    if (_world is null || _world.RethrowExceptions)
                        throw;
                    _world.Log.Error($"A tween ({tween.GetType().Name}) failed: {e}");
                }
            }
        }
        finally
        {
            Compact();
            _updating = false;
        }
    }

    public FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register((Rent<FloatTween>() ?? new FloatTween(this)).Init(getter, setter, endValue, duration));

    public Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register((Rent<Vector2Tween>() ?? new Vector2Tween(this)).Init(getter, setter, endValue, duration));

    public Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register((Rent<Vector3Tween>() ?? new Vector3Tween(this)).Init(getter, setter, endValue, duration));

    public ColorTween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register((Rent<ColorTween>() ?? new ColorTween(this)).Init(getter, setter, endValue, duration));

    /// <summary>Turns an orientation to <paramref name="endValue"/> the shortest way.</summary>
    public RotationTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register((Rent<RotationTween>() ?? new RotationTween(this)).Init(getter, setter, endValue, duration));

    /// <summary>Adds <paramref name="degrees"/> about the object's own <paramref name="axis"/> to its orientation.</summary>
    public AxisRotationTween RotateAdd(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 axis, float degrees, float duration) =>
        Register((Rent<AxisRotationTween>() ?? new AxisRotationTween(this)).Init(getter, setter, axis, degrees, duration));

    /// <summary>Swings a vector around its start by <paramref name="punch"/> and settles back on the start.</summary>
    public PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register((Rent<PunchTween>() ?? new PunchTween(this)).Init(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>Swings an orientation by up to <paramref name="punchDegrees"/> (Euler) and settles back on the start.</summary>
    public PunchRotationTween PunchRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register((Rent<PunchRotationTween>() ?? new PunchRotationTween(this)).Init(getter, setter, punchDegrees, duration, vibrato, elasticity));

    /// <summary>Shakes a vector around its start and settles back on the start.</summary>
    public ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Register((Rent<ShakeTween>() ?? new ShakeTween(this)).Init(getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Moves a position to <paramref name="endValue"/> in arcs along +Y; ends exactly there.</summary>
    public JumpTween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int jumps, float duration, bool snapping = false) =>
        Register((Rent<JumpTween>() ?? new JumpTween(this)).Init(getter, setter, endValue, jumpPower, jumps, duration, snapping));

    /// <summary>A new empty sequence.</summary>
    public Sequence Sequence() => Register(Rent<Sequence>(Ease.Linear) ?? new Ringlet.Engine.Tweening.Sequence(this));

    /// <summary>
    /// Kills every live tween whose target is <paramref name="target"/> (by reference; tweens inside sequences
    /// go with their sequence), completing them first when asked. Returns how many were killed.
    /// Tweens that the completions start are left running.
    /// </summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null)
            return 0;
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.Parent is not null || !ReferenceEquals(tween.Target, target))
                continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every live tween, completing them first when asked.</summary>
    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null)
                tween.Kill(complete);
        }
    }

    /// <summary>Whether a live tween targets <paramref name="target"/>.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null)
            return false;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null && ReferenceEquals(tween.Target, target))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a live tween that comes to an end moves <paramref name="transform"/> or one of its parents (targets
    /// that are the transform, its object or a component on it; tweens inside sequences count). Endless loops (an
    /// idle pulse, a swinging needle) do not count: they never finish, so whatever they move has already appeared.
    /// </summary>
    public bool IsAnimating(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.IsComplete || RootOf(tween).IsEndless)
                continue;
            var target = tween.Target switch
            {
                Transform t => t,
                GameObject go => go.Transform,
                Component c => c.Transform,
                _ => null,
            };
            if (target is null)
                continue;
            for (var t = transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, target))
                    return true;
            }
        }
        return false;
    }

    private static Tween RootOf(Tween tween)
    {
        while (tween.Parent is not null)
            tween = tween.Parent;
        return tween;
    }

    private static bool IsDestroyed(object? target) => target switch
    {
        Transform transform => transform.GameObject.IsDestroyed,
        Component component => component.IsDestroyed,
        GameObject gameObject => gameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Tweens kept for reuse, of every kind.</summary>
    public int PooledCount
    {
        get
        {
            var count = 0;
            foreach (var pool in _pools.Values)
                count += pool.Count;
            return count;
        }
    }

    private T Register<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A recycled tween of kind T made new again, or null when none is waiting.</summary>
    private T? Rent<T>(Ease? ease = null) where T : Tween
    {
        if (!_pools.TryGetValue(typeof(T), out var pool) || !pool.TryPop(out var tween))
            return null;
        tween.ResetForReuse(ease ?? DefaultEase);
        return (T)tween;
    }

    /// <summary>Takes back an ended tween (a sequence with its parts) for a later tween of its kind.</summary>
    internal void Recycle(Tween tween)
    {
        if (tween is Sequence sequence)
            sequence.RecycleParts();
        tween.ReleaseReferences();
        var kind = tween.GetType();
        if (!_pools.TryGetValue(kind, out var pool))
        {
            pool = new Stack<Tween>();
            _pools.Add(kind, pool);
        }
        if (pool.Count < PoolLimit)
            pool.Push(tween);
    }

    // Drops dead and nested tweens in place, keeping the order of the rest; ended recyclable ones go to their pool.
    // Nested tweens leave the list at the first compaction after they were placed in a sequence, so by the time a
    // recyclable sequence ends, its parts are no longer here.
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.IsActive && tween.Parent is null)
                _tweens[write++] = tween;
            else if (!tween.IsActive && tween.Parent is null && tween.Recyclable)
                Recycle(tween);
        }
        if (write < _tweens.Count)
            _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
