using System.Globalization;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Bench;

/// <summary>
/// Process start to the first presented frame, in child processes: an empty raylib window against the program's
/// opening scene, and the program's start to the game scene's first interactive frame (its first "layout: finger"
/// line). Median of a few runs each; the program prints "frame 1 shown" after its first frame.
/// </summary>
public static class StartupBench
{
    public const double RatioTarget = 1.5;

    public static int Run(TextWriter output, int runs = 5)
    {
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            output.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        var empty = new double[runs];
        var opening = new double[runs];
        var interactive = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            using (var child = ChildRun.Start("Ringlet.Bench.dll", EmptyWindowEntry))
                empty[i] = child.WaitFor("frame 1 shown").Ms;

            var dir = GameStage.NewDataDirectory();
            try
            {
                using var game = ChildRun.Start("Ringlet.dll", "--data-dir", dir, "--quit-after", "60", "--report-layout");
                opening[i] = game.WaitFor("frame 1 shown").Ms;
                interactive[i] = game.WaitFor("layout: finger").Ms;
            }
            finally
            {
                GameStage.TryDelete(dir);
            }
        }

        var e = Median(empty);
        var o = Median(opening);
        var g = Median(interactive);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up, median of {runs} child processes: empty raylib window's first frame {e:0} ms, opening scene's first frame {o:0} ms, " +
            $"ratio {o / e:0.00}x (target <= {RatioTarget}x: {(o / e <= RatioTarget ? "PASS" : "FAIL")}); game scene's first interactive frame {g:0} ms"));
        return 0;
    }

    public const string EmptyWindowEntry = "empty-window-child";

    /// <summary>The child side: open a bare window, present one frame, say so, close.</summary>
    public static int EmptyWindowChild()
    {
        using var window = RaylibWindow.Open(new WindowOptions { Width = 540, Height = 960, TargetFrameRate = 0 });
        window.BeginFrame(new Color(0.8f, 0.9f, 1f, 1f));
        window.EndFrame();
        Console.Out.WriteLine("frame 1 shown");
        Console.Out.Flush();
        return 0;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
