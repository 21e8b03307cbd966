using System.Globalization;

namespace Ringlet.Bench;

/// <summary>
/// Working set after 100 autoplayed levels against after 1: each in a child process that runs the program's own
/// command line (`--headless --autoplay N` on a new player's data folder), then collects garbage and reports.
/// </summary>
public static class MemoryBench
{
    public const double GrowthTarget = 0.10;
    public const string ChildEntry = "memory-child";
    private const string ReportPrefix = "memory: ";

    public static int Run(TextWriter output, int levels = 100)
    {
        var one = Measure(1);
        var many = Measure(levels);
        var growth = (double)many.WorkingSet / one.WorkingSet - 1;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"working set after autoplay: 1 level {Mb(one.WorkingSet)} MB (managed heap {Mb(one.Heap)} MB), {levels} levels " +
            $"{Mb(many.WorkingSet)} MB (managed heap {Mb(many.Heap)} MB), growth {growth * 100:+0.0;-0.0} % " +
            $"(target within {GrowthTarget * 100:0} %: {(Math.Abs(growth) <= GrowthTarget ? "PASS" : "FAIL")})"));
        return 0;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    private static (long WorkingSet, long Heap) Measure(int levels)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringlet-bench-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using var child = ChildRun.Start("Ringlet.Bench.dll", ChildEntry, levels.ToString(CultureInfo.InvariantCulture), dir);
            var line = child.WaitFor(ReportPrefix, 600).Line;
            var parts = line[ReportPrefix.Length..].Split(' ');
            return (long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        finally
        {
            GameStage.TryDelete(dir);
        }
    }

    /// <summary>The child side: the program's command line in this process, then "memory: WORKINGSET HEAP".</summary>
    public static int Child(int levels, string dir)
    {
        var code = Ringlet.App.AppCommandLine.Run(
            ["--headless", "--autoplay", levels.ToString(CultureInfo.InvariantCulture), "--data-dir", dir], TextWriter.Null, TextWriter.Null);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ReportPrefix}{Environment.WorkingSet} {GC.GetTotalMemory(forceFullCollection: true)} {code}"));
        Console.Out.Flush();
        return code;
    }
}
