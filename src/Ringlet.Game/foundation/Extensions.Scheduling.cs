using Ringlet.Engine;

namespace Helpers;

public static partial class Extensions
{
    /// <summary>Calls <paramref name="target"/> in the next frame; dropped if <paramref name="host"/> dies or deactivates first.</summary>
    public static RoutineHandle InvokeNextFrame(this Component host, Action? target) =>
        host.StartCoroutine(CoroutineUtil.NextFrameCoroutine(target));

    /// <summary>Calls <paramref name="target"/> after <paramref name="delay"/> game seconds (at the earliest next frame).</summary>
    public static RoutineHandle InvokeWithDelay(this Component host, float delay, Action? target) =>
        host.StartCoroutine(CoroutineUtil.DelayedExecutionCoroutine(delay, target));

    /// <summary>Stops a routine on <paramref name="host"/>; an unset handle is ignored.</summary>
    public static void SafeStop(this Component host, RoutineHandle handle)
    {
        if (handle.IsSet)
            host.StopCoroutine(handle);
    }
}
