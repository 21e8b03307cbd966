using Ringlet.Engine;

namespace Game.Ring;

/// <summary>
/// The ring objects of one hand, made once and reused for every level: a ring that leaves play (its finger laid
/// out again, or fused away) is parked under an inactive node, and the next ring laid out or made by a fusion is
/// one of those, made over into the level it is to be. Rings carry their effects (particles, ice pieces, the
/// trail), so those come back with them. A hand never holds more than <see cref="Capacity"/> rings at once (four
/// fingers of six, and a fused pair per finger still shrinking away), so after the first layout a move or a level
/// change builds no ring.
/// </summary>
public sealed class RingPool
{
    /// <summary>The most rings a hand has at once: its fingers full, and a fused pair per finger on its way out.</summary>
    public const int Capacity = StackRules.FingerCount * (StackRules.FingerCapacity + 2);

    /// <summary>Seconds a fused pair stays in view, shrinking, before it goes back to the pool.</summary>
    public const float FusedPairLinger = 0.2f;

    private readonly World _world;
    private readonly Transform _parking;
    private readonly Stack<Ring> _free = new(Capacity);
    // Fused rings on their way out, with the moment they go and the use they belong to.
    private readonly List<(Ring Ring, int Use, double Due)> _leaving = new(Capacity);
    private readonly Func<int, Ring> _template;

    /// <param name="owner">Where the parked rings live (under an inactive child of it).</param>
    /// <param name="template">The template of a ring level.</param>
    public RingPool(Transform owner, Func<int, Ring> template)
    {
        _world = owner.World;
        _template = template;
        var parking = new GameObject("Ring Pool", owner);
        parking.SetActive(false);
        _parking = parking.Transform;
    }

    /// <summary>Ring objects this pool has built so far.</summary>
    public int Created { get; private set; }

    /// <summary>Rings parked, ready for use.</summary>
    public int FreeCount => _free.Count;

    /// <summary>Builds rings until there are <see cref="Capacity"/> (once: later calls find them made).</summary>
    public void Fill()
    {
        while (Created < Capacity)
            Park(Build(_template(0)));
    }

    /// <summary>
    /// A ring of <paramref name="template"/>'s level under <paramref name="parent"/>, as fresh as a clone of it: a
    /// parked one made over, or (only if the pool ran dry, which a hand cannot make it do) a new one.
    /// </summary>
    public Ring Take(Ring template, Transform parent)
    {
        Ring? ring = null;
        while (_free.Count > 0 && ring is null)
        {
            var candidate = _free.Pop();
            // The level editor may have destroyed parked rings (it clears every ring of the scene).
            if (candidate.IsDestroyed || candidate.GameObject.IsDestroyed)
                continue;
            if (RingMakeover.Apply(candidate, template))
                ring = candidate;
            else
                candidate.GameObject.DestroyImmediate();
        }
        ring ??= Build(template);
        ring.PoolUse++;
        ring.Transform.SetParent(parent, worldPositionStays: false);
        return ring;
    }

    /// <summary>Takes a ring out of play now: its tweens stop, its effects end, and it waits for its next use.</summary>
    public void Return(Ring ring)
    {
        if (ring.IsDestroyed || ring.GameObject.IsDestroyed || ring.Transform.Parent == _parking)
            return;
        if (ring.PoolUse == 0)
        {
            // Not one of ours (the level editor places rings of its own): it goes as rings always went.
            ring.GameObject.Destroy();
            return;
        }
        ring.PoolUse++;
        _world.Tweens.Kill(ring);
        _world.Tweens.Kill(ring.Transform);
        // Deactivation stops its routines and clears its particles.
        ring.Transform.SetParent(_parking, worldPositionStays: false);
        Park(ring);
    }

    /// <summary>A fused ring stays in view for <see cref="FusedPairLinger"/> seconds, then goes back.</summary>
    public void ReturnLater(Ring ring)
    {
        ring.IsLeaving = true;
        _leaving.Add((ring, ring.PoolUse, _world.Time.TimeAsDouble + FusedPairLinger));
    }

    /// <summary>Returns the fused rings whose time is up (once a frame, before the routines).</summary>
    public void ReturnDue()
    {
        if (_leaving.Count == 0)
            return;
        var now = _world.Time.TimeAsDouble + 1e-6;
        for (var i = _leaving.Count - 1; i >= 0; i--)
        {
            var (ring, use, due) = _leaving[i];
            // A ring laid out again since (its finger was reset) belongs to its new use.
            if (ring.PoolUse != use)
            {
                _leaving.RemoveAt(i);
                continue;
            }
            if (due > now)
                continue;
            _leaving.RemoveAt(i);
            Return(ring);
        }
    }

    private Ring Build(Ring template)
    {
        var ring = _world.Instantiate(template, _parking);
        Created++;
        // What a ring's first flight, punch and effects would make on the way, made now.
        RingMakeover.ReserveParticles(ring.Transform);
        ring.Transform.PrepareTweens();
        _ = ring.SettleScale;
        return ring;
    }

    private void Park(Ring ring)
    {
        ring.IsLeaving = false;
        ring.currentGroup = null;
        _free.Push(ring);
    }
}
