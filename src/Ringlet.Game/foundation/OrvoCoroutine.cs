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

    /// <summary>The runner of the running world, created on first use.</summary>
    public static OrvoCoroutine Instance
    {
        get
        {
            lock (_lockObj)
            {
                var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
                var instance = world.Slots.Find<OrvoCoroutine>();
                if (instance is null || instance.IsDestroyed)
                    instance = world.FindObjectOfType<OrvoCoroutine>(includeInactive: true);
                instance ??= new GameObject("OrvoCoroutine").AddComponent<OrvoCoroutine>();
                world.Slots.Set(instance);
                return instance;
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
