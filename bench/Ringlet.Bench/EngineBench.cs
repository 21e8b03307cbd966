using System.Diagnostics;
using System.Globalization;
using Game.Autoplay;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Bench;

/// <summary>
/// The engine without rendering, on the headless host: the game scene's frame with four moves in flight against a
/// frame of an empty scene, and the bytes allocated per idle frame of the game scene and per completed move
/// (GC.GetAllocatedBytesForCurrentThread around stepped frames).
/// </summary>
public static class EngineBench
{
    public const double FrameTargetMs = 0.1;

    /// <summary>"A few hundred bytes" per move, read as at most 500.</summary>
    public const double MoveBytesTarget = 500;

    public static int Run(TextWriter output, int frames = 3000)
    {
        var empty = EmptySceneFrame(frames);
        var (flight, flightFrames) = FourMovesFrame(frames);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine frame, headless: empty scene {empty * 1000:0.0} us, game scene with four moves in flight {flight * 1000:0.0} us " +
            $"({flightFrames} frames), ratio {flight / empty:0.0}x; target <= {FrameTargetMs} ms: {(flight <= FrameTargetMs ? "PASS" : "FAIL")}"));

        var (idle, perMove, moves, merges) = Allocations();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocations: {idle:0.0} B per idle frame of the game scene (target 0: {(idle == 0 ? "PASS" : "FAIL")}); " +
            $"{perMove:0} B per completed move ({moves} moves, {merges} with a merge; target a few hundred, <= {MoveBytesTarget:0} B: {(perMove <= MoveBytesTarget ? "PASS" : "FAIL")})"));
        return 0;
    }

    /// <summary>Mean ms of a frame of a world with one empty scene.</summary>
    private static double EmptySceneFrame(int frames)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Empty", _ => { });
        host.World.Scenes.LoadScene("Empty");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
            host.Step(120);
        clock.Restart();
        host.Step(frames);
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>Mean ms of the game scene's frames that begin with four rings in the air.</summary>
    private static (double Ms, int Frames) FourMovesFrame(int frames)
    {
        var dir = GameStage.NewDataDirectory();
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, rethrowExceptions: true);
            GameStage.Start(host.World, GameStage.Setup(endlessLevel: true));
            if (!host.StepUntil(() => GameStage.Interactive(host.World), 60))
                throw new InvalidOperationException("the game scene did not become interactive");
            var rings = host.World.FindObjectOfType<RingManager>()!;
            // Warm up on the same workload until the runtime has finished optimising the hot code (tiered
            // compilation recompiles it in the background after a few hundred milliseconds): a game that runs
            // for minutes spends nearly all its frames there, so that is the frame worth measuring.
            var warmUp = Stopwatch.StartNew();
            while (warmUp.Elapsed < TimeSpan.FromSeconds(3))
                FourMovesPass(host, rings, frames, null);
            var (total, measured) = FourMovesPass(host, rings, frames, new Stopwatch());
            return (measured == 0 ? double.NaN : total / measured, measured);
        }
        finally
        {
            GameStage.TryDelete(dir);
        }
    }

    /// <summary>Steps frames, starting a move on every finger whenever the hand is settled; times the frames that begin with four rings in the air.</summary>
    private static (double TotalMs, int Frames) FourMovesPass(HeadlessHost host, RingManager rings, int frames, Stopwatch? clock)
    {
        var measured = 0;
        var total = 0.0;
        for (var i = 0; i < frames * 4 && measured < frames; i++)
        {
            if (GameStage.Settled && GameStage.Interactive(host.World))
            {
                for (var f = 0; f < rings.Fingers.Count; f++)
                    GameStage.TryMove(rings, f);
            }

            var inFlight = RingManager.MovingRings.Count >= 4;
            clock?.Restart();
            host.Step();
            if (inFlight)
            {
                measured++;
                total += clock?.Elapsed.TotalMilliseconds ?? 0;
            }
        }
        return (total, measured);
    }

    private static (double IdlePerFrame, double PerMove, int Moves, int Merges) Allocations()
    {
        var dir = GameStage.NewDataDirectory();
        try
        {
            var host = new HeadlessHost(dataDirectory: dir, rethrowExceptions: true);
            GameStage.Start(host.World, GameStage.Setup(endlessLevel: true));
            if (!host.StepUntil(() => GameStage.Interactive(host.World), 60))
                throw new InvalidOperationException("the game scene did not become interactive");
            var rings = host.World.FindObjectOfType<RingManager>()!;
            // Warm up: a few moves and idle seconds, so first-time work (caches, pools, JIT) is not counted.
            PlayMoves(host, rings, 12, out _);
            host.Step(600);

            const int idleFrames = 1200;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(idleFrames);
            var idle = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)idleFrames;

            before = GC.GetAllocatedBytesForCurrentThread();
            var moves = PlayMoves(host, rings, 40, out var merges);
            var perMove = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, moves);
            return (idle, perMove, moves, merges);
        }
        finally
        {
            GameStage.TryDelete(dir);
        }
    }

    /// <summary>Plays moves one at a time, each until it lands and its merges end; returns the moves made.</summary>
    private static int PlayMoves(HeadlessHost host, RingManager rings, int count, out int merges)
    {
        merges = 0;
        var made = 0;
        var counter = new MergeCounter();
        rings.OnRingMerged += counter.OnMerged;
        for (var attempt = 0; made < count && attempt < count * 8; attempt++)
        {
            // Plain loops, not StepUntil: its closure would be counted against the move.
            if (!StepWhile(host, static h => !(GameStage.Settled && GameStage.Interactive(h.World))))
                break;
            var before = counter.Merged;
            if (!GameStage.TryMove(rings, attempt % rings.Fingers.Count))
                continue;
            host.Step(2);
            if (!StepWhile(host, static _ => !GameStage.Settled))
                break;
            made++;
            if (counter.Merged > before)
                merges++;
        }
        rings.OnRingMerged -= counter.OnMerged;
        return made;
    }

    private static bool StepWhile(HeadlessHost host, Func<HeadlessHost, bool> busy)
    {
        for (var i = 0; i < 3600; i++)
        {
            if (!busy(host))
                return true;
            host.Step();
        }
        return false;
    }

    private sealed class MergeCounter
    {
        public int Merged;

        public void OnMerged(int level) => Merged++;
    }
}
