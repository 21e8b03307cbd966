using System.Collections;

namespace Ringlet.Engine.Objects;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle hooks you need; the world calls
/// only the hooks a type actually overrides.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool IsAwake;
    internal bool HasStarted;
    internal bool StartQueued;
    internal bool IsEnabledCalled;
    internal List<Routine>? Routines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's name, for logs and inspectors.</summary>
    public string Name => _gameObject?.Name ?? GetType().Name;

    /// <summary>Whether the component runs; disabling calls <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_gameObject is { ActiveInHierarchy: true } && IsAwake && !IsDestroyed)
            {
                if (value)
                    World.Lifecycle.Enable(this);
                else
                    World.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    internal void Attach(GameObject owner) => _gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine hosted by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started on this component; an unset or finished handle is ignored.</summary>
    public void StopCoroutine(RoutineHandle handle)
    {
        if (handle.Routine is { } r && r.Host == this)
            handle.Stop();
    }

    /// <summary>Stops every routine hosted by this component.</summary>
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <summary>Removes this component after the current frame's updates.</summary>
    public void Destroy() => World.Lifecycle.DestroyDeferred(this);

    /// <summary>Removes this component at once.</summary>
    public void DestroyImmediate() => World.Lifecycle.DestroyImmediate(this);

    public T? GetComponent<T>() where T : class => _gameObject?.GetComponent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
