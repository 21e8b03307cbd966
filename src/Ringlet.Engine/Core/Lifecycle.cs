/*
 * Drives the components of one world through their hooks. Register sorts a component into the
 * per-frame lists, Activate wakes and enables it, and RunStarts must run before the Run*Updates
 * calls will reach it, since they skip what has not started. Deferred destruction collects in two
 * queues that ProcessDestroyQueue empties. Destroyed components stay in the per-frame lists until
 * that call compacts them, so a hook can destroy things while a list is being walked. State flags
 * on the component itself keep repeated or nested calls from running a hook twice.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ringlet.Engine.Core;

/// <summary>
/// Creation, enabling, start, per-frame and destruction hooks of every component of a world.
/// Only hooks a type overrides are called; lists are compacted in place so a frame allocates nothing.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Static, so the reflection result for a type is shared by all worlds.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private readonly World _world;
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _fixedUpdate = new();
    /// <summary>
    /// Enabled components waiting for Start; StartQueued on the component keeps it from being
    /// entered twice.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// Used as a stack by nested object destructions, each owning the range it appended.
    /// </summary>
    private readonly List<GameObject> _subtree = new();
    private bool _needsCompaction;

    internal Lifecycle(World world) => _world = world;

    /// <summary>
    /// Counts list entries, so disabled components are included, and destroyed ones until the next
    /// compaction.
    /// </summary>
    internal int UpdateReceiverCount => _update.Count;

    internal void Register(Component c)
    {
        var hooks = HookCache.GetOrAdd(c.GetType(), FindHooks);
        if (hooks.HasFlag(Hooks.Update))
            _update.Add(c);
        if (hooks.HasFlag(Hooks.LateUpdate))
            _lateUpdate.Add(c);
        if (hooks.HasFlag(Hooks.FixedUpdate))
            _fixedUpdate.Add(c);
    }

    /// <summary>Wakes, enables and queues the start of a component on an active object; idempotent.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            return;
        // Awake does not depend on Enabled: a disabled component on an active object still wakes,
        // and only Enable below turns it away.
        if (!c.IsAwake)
        {
            c.IsAwake = true;
            Invoke(c, Hook.Awake);
            // Awake may have destroyed the component or deactivated its object, so both are
            // checked again.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
                return;
        }
        Enable(c);
    }

    internal void Enable(Component c)
    {
        if (!c.Enabled || c.IsEnabledCalled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            return;
        // Set before the hook runs, so an Enable call from inside OnEnable returns at once.
        c.IsEnabledCalled = true;
        if (c is IImmediateGui gui)
            _world.Ui.RegisterGui(gui);
        Invoke(c, Hook.OnEnable);
        if (!c.HasStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void Disable(Component c)
    {
        if (!c.IsEnabledCalled)
            return;
        c.IsEnabledCalled = false;
        if (c is IImmediateGui gui)
            _world.Ui.UnregisterGui(gui);
        Invoke(c, Hook.OnDisable);
    }

    /// <summary>The object went inactive: disable the component and drop the routines it hosts.</summary>
    internal void Deactivate(Component c)
    {
        Disable(c);
        _world.Routines.StopAll(c);
    }

    internal void RunStarts()
    {
        // Index loop: a Start may add components whose Start then runs in this same pass.
        var write = 0;
        // With A disabled, B ready and C destroyed, A moves to index 0, B starts, C is skipped,
        // and the final RemoveRange(1, 2) leaves only A.
        for (var read = 0; read < _startQueue.Count; read++)
        {
            var c = _startQueue[read];
            if (c.IsDestroyed)
                continue;
            if (!c.IsActiveAndEnabled)
            {
                // Keeps StartQueued set, so enabling it later does not add a second entry; a later
                // pass starts it.
                _startQueue[write++] = c;
                continue;
            }
            c.HasStarted = true;
            c.StartQueued = false;
            Invoke(c, Hook.Start);
        }
        _startQueue.RemoveRange(write, _startQueue.Count - write);
    }

    internal void RunUpdates() => RunList(_update, Hook.Update);
    internal void RunLateUpdates() => RunList(_lateUpdate, Hook.LateUpdate);
    internal void RunFixedUpdates() => RunList(_fixedUpdate, Hook.FixedUpdate);

    private void RunList(List<Component> list, Hook hook)
    {
        // The count is taken once, so components registered by a hook in this pass wait for the
        // next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.HasStarted && c.IsActiveAndEnabled)
                Invoke(c, hook);
        }
    }

    internal void DestroyDeferred(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyQueued)
            return;
        go.DestroyQueued = true;
        _destroyObjects.Add(go);
    }

    internal void DestroyDeferred(Component c)
    {
        if (c.IsDestroyed)
            return;
        // Duplicates are harmless: the second DestroyImmediate finds IsDestroyed set and returns.
        _destroyComponents.Add(c);
    }

    /// <summary>Runs the deferred destructions requested during this frame.</summary>
    internal void ProcessDestroyQueue()
    {
        // Count is read afresh each step, so a component queued by an OnDestroy hook here goes in
        // the same loop. Objects queued meanwhile are handled by the loop below.
        for (var i = 0; i < _destroyComponents.Count; i++)
            DestroyImmediate(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyObjects.Count; i++)
            DestroyImmediate(_destroyObjects[i]);
        _destroyObjects.Clear();
        if (_needsCompaction)
        {
            Compact(_update);
            Compact(_lateUpdate);
            Compact(_fixedUpdate);
            _needsCompaction = false;
        }
    }

    internal void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed)
            return;
        Disable(c);
        // A component that never woke gets no OnDestroy.
        if (c.IsAwake)
            Invoke(c, Hook.OnDestroy);
        _world.Routines.StopAll(c);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentEntry(c);
        _needsCompaction = true;
    }

    internal void DestroyImmediate(GameObject root)
    {
        if (root.IsDestroyed)
            return;
        // A hook below may destroy another object, which appends after this range and removes its
        // own entries before returning. With this range at 0–3, a nested one might use 3–5,
        // leaving these indices valid.
        var start = _subtree.Count;
        CollectSubtree(root, _subtree);
        var end = _subtree.Count;

        // The whole subtree is disabled before any OnDestroy runs.
        for (var i = start; i < end; i++)
        {
            var go = _subtree[i];
            var components = go.Components;
            for (var k = 0; k < components.Count; k++)
                Disable(components[k]);
        }

        for (var i = start; i < end; i++)
        {
            var go = _subtree[i];
            go.IsDestroyed = true;
            var components = go.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.IsDestroyed)
                    continue;
                if (c.IsAwake)
                    Invoke(c, Hook.OnDestroy);
                _world.Routines.StopAll(c);
                c.IsDestroyed = true;
            }
        }

        // Only the root is unlinked; descendants stay attached to their destroyed parents.
        if (root.Transform.Parent is null)
            root.Scene.RemoveRoot(root);
        else
            root.Transform.DetachFromParentForDestroy();

        _subtree.RemoveRange(start, end - start);
        _needsCompaction = true;
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        for (var i = 0; i < go.Transform.ChildCount; i++)
            CollectSubtree(go.Transform.GetChild(i).GameObject, into);
    }

    /// <summary>
    /// Keeps the survivors in their order, so the update order does not change.
    /// </summary>
    private static void Compact(List<Component> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            if (!list[read].IsDestroyed)
                list[write++] = list[read];
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>
    /// A throwing hook is logged and the pass goes on, unless RethrowExceptions lets the exception
    /// through to the caller.
    /// </summary>
    private void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!_world.RethrowExceptions)
        {
            _world.Log.Error($"{c.GetType().FullName}.{hook} on '{c.Name}' failed: {e}");
        }
    }

    /// <summary>
    /// Only the per-frame hooks are looked up; the others are called without checking for an
    /// override.
    /// </summary>
    private static Hooks FindHooks(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Component.Update)))
            hooks |= Hooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate)))
            hooks |= Hooks.LateUpdate;
        if (Overrides(type, nameof(Component.FixedUpdate)))
            hooks |= Hooks.FixedUpdate;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, as its declaring type
        // is not Component.
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
    }

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }
}
