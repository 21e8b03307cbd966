/*
 * Boots the real program headless and follows its start-up from the first frame to the first
 * playable level. The tests steer it from outside through a stored configuration, an injected
 * crash check, a local TCP listener in place of the store, or a directory used by two games in
 * turn. Whatever must be in place before start-up reads it is set in the beforeFirstFrame
 * callback. Time moves only when a test steps the host, so animation lengths and time-outs can be
 * checked to within a frame or two.
 */
using System.Net;
using System.Net.Sockets;
using Game.PopupSystem;
using Helpers.Audio;
using Helpers.UI;
using Ringlet.Engine;
using SceneUtils;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The opening scene's start-up on the real program: the bar, the update prompt, a failing store, and a second start.</summary>
public class StartUpTests
{
    private const string Mechanics =
        "\"mechanics\":[{\"type\":\"MergeMechanic\",\"unlock_level\":1},{\"type\":\"Fake\",\"unlock_level\":10000}]";
    /// <summary>
    /// The version text is what a test reads back as ConfigVersion to tell this stored
    /// configuration from the shipped one.
    /// </summary>
    private const string StoredConfig = "{" + Mechanics + ",\"version\":\"stored:3\"}";

    /// <summary>
    /// Status 0 makes the update optional and 1 makes it necessary. Both platforms get the same
    /// values, so the result does not depend on which one the game reads.
    /// </summary>
    private static string ConfigWithLatest(int status) =>
        "{" + Mechanics + ",\"version\":\"stored:3\",\"latest_version\":{\"android_version\":\"2.0\",\"android_status\":" + status
        + ",\"ios_version\":\"2.0\",\"ios_status\":" + status + "}}";

    [Fact]
    public void The_bar_fills_to_three_tenths_six_tenths_and_full_in_three_half_second_animations_then_the_game_loads()
    {
        // Holds the game time of the first scene load; ??= ignores later ones. The handler is
        // attached before the first frame, so the load cannot be missed.
        double? loadAsked = null;
        using var game = new BootedGame(beforeFirstFrame: g =>
            OrvoSceneManager.OnSceneLoadStarted += _ => loadAsked ??= g.World.Time.TimeAsDouble);
        var bar = game.World.FindObjectsOfType<OrvoSlider>().Single(s => s.GameObject.Name == "Fill");
        var samples = new List<(double Time, float Value)>();
        // The ten-second limit ends the loop if the load is never asked for; the checks below then
        // fail instead of the test hanging.
        while (loadAsked is null && game.World.Time.TimeAsDouble < 10)
        {
            game.Host.Step();
            samples.Add((game.World.Time.TimeAsDouble, bar.GetValue()));
        }

        Assert.Equal(0f, samples[0].Value);
        for (var i = 1; i < samples.Count; i++)
            Assert.True(samples[i].Value >= samples[i - 1].Value, $"the bar went back at {samples[i].Time}");
        // Compares floats exactly, so the bar must land on each target and not merely pass it;
        // First throws if it never does.
        double Reached(float value) => samples.First(s => s.Value == value).Time;
        var start = samples[0].Time;
        var (third, twoThirds, full) = (Reached(0.3f), Reached(0.6f), Reached(1f));
        const double frame = BootedGame.FrameTime;
        // Frames are discrete, so each half second may run over by up to two frames.
        Assert.InRange(third - start, 0.5, 0.5 + 2 * frame);
        Assert.InRange(twoThirds - third, 0.5, 0.5 + 2 * frame);
        Assert.InRange(full - twoThirds, 0.5, 0.5 + 2 * frame);
        // Linear in between: a quarter of a second into the second animation the bar is half way.
        Assert.InRange(samples.First(s => s.Time >= third + 0.25).Value, 0.44f, 0.47f);
        Assert.InRange(loadAsked!.Value - full, 0, frame); // the routine goes on at the frame after the bar is full
        Assert.True(game.StepUntilPlaying(2));
    }

    [Fact]
    public void The_configuration_is_asked_for_in_the_opening_views_first_frame()
    {
        using var game = new BootedGame();
        // Creating the game must not load the configuration yet; the single step that follows has
        // to do it.
        Assert.False(game.Config.IsInitialized);
        game.Host.Step();
        // Offline, the stored or shipped configuration answers at once.
        Assert.True(game.Config.IsInitialized);
    }

    private const string CrashCheckFailed = "Could not resolve all crash reporting dependencies: ";

    [Fact]
    public void A_failed_crash_reporting_check_is_logged_on_the_main_thread_even_after_the_opening_scene_is_gone()
    {
        // Without this option SetResult could run the game's continuation on the worker itself,
        // and the check of the logging thread would no longer test the game's own hand-over.
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var game = new BootedGame(crashCheck: () => answer.Task);
        var threads = new ThreadRecorder();
        game.World.Log.AddSink(threads);
        Assert.True(game.StepUntilPlaying());

        // Answers from a thread of its own and joins it, so the result is certainly set while no
        // frame has run. The log must therefore still be empty, and the next step must write the
        // line.
        var worker = new Thread(() => answer.SetResult("missing"));
        worker.Start();
        worker.Join();
        Assert.Equal(0, game.LogCount(CrashCheckFailed));
        game.Host.Step();

        var line = Assert.Single(game.Host.LogTail.Lines, l => l.Message.StartsWith(CrashCheckFailed));
        Assert.Equal((LogLevel.Error, CrashCheckFailed + "missing"), line);
        // The test's thread is the one that steps the game, so its id stands for the main thread
        // here.
        Assert.Equal([Environment.CurrentManagedThreadId], threads.ThreadsOf(CrashCheckFailed));
        Assert.False(game.CrashReporting!.IsStarted);
    }

    /// <summary>
    /// A null status makes the check itself throw, and a null error means that reporting is
    /// expected to start. Any status other than "available" is logged as it is, while an exception
    /// is logged as Faulted with its message.
    /// </summary>
    [Theory]
    [InlineData("available", null)]
    [InlineData("not-installed", "not-installed")]
    [InlineData(null, "Faulted (no dependency store)")]
    public void The_crash_reporting_check_starts_reporting_or_names_its_status(string? status, string? error)
    {
        using var game = new BootedGame(crashCheck: () => status is null
            ? Task.FromException<string>(new IOException("no dependency store"))
            : Task.FromResult(status));
        game.Host.Step(2);

        Assert.Equal(error is null, game.CrashReporting!.IsStarted);
        Assert.Equal(error is null ? [] : new[] { CrashCheckFailed + error },
            game.Host.LogTail.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
    }

    /// <summary>
    /// Notes which thread wrote each log message. The list is locked because messages may be
    /// written on one thread while the test reads on another.
    /// </summary>
    private sealed class ThreadRecorder : ILogSink
    {
        private readonly List<(int Thread, string Message)> _lines = new();

        public void Write(LogLevel level, string message)
        {
            lock (_lines)
                _lines.Add((Environment.CurrentManagedThreadId, message));
        }

        /// <summary>
        /// Gives one id per matching message, so comparing with a single id also proves that the
        /// message was written once.
        /// </summary>
        public int[] ThreadsOf(string fragment)
        {
            lock (_lines)
                return _lines.Where(l => l.Message.Contains(fragment)).Select(l => l.Thread).ToArray();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_optional_update_is_offered_once_per_version_and_a_necessary_one_at_every_start(bool necessary)
    {
        // Both starts use this directory, so the version asked about in the first is known in the
        // second.
        var directory = BootedGame.NewDirectory();
        try
        {
            for (var start = 1; start <= 2; start++)
            {
                using var game = new BootedGame(directory, beforeFirstFrame: g => BootedGame.StoreConfig(g.World, ConfigWithLatest(necessary ? 1 : 0)));
                var popup = game.World.FindObjectOfType<UpdatePopup>(includeInactive: true)!;
                // Stops at whichever comes first, the prompt or the game scene, since a start
                // without a prompt goes straight on.
                Assert.True(game.Host.StepUntil(() => popup.GameObject.ActiveInHierarchy || game.InGame, 10));
                var prompted = popup.GameObject.ActiveInHierarchy;
                // An optional update prompts at start 1 only, a necessary one at both starts.
                Assert.True(prompted == (necessary || start == 1), $"start {start}: prompted {prompted}");
                if (!prompted)
                {
                    Assert.True(game.StepUntilPlaying());
                    continue;
                }

                // The version is recorded as soon as the prompt appears, before any button is
                // pressed.
                Assert.Equal("2.0", game.UserData.Progress!.LastAskedAppVersion);
                game.Host.StepSeconds(1); // the prompt pops in
                if (necessary)
                {
                    Assert.False(popup._laterButton!.GameObject.ActiveSelf);
                    game.Click(popup._updateButton!);
                    // Going to the store page must not let the player in: ten seconds later the
                    // prompt still stands and the game scene has not come.
                    game.Host.StepSeconds(10);
                    Assert.False(game.InGame);
                    Assert.True(popup.GameObject.ActiveInHierarchy);
                    Assert.Equal(["market://details?id=com.ringlet.game"], game.Host.OpenedUrls);
                    continue;
                }
                Assert.False(game.InGame);
                game.Click(popup._laterButton!);
                Assert.True(game.StepUntilPlaying());
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// The refused case has a stored configuration and must use it. The silent case has none
    /// stored, so it falls back to the shipped one, which the version texts tell apart.
    /// </summary>
    [Theory]
    [InlineData(false, "stored:3")]
    [InlineData(true, "config:1")]
    public void With_the_store_unreachable_or_silent_the_game_scene_comes_on_the_stored_or_shipped_configuration(bool silent, string version)
    {
        // Port 0 lets the system pick a free port. It is read while the listener is running,
        // because the refused case stops the listener right after.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var held = new List<TcpClient>();
        if (silent)
            _ = AcceptAndKeepQuiet(listener, held);
        else
            listener.Stop(); // nobody listens there any more

        try
        {
            using var game = new BootedGame(online: true, configUrl: "http://127.0.0.1:" + port,
                beforeFirstFrame: g => { if (!silent) BootedGame.StoreConfig(g.World, StoredConfig); });
            game.Host.Step(); // the first frame shows the title, and the start-up asks the store for the configuration and the remote values
            if (!silent)
            {
                // Let the refusals arrive (a wait on the transfers, not a sleep) so the failure path is the network's.
                game.WaitForStoreAnswers();
            }
            // A silent store is bounded by its 5 s time-out; then come the bar's 1.5 s and the fade to the game scene.
            Assert.True(game.Host.StepUntil(() => game.InGame, silent ? 7 : 2.5), "the game scene was not reached");
            Assert.True(game.StepUntilPlaying(2));
            Assert.Equal(version, game.Config.GetConfig()!.ConfigVersion);
            // Either way the failure is logged once, and the time-out text belongs to the silent
            // case alone.
            Assert.Equal(1, game.LogCount("Config failed! => "));
            Assert.Equal(silent ? 1 : 0, game.LogCount("Config failed! => Request timed out after 5 seconds"));
            Assert.Equal(1, game.LevelManager.CurrentLevelData!.Level);
        }
        finally
        {
            // Stopping the listener makes the pending accept throw, which ends the accept loop.
            // The clients are disposed under the lock that the loop takes when it adds one.
            listener.Stop();
            lock (held)
            {
                foreach (var client in held)
                    client.Dispose();
            }
        }
    }

    /// <summary>
    /// Accepts connections and never answers, keeping each client in the list so that its
    /// connection stays open and the game runs into its time-out. The loop has no exit of its own;
    /// it ends through the exception raised when the listener stops.
    /// </summary>
    private static async Task AcceptAndKeepQuiet(TcpListener listener, List<TcpClient> held)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync();
                lock (held)
                    held.Add(client);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    [Fact]
    public void Starting_again_continues_at_the_saved_level_with_the_saved_coins_and_settings()
    {
        var directory = BootedGame.NewDirectory();
        try
        {
            // The first game is disposed at the end of this block, before the second one reads the
            // directory.
            using (var first = BootedGame.Playing(directory: directory))
            {
                first.PlayLevelByTaps();
                first.Settings.MusicStateChanged(false);
                first.Settings.VibrationStateChanged(false);
                first.Host.Step();
            }

            using var second = BootedGame.Playing(directory: directory);
            var data = second.LevelManager.CurrentLevelData!;
            // Winning level 1 from a fresh start leads to level 2 with 50 coins, and the level
            // data must start from that same amount.
            Assert.Equal((2, 50), (data.Level, data.InitialCoinAmount));
            Assert.Equal(50, second.UserData.Progress!.CoinAmount);
            var settings = second.Settings.Settings!;
            Assert.Equal((false, true, false), (settings.Music, settings.Effects, settings.Vibration));
            var audio = second.Project.Resolve<AudioManager>();
            audio.BackgroundMixer!.Mixer.GetFloat(AudioManager.MusicVolumeParameter, out var music);
            audio.EffectsMixer!.Mixer.GetFloat(AudioManager.EffectsVolumeParameter, out var effects);
            // The saved switches must reach the mixers as well: music that is off sits at -80, and
            // the untouched effects stay at 0.
            Assert.Equal((-80f, 0f), (music, effects));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_layout_reporter_is_built_only_when_a_script_asks_for_it(bool reportLayout, int reporters)
    {
        using var game = new BootedGame(reportLayout: reportLayout);
        Assert.True(game.StepUntilPlaying());
        game.Host.StepSeconds(1);

        Assert.Equal(reporters, game.World.FindObjectsOfType<global::Game.Autoplay.LayoutReporter>().Count);
        // One reporter writes four finger lines; with none the product is 0, so no line may
        // appear.
        Assert.Equal(4 * reporters, game.LogCount("layout: finger "));
    }
}
