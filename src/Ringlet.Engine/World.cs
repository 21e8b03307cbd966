namespace Ringlet.Engine;

/// <summary>
/// One running engine: time, input, scenes, components, routines, the project-wide container and the
/// platform services. A host owns it and calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed class World
{
    // The one thread-static of the game: which world runs on this thread. The class-wide facades the game's design
    // asks for (GameConstants, AdManager.Instance, ...) find their world's Slots through it, and each test thread runs
    // a world of its own.
    [ThreadStatic] private static World? _current;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new SystemClock();
        Log = options.Log ?? new Log();
        Time = new GameTime(Clock);
        Input = new InputState();
        Platform = new Platform(options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "ringlet-data"))
        {
            FileWrites = new FileWriteQueue(options.BackgroundFileWrites),
        };
        Resources = new ResourceStore(() => Time.FrameCount, options.ResourcesRoot);
        ProjectContainer = new Container();
        _returnFreedMemory = options.ReturnFreedMemory;
        _returnFreedNativeMemory = options.ReturnFreedNativeMemory;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Tweens = new TweenManager(this);
        var previous = _current;
        _current = this;
        Scenes = new SceneManager(this);
        _current = previous ?? this;
    }

    /// <summary>The world running on this thread (set by its host before each frame).</summary>
    public static World? Current => _current;

    public IClock Clock { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public Platform Platform { get; }
    public ResourceStore Resources { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public TweenManager Tweens { get; }
    public Container ProjectContainer { get; }
    /// <summary>The generator for presentation choices (never seeded by the game; tests may reseed it).</summary>
    public RandomSource Random { get; } = new();

    /// <summary>The state the class-wide facades keep for this world.</summary>
    public WorldSlots Slots { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>The frame's render step: what the host draws (none on the headless host).</summary>
    public IWorldRenderer? Renderer { get; set; }

    /// <summary>The renderers, cameras, lights and particle systems there are to draw.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>Developer windows drawn with Dear ImGui by a window host.</summary>
    public DevGuiRegistry DevGui { get; } = new();

    /// <summary>What plays sound: a silent, time-keeping fake until a host installs a real device.</summary>
    public IAudioBackend Audio { get; set; } = new HeadlessAudioBackend();

    /// <summary>When true, a failing component hook throws out of <see cref="Tick"/> (tests); otherwise it is logged.</summary>
    public bool RethrowExceptions { get; set; }

    private double _fixedAccumulator;
    private readonly bool _returnFreedMemory;
    private readonly Action? _returnFreedNativeMemory;
    private int _nativeReturnRunning;
    private bool _memoryReturnRequested;

    /// <summary>The exit code the game asked to quit with (the host closes after the current frame), or null.</summary>
    public int? QuitRequested { get; private set; }

    public void RequestQuit(int exitCode) => QuitRequested = exitCode;

    /// <summary>
    /// Asks for a full, compacting collection at the end of this frame that also gives the freed memory back to
    /// the system, for a moment when a pause of a few milliseconds goes unseen (a level or scene just loaded).
    /// Without it the collector keeps the pages of a finished level committed for a long time. Does nothing
    /// unless the world was made with <see cref="WorldOptions.ReturnFreedMemory"/>.
    /// </summary>
    public void ReturnFreedMemory() => _memoryReturnRequested = _returnFreedMemory;

    /// <summary>
    /// Gives the C heap's free pages back to the system, on a worker (a frame never waits for it), for a moment when
    /// the driver has just let go of much (a level changed): the C library would keep them resident, and over a long
    /// session they add up to megabytes. A return still running absorbs the request. Does nothing unless the world
    /// was made with <see cref="WorldOptions.ReturnFreedNativeMemory"/>.
    /// </summary>
    public void ReturnFreedNativeMemory()
    {
        if (_returnFreedNativeMemory is null || Interlocked.Exchange(ref _nativeReturnRunning, 1) == 1)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static world =>
        {
            try
            {
                world._returnFreedNativeMemory!();
            }
            catch (Exception)
            {
                // Thrown on a worker it would end the process; the pages simply stay resident until the next return.
            }
            finally
            {
                Volatile.Write(ref world._nativeReturnRunning, 0);
            }
        }, this, preferLocal: false);
    }

    /// <summary>Makes this the world of the current thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds. The whole frame is this method, top to bottom; its order
    /// is a contract that the frame-order tests keep: fixed steps before the pointer, Start before the first Update,
    /// routines after the updates, destruction after the frame's last hook, end-of-frame routines after rendering.
    /// </summary>
    public void Tick(float deltaTime)
    {
        _current = this;

        // Input: this frame's time, then the edges of what the host reported since the last frame.
        Time.BeginFrame(deltaTime);
        Input.BeginFrame();

        // Fixed steps: the physics clock catches up in whole steps (at most eight, so a stall cannot snowball).
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator + 1e-9 >= Time.FixedDeltaTime && steps < 8)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            Lifecycle.RunFixedUpdates();
            Physics.Simulate(Time.FixedDeltaTime);
            steps++;
        }
        if (steps == 8)
            _fixedAccumulator = 0;

        // UI pointer, then the taps on the scene that the UI did not take.
        Ui.DispatchPointer();
        Physics.DispatchTaps(Ui.PointerOverUi);

        // Update: scene loads advance, new components start, then every component updates.
        Scenes.Step();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Resources.Step();

        // Routines waiting for the next frame or for time, then the tweens they and the updates started.
        Routines.RunFramePhase();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

        Lifecycle.RunLateUpdates();

        // Audio: the sources passed their settings in their late updates; the device now advances in real time.
        Audio.Update(Time.UnscaledDeltaTime);

        // Immediate GUI: the overlays are laid out (and their buttons answered) from the state the updates left.
        Ui.RunImmediateGui();

        // What the frame destroyed is gone before anything is drawn.
        Lifecycle.ProcessDestroyQueue();

        // Render: the host's whole picture (3D pass, canvases, overlays, developer windows).
        Renderer?.Render(this);

        // End of frame: routines waiting for it (the merged save), then what they destroyed.
        Routines.RunEndOfFramePhase();
        Lifecycle.ProcessDestroyQueue();
        if (_memoryReturnRequested)
        {
            _memoryReturnRequested = false;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            ReturnFreedNativeMemory();
        }
    }

    /// <summary>Clones an object tree; the clone wakes at once if it is active.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        _current = this;
        return ObjectCloner.Clone(this, template, parent, worldPositionStays);
    }

    /// <summary>Clones the object of a component and returns the matching component of the clone.</summary>
    public T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var clone = Instantiate(template.GameObject, parent, worldPositionStays);
        var index = 0;
        foreach (var c in template.GameObject.Components)
        {
            if (c == template)
                break;
            index++;
        }
        return (T)clone.Components[index];
    }

    /// <summary>Creates an object in the template store: it never runs and is only cloned.</summary>
    public GameObject CreateTemplate(string name, Func<GameObject, Transform>? transformFactory = null) =>
        new(this, Scenes.TemplateScene, name, transformFactory ?? (static go => new Transform(go)));

    /// <summary>Components of type T in every loaded scene (the survive-loads scene included).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
            scene.FindObjectsOfType(includeInactive, results);
        return results;
    }

    /// <summary>The first component of type T in the loaded scenes, in hierarchy order; allocates nothing.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var s = 0; s < Scenes.LoadedSceneCount; s++)
        {
            var roots = Scenes.LoadedSceneAt(s).RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                if (roots[r].GetComponentInChildren<T>(includeInactive) is { } found)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Active objects of the loaded scenes whose name equals <paramref name="name"/>.</summary>
    public List<GameObject> FindObjectsWithName(string name)
    {
        var results = new List<GameObject>();
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var go in scene.AllObjects())
            {
                if (go.ActiveInHierarchy && go.Name == name)
                    results.Add(go);
            }
        }
        return results;
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);
}
