using System.Diagnostics;
using System.Globalization;
using Game.Ring;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Bench;

/// <summary>
/// The game scene's frame cost in a real window during play (rings are sent finger to finger through the game's tap
/// rule, equal ones merge, the level view shows) against an empty loop (clear and present), at 540 x 960 and 1080 x 1920, uncapped, in
/// one run, the two taken in alternating blocks of frames. Needs a display that holds 1080 x 1920 (xvfb-run -a -s "-screen 0 1200x2000x24").
/// </summary>
public static class GameFrameBench
{
    public const double RatioTarget = 4.0;

    public static int Run(TextWriter output, int frames = 600)
    {
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            output.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        var dir = GameStage.NewDataDirectory();
        try
        {
            var (width, height) = FrameBench.Sizes[0];
            using var host = RaylibHost.Open(new WindowOptions { Width = width, Height = height, TargetFrameRate = 0 },
                new WorldOptions { DataDirectory = dir }, logToConsole: false, audio: false);
            host.ScenePass = host.Window.Track(new WorldRenderer(host.Renderer3D));
            host.Overlays.Add(host.Window.Track(new UiRenderer(host.Font)));
            GameStage.Start(host.World, GameStage.Setup(endlessLevel: true));
            for (var i = 0; i < 3000 && !GameStage.Interactive(host.World); i++)
                host.Frame();
            // The game asks for 30 frames a second; the cost is measured uncapped.
            host.World.Time.TargetFrameRate = 0;
            var rings = host.World.FindObjectOfType<RingManager>()
                        ?? throw new InvalidOperationException("the game scene did not become interactive");
            var next = 0;

            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game frame in the window: {frames} frames each in alternating blocks, uncapped, rings sent finger to finger; ms per frame (mean / median)"));
            foreach (var (w, h) in FrameBench.Sizes)
            {
                host.Window.SetSize(w, h);
                for (var i = 0; i < 60; i++)
                    host.Frame();
                var flights = 0;
                var (empty, game) = MeasureSideBySide(frames, host.EmptyFrame, () =>
                {
                    if (GameStage.Settled && GameStage.Interactive(host.World))
                        GameStage.TryMove(rings, next++ % rings.Fingers.Count, preferMerge: true);
                    host.Frame();
                    if (RingManager.MovingRings.Count > 0)
                        flights++;
                });
                var ratio = game.Mean / empty.Mean;
                var verdict = w == FrameBench.Sizes[0].Width ? (ratio <= RatioTarget ? " (target <= 4x: PASS)" : " (target <= 4x: FAIL)") : "";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{host.Window.RenderWidth} x {host.Window.RenderHeight}: empty loop {empty.Mean:0.00} / {empty.Median:0.00}, " +
                    $"game {game.Mean:0.00} / {game.Median:0.00}, ratio {ratio:0.0}x / {game.Median / empty.Median:0.0}x{verdict}; " +
                    $"{flights} frames with a ring in flight"));
            }
            return 0;
        }
        finally
        {
            GameStage.TryDelete(dir);
        }
    }

    internal static (double Mean, double Median) Measure(int frames, Action frame)
    {
        var times = new double[frames];
        var clock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            clock.Restart();
            frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }

        return Summarise(times);
    }

    /// <summary>
    /// <paramref name="frames"/> timed frames of each, taken in alternating blocks, so that a machine that speeds up or
    /// slows down during the run (other work, clocks, caches) weighs on both sides alike. The first frames of each block,
    /// which still carry the switch from the other side, are run untimed.
    /// </summary>
    internal static ((double Mean, double Median) First, (double Mean, double Median) Second) MeasureSideBySide(
        int frames, Action first, Action second)
    {
        const int blockFrames = 30;
        const int settleFrames = 5;
        var timed = blockFrames - settleFrames;
        var firstTimes = new double[frames];
        var secondTimes = new double[frames];
        var clock = new Stopwatch();
        for (var done = 0; done < frames; done += timed)
        {
            var count = Math.Min(timed, frames - done);
            RunBlock(first, firstTimes.AsSpan(done, count));
            RunBlock(second, secondTimes.AsSpan(done, count));
        }

        return (Summarise(firstTimes), Summarise(secondTimes));

        void RunBlock(Action frame, Span<double> times)
        {
            for (var i = 0; i < settleFrames; i++)
                frame();
            for (var i = 0; i < times.Length; i++)
            {
                clock.Restart();
                frame();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
        }
    }

    private static (double Mean, double Median) Summarise(double[] times)
    {
        Array.Sort(times);
        var n = times.Length;
        var median = n % 2 == 1 ? times[n / 2] : (times[n / 2 - 1] + times[n / 2]) * 0.5;
        return (times.Average(), median);
    }
}
