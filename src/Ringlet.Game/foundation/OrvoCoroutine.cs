using System.Collections;
using Ringlet.Engine;

namespace Helpers;

/// <summary>
/// The process-wide routine runner: hosts work that must outlive scenes and the components that asked for it.
/// Created on first use and kept across scene loads.
/// </summary>
public sealed class OrvoCoroutine : Component
{
    private static readonly object _lockObj = new();

    // One engine world runs per thread, so the runner is remembered per thread.
    [ThreadStatic] private static OrvoCoroutine? _instance;

    public static OrvoCoroutine Instance
    {
        get
        {
            lock (_lockObj)
            {
                var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
                if (_instance is null || _instance.IsDestroyed || _instance.World != world)
                    _instance = world.FindObjectOfType<OrvoCoroutine>(includeInactive: true);
                if (_instance is null)
                    _instance = new GameObject("OrvoCoroutine").AddComponent<OrvoCoroutine>();
                return _instance;
            }
        }
    }

    protected override void Awake() => World.DontDestroyOnLoad(GameObject);

    /// <summary>Calls back at the end of the current frame, after rendering.</summary>
    public RoutineHandle WaitForFrame(Action? callback) => StartCoroutine(CoroutineUtil.EndOfFrameCoroutine(callback));

    /// <summary>Calls back after <paramref name="time"/> of game time.</summary>
    public RoutineHandle Timer(TimeSpan time, Action? callback) =>
        StartCoroutine(CoroutineUtil.DelayedExecutionCoroutine((float)time.TotalSeconds, callback));

    public void StopTimer(RoutineHandle handle)
    {
        if (handle.IsSet)
            StopCoroutine(handle);
    }

    public RoutineHandle Coroutine(IEnumerator method) => StartCoroutine(method);
}
