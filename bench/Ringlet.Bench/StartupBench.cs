using System.Globalization;
using Ringlet.Engine.Mathematics;
using Ringlet.Engine.Raylib;

namespace Ringlet.Bench;

/// <summary>
/// Process start to the first presented frame, timed from outside: each child process is started and timed by this
/// process, from just before it starts to the moment its "frame 1 shown" line arrives (printed right after the
/// frame is presented). An empty raylib window against the program's opening scene on a new player's data folder,
/// taken in turns; a run is the medians of five of each, and there are ten runs. Also the program's start to the
/// game scene's first interactive frame (its first "layout: finger" line), in the first run.
/// </summary>
public static class StartupBench
{
    public const double RatioTarget = 1.3;
    public const string EmptyWindowEntry = "empty-window-child";

    public static int Run(TextWriter output, int runs = 10, int perRun = 5)
    {
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            output.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        var ratios = new double[runs];
        var interactive = new List<double>();
        output.WriteLine($"start-up, process start to the first presented frame, timed from outside; each run the medians of {perRun} child processes of each:");
        for (var run = 0; run < runs; run++)
        {
            var empty = new double[perRun];
            var opening = new double[perRun];
            for (var i = 0; i < perRun; i++)
            {
                using (var child = ChildRun.Start("Ringlet.Bench.dll", EmptyWindowEntry))
                    empty[i] = child.WaitFor("frame 1 shown").Ms;

                var dir = GameStage.NewDataDirectory();
                try
                {
                    using var game = ChildRun.Start("Ringlet.dll", "--data-dir", dir, "--quit-after", "60", "--report-layout");
                    opening[i] = game.WaitFor("frame 1 shown").Ms;
                    if (run == 0)
                        interactive.Add(game.WaitFor("layout: finger").Ms);
                }
                finally
                {
                    GameStage.TryDelete(dir);
                }
            }
            var e = Median(empty);
            var o = Median(opening);
            ratios[run] = o / e;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  run {run + 1}: empty raylib window {e:0} ms, opening scene {o:0} ms, ratio {o / e:0.00}x"));
        }

        var worst = ratios.Max();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up ratios {ratios.Min():0.00}x to {worst:0.00}x over {runs} runs (target <= {RatioTarget}x in every run: {(worst <= RatioTarget ? "PASS" : "FAIL")}); " +
            $"game scene's first interactive frame {Median([.. interactive]):0} ms (median of {interactive.Count})"));
        return 0;
    }

    /// <summary>The child side: open a bare window, present a frame, say so; then present frames for <paramref name="seconds"/> more, and close.</summary>
    public static int EmptyWindowChild(double seconds)
    {
        // Uncapped for the first frame, which frame pacing would otherwise hold back.
        using var window = RaylibWindow.Open(new WindowOptions { Width = 540, Height = 960, TargetFrameRate = 0 });
        var clear = new Color(0.8f, 0.9f, 1f, 1f);
        window.BeginFrame(clear);
        window.EndFrame();
        Console.Out.WriteLine("frame 1 shown");
        Console.Out.Flush();
        window.TargetFrameRate = 30;
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !window.ShouldClose)
        {
            window.BeginFrame(clear);
            window.EndFrame();
        }
        return 0;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
