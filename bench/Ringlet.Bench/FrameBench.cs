using System.Diagnostics;
using System.Globalization;
using Ringlet.Engine.Raylib;
using Ringlet.Tools.Showcase;

namespace Ringlet.Bench;

/// <summary>
/// Frame cost in a real window: an empty loop (clear and present) against the showcase, at the
/// default and the full-HD portrait size, uncapped, in one run. Software GL is noisy, so compare
/// the ratio printed here rather than absolute times across runs. Needs a display large enough for
/// 1080 x 1920 (xvfb-run -a -s "-screen 0 1200x2000x24").
/// </summary>
public static class FrameBench
{
    public const int DefaultFrames = 600;

    private const int WarmupFrames = 30;

    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    /// <returns>A process exit code: 0, or <see cref="DisplayCheck.ExitCode"/> without a display.</returns>
    public static int Run(TextWriter output, int frames = DefaultFrames, bool msaa = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            output.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        var (width, height) = Sizes[0];
        using var host = RaylibHost.Open(new WindowOptions { Width = width, Height = height, TargetFrameRate = 0, Msaa = msaa }, logToConsole: false, audio: false);
        ShowcaseScene.Install(host);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame cost: {frames} frames each, uncapped, MSAA {(msaa ? "4x" : "off")}, times in ms (mean / median)"));
        output.WriteLine($"{"size",-12} {"empty loop",-16} {"showcase",-16} {"ratio",-14} showcase allocations");
        foreach (var (w, h) in Sizes)
        {
            host.Window.SetSize(w, h);

            // Let the resize land and the caches fill before timing.
            for (var i = 0; i < WarmupFrames; i++)
            {
                host.Frame();
            }

            var empty = GameFrameBench.Measure(frames, host.EmptyFrame);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var showcase = GameFrameBench.Measure(frames, () => host.Frame());
            var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
            var size = $"{host.Window.RenderWidth} x {host.Window.RenderHeight}";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size,-12} {empty.Mean,6:0.00} / {empty.Median,-6:0.00} {showcase.Mean,6:0.00} / {showcase.Median,-6:0.00} {showcase.Mean / empty.Mean:0.0}x / {showcase.Median / empty.Median:0.0}x   {allocated:0} B/frame"));
        }

        return 0;
    }
}
