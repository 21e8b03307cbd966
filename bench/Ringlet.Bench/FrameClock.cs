using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ringlet.Bench;

/// <summary>
/// Times one frame two ways: wall time, and the processor time this thread spent in it (Linux thread clock). The
/// second is the engine's own work (garbage collections it triggers included), without the moments the shared
/// machine ran something else instead; elsewhere it falls back to wall time.
/// </summary>
internal static partial class FrameClock
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
    private static readonly bool s_threadClock = OperatingSystem.IsLinux() && TryThreadSeconds(out _);

    /// <summary>Processor seconds of this thread so far (wall seconds where there is no thread clock).</summary>
    public static double ThreadSeconds() =>
        s_threadClock && TryThreadSeconds(out var seconds) ? seconds : Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public static string ThreadClockName => s_threadClock ? "thread processor time" : "wall time (no thread clock here)";

    private static bool TryThreadSeconds(out double seconds)
    {
        seconds = 0;
        try
        {
            if (clock_gettime(ThreadCpuClock, out var now) != 0)
                return false;
            seconds = now.Seconds + now.Nanoseconds * 1e-9;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out ClockReading time);
}
