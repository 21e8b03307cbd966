namespace Ringlet.Engine.Routines;

/// <summary>Resumes the routine once this many seconds of game time have passed (at the earliest next frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine once this many seconds of real time have passed (at the earliest next frame).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes the routine in the first frame (from the next one on) in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool IsReady(World world) => condition();
}

/// <summary>Resumes the routine in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public bool IsReady(World world) => !condition();
}

/// <summary>
/// Resumes the routine once game time reaches <see cref="Until"/> (at the earliest next frame), with the same
/// tolerance as <see cref="WaitForSeconds"/>. Made once and set before each yield, it lets a routine that waits
/// for moments it works out itself allocate nothing.
/// </summary>
public sealed class WaitForGameTime : IRoutineWait
{
    /// <summary>Game seconds since start (<see cref="GameTime.TimeAsDouble"/>) to wait for.</summary>
    public double Until { get; set; }

    public bool IsReady(World world) => world.Time.TimeAsDouble + 1e-6 >= Until;
}
