namespace Ringlet.Engine.Time;

/// <summary>
/// Frame timing: game time (scaled, the game never changes the scale), unscaled time for UI animation,
/// and the real-time clock.
/// </summary>
public sealed class GameTime
{
    private readonly IClock _realClock;
    private readonly double _realStart;

    internal GameTime(IClock realClock)
    {
        _realClock = realClock;
        _realStart = realClock.Seconds;
    }

    /// <summary>Longest step a single frame may take, so a stall does not fast-forward every animation.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start, at the beginning of this frame.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Real seconds since the engine started (unaffected by the time scale or pauses).</summary>
    public double RealtimeSinceStartup => _realClock.Seconds - _realStart;

    /// <summary>Target frame rate of the host; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float rawDelta)
    {
        var unscaled = Math.Clamp(rawDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        UnscaledTimeAsDouble += unscaled;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
