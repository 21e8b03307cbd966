using System.Diagnostics;

namespace Ringlet.Engine.Time;

/// <summary>Monotonic real time since the clock was created.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
