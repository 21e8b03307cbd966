/*
 * Ties a transform, a list of components and a scene together, and turns changes of active state
 * into lifecycle calls. A component is attached, listed and registered, then activated only if the
 * object is active and its scene does not suppress waking. Otherwise activation comes later, from
 * UpdateActiveInHierarchy when the state flips or from ActivateTreeAfterBuild when a build ends.
 * Both walk the tree parent first, as do the child searches. Scene is stored on each node, so
 * moving a root rewrites it through the whole tree.
 */
namespace Ringlet.Engine.Objects;

/// <summary>A node of a scene: a name, an active flag, a <see cref="Transform"/> and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the current world's active scene (or the scene being built).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, static go => new Transform(go), parent)
    {
    }

    /// <summary>Creates an object whose transform is made by <paramref name="transformFactory"/> (for UI rectangles).</summary>
    public GameObject(string name, Func<GameObject, Transform> transformFactory, Transform? parent = null)
    {
        // A parent decides the world; only a parentless object needs one running on this thread.
        World = parent?.World ?? World.Current ?? throw new InvalidOperationException(
            "No engine world is running on this thread; create objects from inside a world (World.Current).");
        Name = name;
        // The factory gets this object half built: World and Name are set, but Transform and Scene
        // are not yet readable.
        Transform = transformFactory(this);
        Scene = parent?.GameObject.Scene ?? World.Scenes.SceneForNewObjects;
        if (parent is null)
        {
            Scene.AddRoot(this);
            // Set directly, with no lifecycle calls, because a new root has no components and its
            // own flag starts true.
            ActiveInHierarchy = true;
        }
        else
        {
            Transform.SetParent(parent, false);
        }
    }

    /// <summary>Creates a root object in a given scene (templates, the template store).</summary>
    internal GameObject(World world, Scene scene, string name, Func<GameObject, Transform> transformFactory)
    {
        World = world;
        Name = name;
        Transform = transformFactory(this);
        Scene = scene;
        scene.AddRoot(this);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// This is the live list, not a copy, so adding or removing a component during a foreach over
    /// it makes the loop throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool value)
    {
        // Destroyed objects ignore the call, so their components get no further hooks from here.
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type must derive from Component, or the cast throws, and needs a public parameterless
    /// constructor.
    /// </summary>
    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ??
                                 throw new InvalidOperationException($"Cannot create {type.FullName}.")));

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // Attach comes first because Component.World and Component.Transform throw until an owner
        // is set.
        component.Attach(this);
        _components.Add(component);
        World.Lifecycle.Register(component);
        // On an inactive object or in a suppressing scene the component is only registered; its
        // activation waits for the tree walks below.
        if (ActiveInHierarchy && !Scene.SuppressesAwake)
            World.Lifecycle.Activate(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // A destroyed component can still be in the list until its entry is removed, so it is
            // passed over. T may be an interface.
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to a given list without clearing it, which lets GetComponentsInChildren gather a
    /// whole tree into one list.
    /// </summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
        return results;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>All matching components of this object and its descendants, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy)
            return results;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and climbs to the root, whatever the active state of each
        // node.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Destroys this object and its children after the current frame's updates.</summary>
    public void Destroy() => World.Lifecycle.DestroyDeferred(this);

    /// <summary>Destroys this object and its children at once.</summary>
    public void DestroyImmediate() => World.Lifecycle.DestroyImmediate(this);

    internal int SceneRootIndex() => Scene.RootIndexOf(this);

    /// <summary>
    /// Recomputes the effective flag from this object's own flag and its parent's effective one,
    /// then passes the change down. The parent must therefore be up to date before the call.
    /// </summary>
    internal void UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy) && !IsDestroyed;
        // Children depend on this value and their own flags only, so an unchanged result ends the
        // walk. For example, a child switched off by itself stops it when the parent is
        // deactivated.
        if (now == ActiveInHierarchy)
            return;
        // Stored before the hooks run, so a hook that reads IsActiveAndEnabled sees the new state.
        ActiveInHierarchy = now;
        // A suppressing scene withholds only the hooks; the flags still change here and below.
        if (!Scene.SuppressesAwake)
        {
            // Index loops: hooks may add components, and activation is idempotent.
            for (var i = 0; i < _components.Count; i++)
            {
                if (now)
                    World.Lifecycle.Activate(_components[i]);
                else
                    World.Lifecycle.Deactivate(_components[i]);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.UpdateActiveInHierarchy();
    }

    /// <summary>Activates the components of a tree whose scene has just finished building.</summary>
    internal void ActivateTreeAfterBuild()
    {
        // An inactive branch is left out; UpdateActiveInHierarchy activates its components if it
        // is switched on later.
        if (!ActiveInHierarchy)
            return;
        for (var i = 0; i < _components.Count; i++)
            World.Lifecycle.Activate(_components[i]);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.ActivateTreeAfterBuild();
    }

    /// <summary>
    /// Rewrites only the Scene reference of each node; the scenes' root lists are the caller's
    /// task.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.MoveToScene(scene);
    }

    /// <summary>Moves a root object to another scene (used for the survive-scene-loads scene).</summary>
    internal void MoveRootToScene(Scene scene)
    {
        if (Transform.Parent is not null)
            throw new InvalidOperationException($"Only root objects can change scene ('{Name}' has a parent).");
        // Must run while Scene still names the old scene, since MoveToScene overwrites it.
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    public override string ToString() => $"GameObject({Name})";
}
