namespace Ringlet.Engine.Scenes;

/// <summary>
/// Registered scene builders, the loaded scenes, the survive-scene-loads scene and asynchronous loads.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, (int Index, Action<Scene> Build)> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _operations = new();
    private readonly List<GameObject> _pendingSurvivors = new();
    private Scene? _building;

    /// <summary>Frames an asynchronous load takes to reach 0.9 (a stand-in for streaming assets).</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    internal SceneManager(World world)
    {
        _world = world;
        SurviveLoadsScene = new Scene(world, "DontDestroyOnLoad", -1, SceneKind.SurviveLoads) { IsLoaded = true };
        TemplateScene = new Scene(world, "Templates", -1, SceneKind.Templates);
        ActiveScene = new Scene(world, "Untitled", -1, SceneKind.Normal) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects moved here survive every scene load.</summary>
    public Scene SurviveLoadsScene { get; }

    /// <summary>Holds templates that are cloned but never run.</summary>
    internal Scene TemplateScene { get; }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Loaded scenes, the survive-loads scene last.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in _loaded)
                yield return s;
            yield return SurviveLoadsScene;
        }
    }

    /// <summary>How many scenes <see cref="LoadedScenes"/> holds; with <see cref="LoadedSceneAt"/>, a walk without an enumerator.</summary>
    public int LoadedSceneCount => _loaded.Count + 1;

    public Scene LoadedSceneAt(int index) => index < _loaded.Count ? _loaded[index] : SurviveLoadsScene;

    /// <summary>Raised after a scene has been built, installed, injected and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when a scene's installers have bound, before its container is checked, creates its services and
    /// injects the scene: tools and tests may add, replace or remove bindings here.
    /// </summary>
    public event Action<Scene, Container>? BindingsInstalled;

    public void Register(string name, Action<Scene> build)
    {
        if (_builders.ContainsKey(name))
            throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        _builders[name] = (_builders.Count, build);
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent is not null)
            root = root.Transform.Parent.GameObject;
        if (root.Scene == SurviveLoadsScene)
            return;
        var wasSuppressed = root.Scene.SuppressesAwake;
        root.MoveRootToScene(SurviveLoadsScene);
        // An object made to survive while its scene is still being built wakes with that scene.
        if (wasSuppressed && _building is not null)
            _pendingSurvivors.Add(root);
        else
            root.ActivateTreeAfterBuild();
    }

    /// <summary>Loads a scene at once.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = FindBuilder(name);
        return Activate(name, build, mode);
    }

    /// <summary>Starts loading a scene; it is activated in the frame loop once loaded and allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        FindBuilder(name);
        var op = new SceneLoadOperation(name, mode);
        _operations.Add(op);
        return op;
    }

    /// <summary>Advances pending loads; one activation per frame, in request order.</summary>
    internal void Step()
    {
        if (_operations.Count == 0)
            return;
        for (var i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (op.FramesLoaded < AsyncLoadFrames)
            {
                op.FramesLoaded++;
                // Exactly 0.9 once loaded: callers wait for "progress below 0.9" to end.
                op.Progress = op.FramesLoaded >= AsyncLoadFrames ? 0.9f : 0.9f * op.FramesLoaded / Math.Max(1, AsyncLoadFrames);
            }
        }

        var first = _operations[0];
        if (first.FramesLoaded >= AsyncLoadFrames && first.AllowSceneActivation)
        {
            _operations.RemoveAt(0);
            first.Scene = Activate(first.SceneName, FindBuilder(first.SceneName), first.Mode);
            first.Complete();
        }
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    private (int Index, Action<Scene> Build) FindBuilder(string name) =>
        _builders.TryGetValue(name, out var b)
            ? b
            : throw new InvalidOperationException($"No scene named '{name}' is registered.");

    private Scene Activate(string name, (int Index, Action<Scene> Build) builder, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded)
            {
                foreach (var root in old.RootObjects.ToArray())
                    root.DestroyImmediate();
                old.IsLoaded = false;
            }
            _loaded.Clear();
        }

        var scene = new Scene(_world, name, builder.Index, SceneKind.Normal) { SuppressesAwake = true };
        var previousBuilding = _building;
        _building = scene;
        try
        {
            builder.Build(scene);
            Install(scene);
        }
        finally
        {
            _building = previousBuilding;
        }

        scene.SuppressesAwake = false;
        scene.IsLoaded = true;
        _loaded.Add(scene);
        ActiveScene = scene;
        foreach (var root in scene.RootObjects.ToArray())
            root.ActivateTreeAfterBuild();
        foreach (var survivor in _pendingSurvivors)
            survivor.ActivateTreeAfterBuild();
        _pendingSurvivors.Clear();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void Install(Scene scene)
    {
        var container = _world.ProjectContainer.CreateChild($"Scene {scene.Name}");
        scene.Container = container;
        Container.CheckSceneFields(scene);
        foreach (var installer in scene.FindObjectsOfType<SceneInstaller>(includeInactive: true))
        {
            installer.Container = container;
            installer.InstallBindings();
        }
        BindingsInstalled?.Invoke(scene, container);
        container.CheckScene(scene);
        container.CompleteInstall();
        container.InjectScene(scene);
    }
}
