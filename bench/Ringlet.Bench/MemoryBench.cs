using System.Globalization;

namespace Ringlet.Bench;

/// <summary>
/// Resident memory of the game in its window, read from outside (VmRSS of /proc/PID/status, sampled every 100 ms; the
/// bench forces no collection): the program itself (`Ringlet --autoplay N --frame-time 0.25` on a new player's data
/// folder: the bot plays the shipped levels through the input path, every frame drawn, the game advanced a quarter
/// second a frame) against an empty raylib window that presents frames for a few seconds. Level 1 is the figure while
/// the first level is played (from its first move); the growth compares the end of level 1 with the end of level N.
/// </summary>
public static class MemoryBench
{
    public const double LevelOneRatioTarget = 1.3;
    public const double GrowthTarget = 0.05;
    private const string FrameTime = "0.25";

    public static int Run(TextWriter output, int levels = 500)
    {
        var empty = EmptyWindowResident();
        var dir = GameStage.NewDataDirectory(level: 1);
        try
        {
            using var game = ChildRun.Start("Ringlet.dll", "--data-dir", dir, "--autoplay", levels.ToString(CultureInfo.InvariantCulture),
                "--frame-time", FrameTime);
            var sampler = new ResidentSampler(game.ProcessId);
            game.WaitFor("move: done", 120);
            var playing = sampler.SampleFor(TimeSpan.FromSeconds(2));
            game.WaitFor("level 1:", 300);
            var afterOne = sampler.Sample();
            game.WaitFor($"level {levels}:", levels * 30.0);
            var afterAll = sampler.Sample();
            var ratio = playing / (double)empty;
            var growth = afterAll / (double)afterOne - 1;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"resident memory in the window (VmRSS, no collection forced): empty raylib window {Mb(empty)} MB; the game playing level 1 {Mb(playing)} MB, " +
                $"ratio {ratio:0.00}x (target <= {LevelOneRatioTarget}x: {Verdict(ratio <= LevelOneRatioTarget)}); after level 1 {Mb(afterOne)} MB, after level {levels} " +
                $"{Mb(afterAll)} MB, growth {growth * 100:+0.0;-0.0} % (target < {GrowthTarget * 100:0} %: {Verdict(growth < GrowthTarget)}); peak {Mb(sampler.Peak)} MB"));
        }
        finally
        {
            GameStage.TryDelete(dir);
        }
        return 0;
    }

    private static string Verdict(bool pass) => pass ? "PASS" : "FAIL";

    private static string Mb(long kilobytes) => (kilobytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The most an empty window holds over a few seconds of presenting frames.</summary>
    private static long EmptyWindowResident()
    {
        using var child = ChildRun.Start("Ringlet.Bench.dll", StartupBench.EmptyWindowEntry, "6");
        var sampler = new ResidentSampler(child.ProcessId);
        child.WaitFor("frame 1 shown");
        return sampler.SampleFor(TimeSpan.FromSeconds(4));
    }

    /// <summary>Reads a process's resident set from /proc, as any outside tool would.</summary>
    private sealed class ResidentSampler(int pid)
    {
        public long Peak { get; private set; }

        /// <summary>The highest of samples taken every 100 ms over <paramref name="span"/>.</summary>
        public long SampleFor(TimeSpan span)
        {
            var until = DateTime.UtcNow + span;
            var most = 0L;
            while (DateTime.UtcNow < until)
            {
                most = Math.Max(most, Sample());
                Thread.Sleep(100);
            }
            return most;
        }

        /// <summary>VmRSS in kB now.</summary>
        public long Sample()
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    continue;
                var kb = long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                Peak = Math.Max(Peak, kb);
                return kb;
            }
            throw new InvalidOperationException($"no VmRSS for process {pid}");
        }
    }
}
