/*
 * Drives enumerator-based routines through two phases per frame. Start takes a Routine from the
 * pool or makes one, links it to its host and runs it to its first wait before returning.
 * RunFramePhase and RunEndOfFramePhase then walk _waiting and resume, through Advance, the
 * routines whose wait is over, while SetWait records each new yield. Stopping only clears
 * IsRunning: the entry stays in _waiting until Compact, at the end of a phase, resets and pools
 * it, so indexes hold during a walk.
 */
using System.Collections;

namespace Ringlet.Engine.Routines;

/// <summary>
/// Runs routines in the frame loop. Next-frame, timed and conditional waits resume after the frame's
/// updates; end-of-frame waits after rendering. A routine dies with its host's destruction or deactivation.
/// </summary>
public sealed class RoutineScheduler
{
    // Waiting this close to the target counts as reached, so summed frame times do not miss a tick by rounding.
    private const double TimeTolerance = 1e-6;

    private readonly World _world;
    private readonly List<Routine> _waiting = new();
    private readonly Stack<Routine> _pool = new();
    private bool _inEndOfFrame;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Number of routines currently running (waiting).</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _waiting)
            {
                if (r.IsRunning)
                    n++;
            }
            return n;
        }
    }

    internal RoutineHandle Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{host.Name}' is inactive or destroyed.");
            return default;
        }

        var routine = _pool.Count > 0 ? _pool.Pop() : new Routine(this);
        routine.Host = host;
        routine.IsRunning = true;
        routine.Stack.Add(body);
        (host.Routines ??= new List<Routine>()).Add(routine);
        // The handle is taken and the routine listed before Advance because the body may finish
        // within that call: the handle then reads as not running, and Compact still finds the
        // routine to recycle.
        var handle = new RoutineHandle(routine);
        _waiting.Add(routine);
        Advance(routine);
        return handle;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        routine.IsRunning = false;
        routine.Host?.Routines?.Remove(routine);
    }

    internal void StopAll(Component host)
    {
        var list = host.Routines;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i--)
            list[i].IsRunning = false;
        list.Clear();
    }

    /// <summary>Resumes the routines whose wait is over (after the frame's updates).</summary>
    internal void RunFramePhase()
    {
        // Routines started by a resumed body are appended past this count. They have already run
        // their first step in Start, so with 3 entries a fourth is left for a later phase.
        var count = _waiting.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _waiting[i];
            if (r.IsRunning && r.Wait != RoutineWaitKind.EndOfFrame && IsReady(r))
                Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes the routines waiting for the end of the frame (after rendering).</summary>
    internal void RunEndOfFramePhase()
    {
        _inEndOfFrame = true;
        var count = _waiting.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _waiting[i];
            if (r.IsRunning && r.Wait == RoutineWaitKind.EndOfFrame && r.WaitFrame <= _world.Time.FrameCount)
                Advance(r);
        }
        _inEndOfFrame = false;
        Compact();
    }

    private bool IsReady(Routine r)
    {
        var frame = _world.Time.FrameCount;
        switch (r.Wait)
        {
            case RoutineWaitKind.NextFrame:
                return frame > r.WaitFrame;
            case RoutineWaitKind.Seconds:
                // A 0.5 second wait begun at 2.0 ends at 2.5, and a clock at 2.4999995 already
                // passes; a wait of zero still lasts until the next frame.
                return frame > r.WaitFrame && _world.Time.TimeAsDouble + TimeTolerance >= r.WaitUntil;
            case RoutineWaitKind.RealSeconds:
                return frame > r.WaitFrame && _world.Time.RealtimeSinceStartup + TimeTolerance >= r.WaitUntil;
            case RoutineWaitKind.Condition:
                return frame > r.WaitFrame && r.Condition!.IsReady(_world);
            case RoutineWaitKind.Task:
                // Faulted and cancelled tasks also count as completed, so the routine resumes
                // without the exception being rethrown here. With no frame check, this can pass in
                // the frame of the yield.
                return r.Task!.IsCompleted;
            case RoutineWaitKind.Routine:
                // Also true for an unset or stale handle. An awaited routine that ends earlier in
                // this walk releases its waiter in the same walk.
                return !r.Awaited.IsRunning;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine up to its next wait (or its end).</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Host is { } host && (host.IsDestroyed || !host.GameObject.ActiveInHierarchy))
            {
                Stop(r);
                return;
            }

            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _world.Log.Error($"Routine on '{r.Host?.Name}' failed: {e}");
                Stop(r);
                return;
            }

            // The body may have stopped its own routine during MoveNext, in which case its last
            // yield must not be recorded as a wait.
            if (!r.IsRunning)
                return;

            if (!moved)
            {
                // A finished nested enumerator hands control back to the one that yielded it,
                // which goes on in the same frame; the routine ends when the stack is empty.
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    Stop(r);
                    return;
                }
                continue;
            }

            if (SetWait(r, top.Current))
                return;
        }
    }

    /// <summary>Records what the routine yielded; false when it should run on at once (a nested routine).</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        var time = _world.Time;
        r.WaitFrame = time.FrameCount;
        r.Condition = null;
        r.Task = null;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                r.Wait = RoutineWaitKind.Seconds;
                r.WaitUntil = time.TimeAsDouble + s.Seconds;
                return true;
            case WaitForSecondsRealtime rs:
                r.Wait = RoutineWaitKind.RealSeconds;
                r.WaitUntil = time.RealtimeSinceStartup + rs.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Wait = RoutineWaitKind.EndOfFrame;
                // Asked for during frame 10's updates, the wait ends in frame 10; asked for during
                // that frame's end-of-frame phase, it ends in frame 11.
                if (_inEndOfFrame)
                    r.WaitFrame = time.FrameCount + 1;
                return true;
            case IRoutineWait w:
                r.Wait = RoutineWaitKind.Condition;
                r.Condition = w;
                return true;
            case Task task:
                r.Wait = RoutineWaitKind.Task;
                r.Task = task;
                return true;
            case RoutineHandle h:
                r.Wait = RoutineWaitKind.Routine;
                r.Awaited = h;
                return true;
            case IEnumerator nested:
                r.Stack.Add(nested);
                return false;
            default:
                // Any other value waits one frame, like a plain yield.
                r.Wait = RoutineWaitKind.NextFrame;
                return true;
        }
    }

    private void Compact()
    {
        // Shifts running entries down in order: A, stopped B, C becomes A, C with write at 2, and
        // the last slot is cut. Resume order is kept.
        var write = 0;
        for (var read = 0; read < _waiting.Count; read++)
        {
            var r = _waiting[read];
            if (r.IsRunning)
            {
                _waiting[write++] = r;
            }
            else
            {
                // The stack is cleared only now, not in Stop, because a body can stop its routine
                // while Advance is still working on it.
                r.Reset();
                _pool.Push(r);
            }
        }
        _waiting.RemoveRange(write, _waiting.Count - write);
    }
}
