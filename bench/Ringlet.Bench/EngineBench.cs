using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Autoplay;
using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.Scenes;
using Ringlet.Engine;

namespace Ringlet.Bench;

/// <summary>
/// The engine without rendering, on the headless host (a fixed 1/60 s step), each frame timed by the processor
/// time of the thread that runs it (<see cref="FrameClock"/>): a frame of an empty scene; the game scene's frames
/// with four moves in flight; moves that fuse 0, 1, 2 and 4 times, played through the input path (a press and a
/// release on each finger) from a layout made for each, with the bytes each allocates and the fusions counted;
/// and every frame of the level changes of shipped levels that the autoplay bot plays, from the winning move to
/// the next level's first move. Also the bytes allocated per idle frame of the game scene.
/// </summary>
public static class EngineBench
{
    public const double FlightFrameTargetMs = 0.1;
    public const double CascadeFrameTargetMs = 0.25;
    public const double LevelChangeFrameTargetMs = 8;
    public const double CascadeBytesTarget = 1024;

    /// <summary>The moves measured: a ring of level 1 sent from the first finger onto the second, which holds these.</summary>
    private static readonly (int Fusions, string Stack, string What)[] s_moves =
    [
        (0, "3", "lands on a 3"),
        (1, "*3 1", "fuses with a 1 on an iced 3, breaking its ice"),
        (2, "2 1", "fuses with a 1, the 2 it makes with the 2 below"),
        (4, "4 3 2 1", "a cascade: 1+1, 2+2, 3+3, 4+4"),
    ];

    public static int Run(TextWriter output, int levels = 30)
    {
        output.WriteLine($"engine frames on the headless host (1/60 s steps), each timed by the {FrameClock.ThreadClockName} of its thread");
        var empty = EmptySceneFrames(3000);
        var flight = FourMovesFrames(3000);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"four moves in flight: mean {flight.MeanMs * 1000:0.0} us, worst {flight.WorstMs * 1000:0.0} us ({flight.Count} frames), " +
            $"empty scene {empty.MeanMs * 1000:0.0} us; target mean <= {FlightFrameTargetMs} ms: {Verdict(flight.MeanMs <= FlightFrameTargetMs)}"));

        var moves = FusionMoves(rounds: 15, warmUpRounds: 3);
        output.WriteLine("moves through the input path, each from its own layout (bytes: allocated from the first press until the move and its merges end):");
        foreach (var m in moves)
        {
            var cascade = m.Fusions == 4;
            var targets = cascade
                ? $"; targets < {CascadeBytesTarget:0} B: {Verdict(m.BytesPerMove < CascadeBytesTarget)}, worst frame <= {CascadeFrameTargetMs} ms: {Verdict(m.Frames.WorstMs <= CascadeFrameTargetMs)}"
                : "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {m.Fusions} fusions ({m.What}): {m.Moves} moves, {m.FusionsCounted} fusions and {m.IceBroken} ice breaks counted, " +
                $"{m.BytesPerMove:0} B per move, {m.Frames.Count / Math.Max(1, m.Moves)} frames each, mean {m.Frames.MeanMs * 1000:0.0} us, " +
                $"worst {m.Frames.WorstMs * 1000:0.0} us{targets}"));
        }

        var change = LevelChanges(levels);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level changes: {change.Changes} of shipped levels played by the bot (win, success view, \"No thanks\", advertisement, next layout, " +
            $"until its first move), {change.Frames.Count} frames: mean {change.Frames.MeanMs:0.000} ms, worst {change.Frames.WorstMs:0.000} ms " +
            $"(at level {change.WorstLevel}), {change.BytesPerChange / 1024:0} KB allocated per change, {change.Collections} collections; " +
            $"target worst <= {LevelChangeFrameTargetMs} ms: {Verdict(change.Frames.WorstMs <= LevelChangeFrameTargetMs)}"));

        var idle = IdleBytesPerFrame();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocations: {idle:0.0} B per idle frame of the game scene (target 0: {Verdict(idle == 0)})"));
        return 0;
    }

    private static string Verdict(bool pass) => pass ? "PASS" : "FAIL";

    private static FrameStats EmptySceneFrames(int frames)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Empty", _ => { });
        host.World.Scenes.LoadScene("Empty");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
            host.Step(120);
        var stats = new FrameStats(frames);
        for (var i = 0; i < frames; i++)
            stats.Step(host);
        return stats;
    }

    /// <summary>The game scene's frames that begin with four rings in the air, a move started on every finger whenever the hand is settled.</summary>
    private static FrameStats FourMovesFrames(int frames)
    {
        using var game = GameRun.Start(GameStage.Setup(endlessLevel: true));
        var rings = game.Rings;
        // Warm up on the same workload until the runtime has finished optimising the hot code (tiered compilation
        // recompiles it in the background): a game that runs for minutes spends nearly all its frames there.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed < TimeSpan.FromSeconds(3))
            FourMovesPass(game.Host, rings, frames, null);
        var stats = new FrameStats(frames);
        FourMovesPass(game.Host, rings, frames, stats);
        return stats;
    }

    private static void FourMovesPass(HeadlessHost host, RingManager rings, int frames, FrameStats? stats)
    {
        var measured = 0;
        for (var i = 0; i < frames * 4 && measured < frames; i++)
        {
            if (GameStage.Settled && GameStage.Interactive(host.World))
            {
                for (var f = 0; f < rings.Fingers.Count; f++)
                    GameStage.TryMove(rings, f);
            }
            if (stats is not null && RingManager.MovingRings.Count >= 4)
            {
                stats.Step(host);
                measured++;
            }
            else
            {
                host.Step();
            }
        }
    }

    private sealed record MoveFigures(int Fusions, string What, int Moves, int FusionsCounted, int IceBroken, double BytesPerMove, FrameStats Frames);

    /// <summary>
    /// Each kind of move played <paramref name="rounds"/> times (the first <paramref name="warmUpRounds"/> untimed), the kinds
    /// taking turns; before each, the hand is laid out for it and left to settle. The fusions are counted from the ring
    /// manager's event, and a move that does not fuse as often as its kind says stops the bench.
    /// </summary>
    private static MoveFigures[] FusionMoves(int rounds, int warmUpRounds)
    {
        using var game = GameRun.Start(GameStage.Setup(endlessLevel: true));
        var host = game.Host;
        var rings = game.Rings;
        var gameplay = host.World.FindObjectOfType<GameplayManager>() ?? throw new InvalidOperationException("no gameplay manager");
        var counter = new Counter();
        rings.OnRingFused += counter.OnFused;
        rings.OnIceBroken += counter.OnIce;
        var from = FingerOf(rings, FingerType.Index0);
        var to = FingerOf(rings, FingerType.Middle1);

        var layouts = s_moves.Select(m => GameStage.Layout(100, "1", m.Stack, "6", "6")).ToArray();
        var stats = s_moves.Select(_ => new FrameStats(4096)).ToArray();
        var bytes = new long[s_moves.Length];
        var fused = new int[s_moves.Length];
        var ice = new int[s_moves.Length];
        var measured = 0;
        for (var round = 0; round < rounds; round++)
        {
            var timed = round >= warmUpRounds;
            for (var k = 0; k < s_moves.Length; k++)
            {
                gameplay.Initialize(layouts[k]);
                host.Step(40);
                var fusedBefore = counter.Fused;
                var iceBefore = counter.Ice;
                var before = GC.GetAllocatedBytesForCurrentThread();
                PlayMove(host, rings, from, to, timed ? stats[k] : null);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                var fusions = counter.Fused - fusedBefore;
                if (fusions != s_moves[k].Fusions)
                    throw new InvalidOperationException($"the move that should fuse {s_moves[k].Fusions} times fused {fusions} times");
                if (!timed)
                    continue;
                bytes[k] += allocated;
                fused[k] += fusions;
                ice[k] += counter.Ice - iceBefore;
                if (k == 0)
                    measured++;
            }
        }
        rings.OnRingFused -= counter.OnFused;
        rings.OnIceBroken -= counter.OnIce;
        return s_moves.Select((m, k) => new MoveFigures(m.Fusions, m.What, measured, fused[k], ice[k], bytes[k] / (double)measured, stats[k])).ToArray();
    }

    private static RingGroupController FingerOf(RingManager rings, FingerType type)
    {
        foreach (var finger in rings.Fingers)
        {
            if (finger.FingerType == type)
                return finger;
        }
        throw new InvalidOperationException($"the hand has no {type}");
    }

    /// <summary>Taps the two fingers as a player would (press and release over each), then steps until the move and its merges end.</summary>
    private static void PlayMove(HeadlessHost host, RingManager rings, RingGroupController from, RingGroupController to, FrameStats? stats)
    {
        Tap(host, GameStage.ScreenPoint(from), stats);
        if (!rings.isRingSelected)
            throw new InvalidOperationException("the first tap lifted no ring");
        Tap(host, GameStage.ScreenPoint(to), stats);
        for (var i = 0; i < 600 && !(GameStage.Settled && to.isActive); i++)
            Step(host, stats);
    }

    private static void Tap(HeadlessHost host, Vector2 point, FrameStats? stats)
    {
        host.World.Input.ReportMousePosition(point);
        host.World.Input.ReportMouseButton(0, true);
        Step(host, stats);
        host.World.Input.ReportMouseButton(0, false);
        Step(host, stats);
    }

    private static void Step(HeadlessHost host, FrameStats? stats)
    {
        if (stats is null)
            host.Step();
        else
            stats.Step(host);
    }

    private sealed record ChangeFigures(int Changes, FrameStats Frames, int WorstLevel, double BytesPerChange, int Collections);

    /// <summary>
    /// A new player's game on the shipped levels, played by the autoplay bot through the input path. A level change's
    /// frames run from the frame the level is won (or lost) to the frame before the bot's first search on the next
    /// level (the bot's own search for moves is no part of the game and is left out).
    /// </summary>
    private static ChangeFigures LevelChanges(int levels)
    {
        using var game = GameRun.Start(new GameSetup(), startLevel: 1);
        var host = game.Host;
        var bot = AutoplayBot.Start(host.World, levels, TextWriter.Null);
        var stats = new FrameStats(levels * 2000);
        var changes = 0;
        var inChange = false;
        var worst = 0.0;
        var worstLevel = 0;
        long bytes = 0;
        var collections = 0;
        for (var frame = 0; frame < levels * 20_000 && !bot.Done; frame++)
        {
            var searches = bot.Searches;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var gcs = GC.CollectionCount(0);
            var started = FrameClock.ThreadSeconds();
            host.Step();
            var ms = (FrameClock.ThreadSeconds() - started) * 1000;
            var over = GameConstants.IsLevelCompleted || game.State != GameState.Level;
            if (!inChange && over && changes < levels - 1)
            {
                inChange = true;
                changes++;
            }
            if (!inChange)
                continue;
            if (bot.Searches != searches)
            {
                // The next level's first move is being chosen: the change is over (this frame is play).
                inChange = false;
                continue;
            }
            stats.Add(ms);
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            collections += GC.CollectionCount(0) - gcs;
            if (ms > worst)
            {
                worst = ms;
                worstLevel = game.Level;
            }
        }
        return new ChangeFigures(changes, stats, worstLevel, bytes / (double)Math.Max(1, changes), collections);
    }

    private static double IdleBytesPerFrame()
    {
        using var game = GameRun.Start(GameStage.Setup(endlessLevel: true));
        var host = game.Host;
        // Warm up: a few moves and idle seconds, so first-time work (caches, pools, JIT) is not counted.
        for (var i = 0; i < 12; i++)
        {
            GameStage.TryMove(game.Rings, i % game.Rings.Fingers.Count);
            for (var f = 0; f < 120 && !GameStage.Settled; f++)
                host.Step();
        }
        host.Step(600);
        const int idleFrames = 1200;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(idleFrames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)idleFrames;
    }

    /// <summary>Counts the ring manager's fusions and ice breaks.</summary>
    private sealed class Counter
    {
        public int Fused;
        public int Ice;

        public void OnFused(Ring ring) => Fused++;

        public void OnIce(Ring ring) => Ice++;
    }

    /// <summary>The game on the headless host, in a data folder of its own, up to its first interactive frame.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly string _dir;

        private GameRun(string dir, HeadlessHost host)
        {
            _dir = dir;
            Host = host;
        }

        public HeadlessHost Host { get; }
        public RingManager Rings => Host.World.FindObjectOfType<RingManager>()!;

        public GameState? State =>
            Host.World.Scenes.ActiveScene.Container?.TryResolve<GameStateManager>(out var states) == true ? states.CurrentState : null;

        public int Level => Host.World.FindObjectOfType<LevelManager>()?.CurrentLevelData?.Level ?? 0;

        public static GameRun Start(GameSetup setup, int startLevel = 5)
        {
            var dir = GameStage.NewDataDirectory(startLevel);
            // As the program runs it: saves written on a worker, freed memory returned when it asks, and the sounds through the desktop's mixer (here on
            // the game's clock, its output not kept), not the headless recorder that keeps an object per sound.
            var host = new HeadlessHost(dataDirectory: dir, rethrowExceptions: true, returnFreedMemory: true, backgroundFileWrites: true);
            host.World.Audio = new OfflineAudioBackend(maxSeconds: 0);
            GameStage.Start(host.World, setup);
            if (!host.StepUntil(() => GameStage.Interactive(host.World), 60))
                throw new InvalidOperationException("the game scene did not become interactive");
            return new GameRun(dir, host);
        }

        public void Dispose()
        {
            Host.World.Platform.FileWrites.Flush();
            GameStage.TryDelete(_dir);
        }
    }
}
