namespace Ringlet.Engine.Routines;

/// <summary>
/// A handle to a started routine. Routine objects are reused, so a handle carries the generation it was
/// issued for: a stale handle can never stop a later routine.
/// </summary>
public readonly struct RoutineHandle
{
    internal RoutineHandle(Routine routine)
    {
        Routine = routine;
        Generation = routine.Generation;
    }

    internal Routine? Routine { get; }
    internal int Generation { get; }

    public bool IsSet => Routine is not null;

    public bool IsRunning => Routine is { } r && r.Generation == Generation && r.IsRunning;

    public void Stop()
    {
        if (Routine is { } r && r.Generation == Generation)
            r.Scheduler.Stop(r);
    }
}
