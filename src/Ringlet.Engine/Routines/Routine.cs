/*
 * Holds the state RoutineScheduler works on for a started routine: it advances the top of Stack,
 * records the wait fields and calls Reset before pooling the object.
 */
using System.Collections;

namespace Ringlet.Engine.Routines;

internal enum RoutineWaitKind
{
    None,
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Condition,
    Task,
    Routine,
}

/// <summary>One running routine: a stack of enumerators (nested routines) and what it waits for.</summary>
internal sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);

    internal Routine(RoutineScheduler scheduler) => Scheduler = scheduler;

    internal RoutineScheduler Scheduler { get; }
    internal Component? Host;
    internal int Generation;
    internal bool IsRunning;
    internal RoutineWaitKind Wait;
    /// <summary>
    /// Frame of the yield; end-of-frame waits use it as the earliest frame to resume in.
    /// </summary>
    internal int WaitFrame;
    internal double WaitUntil;
    internal IRoutineWait? Condition;
    internal Task? Task;
    internal RoutineHandle Awaited;

    internal void Reset()
    {
        Stack.Clear();
        Host = null;
        IsRunning = false;
        Wait = RoutineWaitKind.None;
        Condition = null;
        Task = null;
        Awaited = default;
        // A handle issued at generation 4 no longer matches once this is 5, even if the object is
        // running again.
        Generation++;
    }
}
