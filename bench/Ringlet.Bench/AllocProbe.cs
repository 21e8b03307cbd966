/*
 * Looks for managed allocations in the game on the headless host by reading the allocated-byte
 * counter before and after frames. After a warm-up it logs the frames that allocate with no move
 * started, then disables one component type at a time to see how the total over 300 frames
 * changes, and last logs three moves frame by frame. The counter covers the calling thread alone,
 * so allocations on other threads do not show.
 */
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Bench;

internal static class AllocProbe
{
    public static int Run(TextWriter output)
    {
        var dir = GameStage.NewDataDirectory();
        var host = new HeadlessHost(dataDirectory: dir, rethrowExceptions: true);
        GameStage.Start(host.World, GameStage.Setup(endlessLevel: true));
        host.StepUntil(() => GameStage.Interactive(host.World), 60);
        // Runs 600 frames unreported, so that first-time allocations do not fill the log.
        host.Step(600);
        for (var i = 0; i < 1200; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0)
                output.WriteLine($"frame {i}: {d} B, t={host.World.Time.TimeAsDouble:0.00}");
        }
        var all = host.World.FindObjectsOfType<Component>();
        var types = all.Select(c => c.GetType()).Distinct().ToList();
        long Measure()
        {
            var b = GC.GetAllocatedBytesForCurrentThread();
            host.Step(300);
            return GC.GetAllocatedBytesForCurrentThread() - b;
        }
        output.WriteLine($"baseline {Measure()} {Measure()}");
        foreach (var t in types)
        {
            // Takes the components enabled at this moment, so the restore below does not switch on
            // one that was already off.
            var these = all.Where(c => c.GetType() == t && c.Enabled).ToList();
            foreach (var c in these) c.Enabled = false;
            // This result is dropped: it absorbs whatever the switch-off itself allocates.
            Measure();
            var m = Measure();
            foreach (var c in these) c.Enabled = true;
            Measure();
            output.WriteLine($"without {t.Name} ({these.Count}): {m}");
        }
        var rings = host.World.FindObjectOfType<RingManager>()!;
        for (var m = 0; m < 3; m++)
        {
            while (!(GameStage.Settled && GameStage.Interactive(host.World))) host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            GameStage.TryMove(rings, m % 4);
            output.WriteLine($"taps: {GC.GetAllocatedBytesForCurrentThread() - before} B");
            for (var i = 0; i < 120; i++)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var d = GC.GetAllocatedBytesForCurrentThread() - before;
                if (d > 0)
                    output.WriteLine($"  move frame {i}: {d} B");
            }
        }
        return 0;
    }
}
