using System.Numerics;
using System.Runtime.InteropServices;

namespace Ringlet.Engine.Physics;

/// <summary>
/// 2D contacts and trigger areas. The contract:
/// <list type="bullet">
/// <item>After the bodies move in a fixed step, every two 2D colliders of different objects whose outlines touch
/// or overlap on the XY plane are in contact; when either of them is a trigger, it is a trigger contact
/// (<see cref="ITriggerHandler2D"/>, with the other collider), otherwise a collision
/// (<see cref="ICollisionHandler2D"/>, with a <see cref="Collision2D"/> record).</item>
/// <item>Both objects are told, every enabled handler on the object of each collider: Enter in the first step they
/// touch, Stay in every later step they still do, Exit in the first step they are apart. In a step the ends come
/// first, then the begins and stays in the order the colliders began taking part.</item>
/// <item>A collider that stops taking part (disabled, its object deactivated or destroyed) ends its contacts at
/// once: the other object is told Exit while the leaving collider is still whole, before any destruction
/// completes; the leaving object is told nothing more. An object that never heard Enter hears no Exit.</item>
/// <item>No notice names a destroyed collider, and no collider that has left is kept.</item>
/// <item>A failing handler is logged and the others are still told. A step allocates nothing once its tables
/// have grown to the most contacts seen.</item>
/// </list>
/// Every pair is tested at every step (a bounding-box check first): meant for tens of areas, not thousands.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> _colliders2D = new();
    private readonly List<Shape2D> _shapes2D = new();
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<Notice> _notices = new();
    private readonly List<long> _parted = new();
    private readonly List<ContactPair> _leaving = new();
    private int _lastColliderId;
    private int _contactStep;

    /// <summary>2D colliders taking part now.</summary>
    public int Collider2DCount => _colliders2D.Count;

    /// <summary>Pairs of 2D colliders in contact now (trigger contacts included).</summary>
    public int ContactCount2D => _pairs.Count;

    internal void AddCollider2D(Collider2D collider)
    {
        if (_colliders2D.Contains(collider))
            return;
        if (collider.PhysicsId == 0)
            collider.PhysicsId = ++_lastColliderId;
        _colliders2D.Add(collider);
    }

    internal void RemoveCollider2D(Collider2D collider)
    {
        if (!_colliders2D.Remove(collider) || _pairs.Count == 0)
            return;

        // Handlers may take more colliders away while they are told; each call works on its own stretch of the list.
        var start = _leaving.Count;
        foreach (var pair in _pairs.Values)
        {
            if (pair.First == collider || pair.Second == collider)
                _leaving.Add(pair);
        }
        var end = _leaving.Count;
        for (var i = start; i < end; i++)
            _pairs.Remove(_leaving[i].Key);
        try
        {
            for (var i = start; i < end; i++)
            {
                var pair = _leaving[i];
                var survivorIsFirst = pair.Second == collider;
                if (survivorIsFirst ? pair.ToldFirst : pair.ToldSecond)
                    Tell(pair, NoticeKind.End, toFirst: survivorIsFirst);
            }
        }
        finally
        {
            _leaving.RemoveRange(start, end - start);
        }
    }

    /// <summary>Finds the contacts of this step, then tells the handlers.</summary>
    private void StepContacts2D()
    {
        if (_colliders2D.Count == 0 && _pairs.Count == 0)
            return;
        _contactStep++;

        _shapes2D.Clear();
        for (var i = 0; i < _colliders2D.Count; i++)
            _shapes2D.Add(_colliders2D[i].WorldShape());

        for (var i = 0; i < _colliders2D.Count; i++)
        {
            var first = _colliders2D[i];
            for (var j = i + 1; j < _colliders2D.Count; j++)
            {
                var second = _colliders2D[j];
                if (first.GameObject == second.GameObject ||
                    !Shape2D.Overlap(_shapes2D[i], _shapes2D[j], out var point, out var normal, out var separation))
                {
                    continue;
                }

                var key = PairKey(first, second);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var known);
                // The list keeps its order while both stay, so a known pair's first collider is still this one.
                if (!known)
                    pair = new ContactPair(key, first, second, first.IsTrigger || second.IsTrigger);
                pair.LastStep = _contactStep;
                pair.Point = point;
                pair.Normal = normal;
                pair.Separation = separation;
                _notices.Add(new Notice(key, known ? NoticeKind.Stay : NoticeKind.Begin));
            }
        }

        foreach (var pair in _pairs.Values)
        {
            if (pair.LastStep != _contactStep)
                _parted.Add(pair.Key);
        }

        try
        {
            TellNotices();
        }
        finally
        {
            _parted.Clear();
            _notices.Clear();
        }
    }

    private void TellNotices()
    {
        for (var n = 0; n < _parted.Count; n++)
        {
            // A pair that is gone ended while an earlier handler ran, and whoever heard it begin has heard it end.
            if (!_pairs.Remove(_parted[n], out var pair))
                continue;
            if (pair.ToldFirst)
                Tell(pair, NoticeKind.End, toFirst: true);
            if (pair.ToldSecond)
                Tell(pair, NoticeKind.End, toFirst: false);
        }

        for (var n = 0; n < _notices.Count; n++)
        {
            var notice = _notices[n];
            if (!_pairs.TryGetValue(notice.Key, out var pair))
                continue;
            if (notice.Kind == NoticeKind.Begin)
                CollectionsMarshal.GetValueRefOrNullRef(_pairs, notice.Key).ToldFirst = true;
            Tell(pair, notice.Kind, toFirst: true);
            if (!_pairs.ContainsKey(notice.Key))
                continue;
            if (notice.Kind == NoticeKind.Begin)
                CollectionsMarshal.GetValueRefOrNullRef(_pairs, notice.Key).ToldSecond = true;
            Tell(pair, notice.Kind, toFirst: false);
        }
    }

    /// <summary>Tells every enabled handler on one collider's object about the pair.</summary>
    private void Tell(in ContactPair pair, NoticeKind kind, bool toFirst)
    {
        var own = toFirst ? pair.First : pair.Second;
        var other = toFirst ? pair.Second : pair.First;
        var collision = new Collision2D(other, own, pair.Point, toFirst ? -pair.Normal : pair.Normal, pair.Separation);
        var components = own.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A handler may have destroyed either collider: nobody hears about a destroyed one.
            if (own.IsDestroyed || other.IsDestroyed)
                return;
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                if (pair.IsTrigger)
                {
                    if (component is not ITriggerHandler2D trigger)
                        continue;
                    switch (kind)
                    {
                        case NoticeKind.Begin: trigger.OnTriggerEnter2D(other); break;
                        case NoticeKind.Stay: trigger.OnTriggerStay2D(other); break;
                        default: trigger.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    if (component is not ICollisionHandler2D handler)
                        continue;
                    switch (kind)
                    {
                        case NoticeKind.Begin: handler.OnCollisionEnter2D(collision); break;
                        case NoticeKind.Stay: handler.OnCollisionStay2D(collision); break;
                        default: handler.OnCollisionExit2D(collision); break;
                    }
                }
            }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                _world.Log.Error($"{component.GetType().FullName}.{HookName(pair.IsTrigger, kind)} on '{own.Name}' failed: {e}");
            }
        }
    }

    private static string HookName(bool trigger, NoticeKind kind) => (trigger, kind) switch
    {
        (true, NoticeKind.Begin) => nameof(ITriggerHandler2D.OnTriggerEnter2D),
        (true, NoticeKind.Stay) => nameof(ITriggerHandler2D.OnTriggerStay2D),
        (true, _) => nameof(ITriggerHandler2D.OnTriggerExit2D),
        (false, NoticeKind.Begin) => nameof(ICollisionHandler2D.OnCollisionEnter2D),
        (false, NoticeKind.Stay) => nameof(ICollisionHandler2D.OnCollisionStay2D),
        _ => nameof(ICollisionHandler2D.OnCollisionExit2D),
    };

    private static long PairKey(Collider2D a, Collider2D b) =>
        a.PhysicsId < b.PhysicsId ? ((long)a.PhysicsId << 32) | (uint)b.PhysicsId : ((long)b.PhysicsId << 32) | (uint)a.PhysicsId;

    private enum NoticeKind : byte
    {
        Begin,
        Stay,
        End,
    }

    /// <summary>A begin or a stay found in this step (the ends are the pairs not found).</summary>
    private readonly record struct Notice(long Key, NoticeKind Kind);

    /// <summary>Two colliders in contact, as last found; the normal points from the first to the second.</summary>
    private struct ContactPair(long key, Collider2D first, Collider2D second, bool isTrigger)
    {
        public readonly long Key = key;
        public readonly bool IsTrigger = isTrigger;
        public Collider2D First = first;
        public Collider2D Second = second;
        public int LastStep;
        public Vector2 Point;
        public Vector2 Normal;
        public float Separation;

        /// <summary>Whether the first (second) collider's object has heard this contact begin.</summary>
        public bool ToldFirst;
        public bool ToldSecond;
    }
}
