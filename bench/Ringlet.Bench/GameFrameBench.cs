/*
 * Opens a window on a temporary data folder, runs frames until a level takes taps, then hands the
 * game to the bot. For each window size, Run alternates blocks of GameFrame with blocks of empty
 * frames and files the times in FrameStats, with a split by game state in ScreenTimes. One
 * PlayCounter listens to the ring events for the whole run and is polled after each frame of the
 * game blocks; two snapshots of it give what one size saw. The counter looks up the ring manager
 * when it is built, so it has to come after the wait for an interactive level.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Autoplay;
using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.Scenes;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Bench;

/// <summary>
/// The game's frames in a real window while it is played: the shipped levels from level 7 on (the first ice is on
/// level 8), played by the autoplay bot through the input path (pointer presses and releases on the fingers and the screens' buttons), so
/// the frames hold lifts, flights, fusions, cascades, ice breaking, the success view, advertisements and level
/// changes. Uncapped, at 540 x 960 and then 1080 x 1920, against the empty loop (clear and present) in alternating
/// blocks of frames, so drift of the shared machine weighs on both alike. The bot's own search for moves (which a
/// player's game never runs) is taken out of each frame's time; everything else it does stays in. Needs a display
/// that holds 1080 x 1920 (xvfb-run -a -s "-screen 0 1200x2000x24").
/// </summary>
public static class GameFrameBench
{
    /// <summary>
    /// Highest game-to-empty ratio of mean frame times that still passes. The comparison is
    /// inclusive: with an empty mean of 1.00 ms, a game mean of 3.00 ms passes and 3.01 ms fails.
    /// </summary>
    public const double MeanRatioTarget = 3.0;
    public const double P99RatioTarget = 4.0;
    private const int FirstLevel = 7;
    /// <summary>
    /// Length of a block of either kind. With SettleFrames left out, each block adds 30 - 5 = 25
    /// times to its statistics.
    /// </summary>
    private const int BlockFrames = 30;
    /// <summary>
    /// Frames at the head of each block that run but are not timed, so the switch between the two
    /// loops stays out of the samples.
    /// </summary>
    private const int SettleFrames = 5;

    /// <summary>
    /// Returns the display check's exit code when no display is found, otherwise 0; the PASS or
    /// FAIL of the ratios is only printed. A game that never becomes interactive, or a bot that
    /// runs out of levels, throws instead.
    /// </summary>
    public static int Run(TextWriter output, int levelsPerSize = 3)
    {
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            output.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        var dir = GameStage.NewDataDirectory(level: FirstLevel);
        try
        {
            var (width, height) = FrameBench.Sizes[0];
            using var host = RaylibHost.Open(new WindowOptions { Width = width, Height = height, TargetFrameRate = 0 },
                new WorldOptions { DataDirectory = dir, BackgroundFileWrites = true }, logToConsole: false, audio: false);
            // Kept in a variable because the timing loop reads its StillFrameCount around each
            // game frame.
            var scenePass = host.Window.Track(new WorldRenderer(host.Renderer3D));
            host.ScenePass = scenePass;
            host.Overlays.Add(host.Window.Track(new UiRenderer(host.Font)));
            var world = host.World;
            GameStage.Start(world, new GameSetup());
            // Loading takes a varying number of frames, so the loop stops at the first interactive
            // one. The cap of 3000 keeps a stuck start from hanging the run, and the check after
            // it tells the two endings apart.
            for (var i = 0; i < 3000 && !GameStage.Interactive(world); i++)
                host.Frame();
            if (!GameStage.Interactive(world))
                throw new InvalidOperationException("the game scene did not become interactive");
            // A thousand levels is far more than the sizes need, since GameFrame throws once the
            // bot is done.
            var bot = AutoplayBot.Start(world, levels: 1000, TextWriter.Null);
            var play = new PlayCounter(world);

            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game frames in the window, the shipped levels played by the bot from level {FirstLevel}, uncapped, against the empty loop in alternating blocks of {BlockFrames} ({SettleFrames} untimed); ms per frame"));
            foreach (var (w, h) in FrameBench.Sizes)
            {
                host.Window.SetSize(w, h);
                // Untimed frames after the resize, so the cost of the new size's first frames is
                // not sampled.
                for (var i = 0; i < 60; i++)
                    GameFrame(host, bot);
                // The capacity is made up front so that recording does not allocate between
                // frames; a longer run makes the list double.
                var game = new FrameStats(20_000);
                var empty = new FrameStats(20_000);
                // Taken after the warm-up, so moves and fusions made during it are not reported
                // for this size.
                var counts = play.Begin();
                var byScreen = new ScreenTimes();
                var drawn = new FrameStats(20_000);
                var kept = new FrameStats(20_000);
                // Played carries on from one size to the next, so the goal is relative: a bot at 4
                // levels with levelsPerSize 3 plays until 7.
                var until = bot.Played + levelsPerSize;
                var clock = new Stopwatch();
                // Both limits are checked only between pairs of blocks, so game and empty frames
                // stay equal in number. At 25 timed frames a block, the cap of 60,000 is met after
                // exactly 2400 pairs if the levels are not finished first.
                while (bot.Played < until && game.Count < 60_000)
                {
                    for (var i = 0; i < BlockFrames; i++)
                    {
                        var search = bot.SearchSeconds;
                        // Read before the frame: if the count has grown afterwards, the frame
                        // showed the kept picture and goes to kept, otherwise to drawn.
                        var stills = scenePass.StillFrameCount;
                        clock.Restart();
                        GameFrame(host, bot);
                        // SearchSeconds is a running total in seconds, so its growth over this
                        // frame is turned into milliseconds and taken off. A frame of 9 ms in
                        // which the total grew by 0.004 s counts as 5 ms.
                        var ms = clock.Elapsed.TotalMilliseconds - (bot.SearchSeconds - search) * 1000;
                        // Runs after the time is read, so its lookups cost the frame nothing. It
                        // is called for settling frames too, so the success view count also holds
                        // untimed frames.
                        var screen = play.AfterFrame();
                        if (i >= SettleFrames)
                        {
                            game.Add(ms);
                            byScreen.Add(screen, ms);
                            (scenePass.StillFrameCount > stills ? kept : drawn).Add(ms);
                        }
                    }
                    for (var i = 0; i < BlockFrames; i++)
                    {
                        clock.Restart();
                        host.EmptyFrame();
                        if (i >= SettleFrames)
                            empty.Add(clock.Elapsed.TotalMilliseconds);
                    }
                }
                var seen = play.Since(counts);
                var meanRatio = game.MeanMs / empty.MeanMs;
                var p99Ratio = game.Percentile(0.99) / empty.Percentile(0.99);
                // Targets are judged only at the first size; other sizes print their ratios
                // without a verdict.
                var verdict = w == FrameBench.Sizes[0].Width
                    ? $" (targets mean <= {MeanRatioTarget}x: {Verdict(meanRatio <= MeanRatioTarget)}, 99th percentile <= {P99RatioTarget}x: {Verdict(p99Ratio <= P99RatioTarget)})"
                    : "";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{host.Window.RenderWidth} x {host.Window.RenderHeight}: {game.Count} game frames: mean {game.MeanMs:0.00}, median {game.MedianMs:0.00}, " +
                    $"99th percentile {game.Percentile(0.99):0.00}, worst {game.WorstMs:0.00}; empty loop mean {empty.MeanMs:0.00}, median {empty.MedianMs:0.00}, " +
                    $"99th percentile {empty.Percentile(0.99):0.00}, worst {empty.WorstMs:0.00}; ratio mean {meanRatio:0.00}x, 99th percentile {p99Ratio:0.00}x{verdict}"));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  played: {seen.Moves} moves, {seen.Fusions} fusions, {seen.Cascades} moves fusing twice or more, {seen.IceBroken} ice breaks, " +
                    $"{seen.LevelsWon} levels won, {seen.SuccessFrames} frames of the success view, {seen.LevelChanges} level changes"));
                output.WriteLine("  by screen (timed frames, ms): " + byScreen.Describe(empty.MeanMs));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  3D pass drawn in {drawn.Count} frames, mean {drawn.MeanMs:0.00} ({drawn.MeanMs / empty.MeanMs:0.00}x); the world unchanged, its kept picture shown in {kept.Count}, mean {kept.MeanMs:0.00} ({kept.MeanMs / empty.MeanMs:0.00}x)"));
            }
            // Background writes go to the data folder, so they are finished before the finally
            // block deletes it.
            world.Platform.FileWrites.Flush();
            return 0;
        }
        finally
        {
            GameStage.TryDelete(dir);
        }
    }

    private static string Verdict(bool pass) => pass ? "PASS" : "FAIL";

    // The game asks for 30 frames a second; the cost is measured uncapped.
    private static void GameFrame(RaylibHost host, AutoplayBot bot)
    {
        // Set again before each frame, because the game's own request would otherwise bring the
        // cap back.
        host.World.Time.TargetFrameRate = 0;
        host.Frame();
        if (bot.Done)
            throw new InvalidOperationException("the bot ran out of levels");
    }

    /// <summary>The timed frames split by the game's state: where the frame's cost lies.</summary>
    private sealed class ScreenTimes
    {
        /// <summary>
        /// Order matters: Add stops at the last entry without comparing it, so the catch-all with
        /// the null state must stay last.
        /// </summary>
        private static readonly (GameState? State, string Name)[] Screens =
            [(GameState.Level, "playing"), (GameState.SuccessView, "success view"), (null, "other (loading, failure, advertisements)")];

        private readonly double[] _sums = new double[Screens.Length];
        private readonly int[] _counts = new int[Screens.Length];

        public void Add(GameState? state, double ms)
        {
            // No allocation in the timed loop: the last entry takes every state not listed.
            var index = 0;
            // SuccessView stops at index 1; an unlisted state, or null, runs on to index 2.
            while (index < Screens.Length - 1 && Screens[index].State != state)
                index++;
            _sums[index] += ms;
            _counts[index]++;
        }

        /// <summary>
        /// A screen without frames is printed as "none", which also avoids dividing by its zero
        /// count.
        /// </summary>
        public string Describe(double emptyMeanMs) => string.Join("; ", Screens.Select((s, i) => _counts[i] == 0
            ? $"{s.Name} none"
            : string.Create(CultureInfo.InvariantCulture, $"{s.Name} {_counts[i]} frames, mean {_sums[i] / _counts[i]:0.00} ({_sums[i] / _counts[i] / emptyMeanMs:0.00}x)")));
    }

    private readonly record struct PlayCounts(int Moves, int Fusions, int Cascades, int IceBroken, int LevelsWon, int SuccessFrames, int LevelChanges);

    /// <summary>What the played frames held, from the game's own events and states.</summary>
    private sealed class PlayCounter
    {
        private readonly World _world;
        private readonly RingManager _rings;
        private PlayCounts _counts;
        /// <summary>
        /// Fusions since the last OnRingMove; the next one credits them to its move and resets this
        /// to zero.
        /// </summary>
        private int _fusionsThisMove;
        private LevelData? _level;

        public PlayCounter(World world)
        {
            _world = world;
            _rings = world.FindObjectOfType<RingManager>() ?? throw new InvalidOperationException("no ring manager");
            _rings.OnRingFused += _ => { _counts = _counts with { Fusions = _counts.Fusions + 1 }; _fusionsThisMove++; };
            _rings.OnIceBroken += _ => _counts = _counts with { IceBroken = _counts.IceBroken + 1 };
            // Closes a move. Two fusions followed by this event add 2 to Fusions, 1 to Moves and 1
            // to Cascades; a single fusion leaves Cascades as it is.
            _rings.OnRingMove += () =>
            {
                _counts = _counts with { Moves = _counts.Moves + 1, Cascades = _counts.Cascades + (_fusionsThisMove >= 2 ? 1 : 0) };
                _fusionsThisMove = 0;
            };
            _level = world.FindObjectOfType<LevelManager>()?.CurrentLevelData;
        }

        /// <summary>
        /// PlayCounts is a value type, so the caller holds a copy that later events do not change.
        /// </summary>
        public PlayCounts Begin() => _counts;

        /// <summary>Counts what the frame held; returns the state the game was in.</summary>
        public GameState? AfterFrame()
        {
            // Null when the active scene has no container or no state manager in it; ScreenTimes
            // files such frames under its last entry.
            var state = _world.Scenes.ActiveScene.Container?.TryResolve<GameStateManager>(out var states) == true ? states.CurrentState : (GameState?)null;
            if (state == GameState.SuccessView)
                _counts = _counts with { SuccessFrames = _counts.SuccessFrames + 1 };
            var level = _world.FindObjectOfType<LevelManager>()?.CurrentLevelData;
            if (level != _level)
            {
                // Failed is read from the level being left, so _level must be replaced only after
                // this line. Leaving a level that did not fail counts as a win; leaving null
                // counts as a change only.
                _counts = _counts with { LevelChanges = _counts.LevelChanges + 1, LevelsWon = _counts.LevelsWon + (_level?.Failed == false ? 1 : 0) };
                _level = level;
            }
            return state;
        }

        public PlayCounts Since(PlayCounts start) => new(
            _counts.Moves - start.Moves, _counts.Fusions - start.Fusions, _counts.Cascades - start.Cascades, _counts.IceBroken - start.IceBroken,
            _counts.LevelsWon - start.LevelsWon, _counts.SuccessFrames - start.SuccessFrames, _counts.LevelChanges - start.LevelChanges);
    }
}
