namespace Ringlet.Engine.Scenes;

/// <summary>A set of root objects loaded together; built by a registered builder.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(World world, string name, int buildIndex, SceneKind kind)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Kind = kind;
        SuppressesAwake = kind == SceneKind.Templates;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public World World { get; }
    internal SceneKind Kind { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>The scene's own injection container (a child of the project container), once installed.</summary>
    public Container? Container { get; internal set; }

    /// <summary>While a scene is being built (and for the template store), creation hooks wait.</summary>
    internal bool SuppressesAwake { get; set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
            _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (_roots.Remove(go))
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>All components of type T in this scene, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var root in _roots)
            root.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    /// <summary>Every object of the scene, depth first.</summary>
    public List<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        foreach (var root in _roots)
            Collect(root, list);
        return list;

        static void Collect(GameObject go, List<GameObject> into)
        {
            into.Add(go);
            for (var i = 0; i < go.Transform.ChildCount; i++)
                Collect(go.Transform.GetChild(i).GameObject, into);
        }
    }

    public override string ToString() => $"Scene({Name})";
}

internal enum SceneKind
{
    Normal,
    SurviveLoads,
    Templates,
}
