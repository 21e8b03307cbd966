/*
 * Plays replays and daily puzzles through a booted headless game and checks what each may change:
 * a replay only its level record, a daily puzzle the coins and the streak, neither of them the
 * player's level. A typical run opens the map, clicks a tile or the daily button, wins by taps,
 * waits for the grade and continues to the player's own level. Solver work runs on background
 * tasks, so the helpers first wait for the task and then step the game, which takes the result up
 * in a frame. The remaining tests cover keyboard focus on the map and the tutorial hand giving way
 * to the daily puzzle.
 */
using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.PopupSystem;
using Helpers;
using Helpers.Analytics;
using Helpers.User;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>
/// Replays and the daily puzzle on the real program, headless: reached from the level map by clicks, played by taps
/// on the fingers, each move chosen by the solver.
/// </summary>
public class ReplayAndDailyTests
{
    /// <summary>
    /// Relies on the analytics file holding one JSON object per line; the names come back in the
    /// order they were written.
    /// </summary>
    private static string[] Events(BootedGame game) =>
        File.ReadAllLines(Path.Combine(game.Directory, JsonLinesAnalyticsSink.FileName)).Select(l => (string)JObject.Parse(l)["name"]!).ToArray();

    /// <summary>
    /// Steps half a second after the click, so callers get a map that is already visible and can be
    /// clicked.
    /// </summary>
    private static LevelMapPopup OpenMap(BootedGame game)
    {
        game.Click(game.LevelView.MapButton);
        game.Host.StepSeconds(0.5);
        var map = game.World.FindObjectOfType<LevelMapPopup>()!;
        Assert.True(map.IsVisible, "the map did not open");
        return map;
    }

    /// <summary>
    /// The grade arrives in two stages: the solver's task is waited for in real time, with no task
    /// counting as finished, and then frames are stepped until the grader shows a grade. Reading
    /// the grade straight after the win could find it null.
    /// </summary>
    private static LevelGrade WinByTaps(BootedGame game)
    {
        game.PlayLevelByTaps();
        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
        Assert.True(game.Grader.Solving?.Wait(TimeSpan.FromSeconds(30)) ?? true, "the solver did not answer");
        Assert.True(game.Host.StepUntil(() => game.Grader.Grade is not null, 1));
        return game.Grader.Grade!;
    }

    /// <summary>The day's puzzle is offered once the solver has proven it: waits on its making (no sleep), then a frame.</summary>
    private static void WaitForTheDailyPuzzle(BootedGame game)
    {
        Assert.True(game.Dailies.Making!.Wait(TimeSpan.FromSeconds(30)), "the daily puzzle was not made");
        game.Host.Step();
    }

    /// <summary>
    /// Serves replays and daily puzzles alone, which is why the success view must show no reward
    /// group here. It returns only once a level is being played again, so callers can read the
    /// current level at once.
    /// </summary>
    private static void Continue(BootedGame game)
    {
        var view = game.SuccessView;
        Assert.False(view._rewardGroup.ActiveSelf);
        game.Host.StepSeconds(0.5);
        game.Click(view._continueButton);
        Assert.True(game.StepUntilPlaying(10));
    }

    [Fact]
    public void Replaying_level_3_at_level_10_leaves_the_progress_file_unchanged_byte_for_byte()
    {
        var directory = BootedGame.NewDirectory();
        BootedGame.WriteProgress(directory, new UserProgress
        {
            Level = 10, CoinAmount = 480, UserId = "player", MechanicSaveDatas = [new MechanicSaveData(MechanicType.MergeMechanic) { TimesPlayed = 9 }],
        });
        try
        {
            using var game = BootedGame.Playing(directory: directory);
            // Long enough that an interstitial would be due at the next level start.
            game.Host.StepSeconds(35);
            // Both snapshots are taken after the boot and the long wait, so saves made while
            // starting up do not count against the replay.
            var before = File.ReadAllBytes(game.ProgressPath);
            var saves = game.LogCount("User Data Saved => ");

            var map = OpenMap(game);
            game.Click(map.Cells.Single(c => c.Level == 3).Button);
            game.Host.Step();
            var data = game.LevelManager.CurrentLevelData!;
            Assert.Equal((PlayMode.Replay, 3), (data.Mode, data.Level));
            Assert.Equal(("Level 3", "Replay"), (game.LevelView._levelText.Content, game.LevelView._modeText.Content));
            Assert.False(game.EditorAds!.IsShowingInterstitial);

            var grade = WinByTaps(game);
            Assert.InRange(grade.Stars, 1, 3);
            Assert.True(game.Records.Levels.TryGet(3, 10, out var record));
            Assert.Equal(grade.Stars, record.Stars);
            Continue(game);
            Assert.Equal((PlayMode.Progress, 10), (game.LevelManager.CurrentLevelData!.Mode, game.LevelManager.CurrentLevelData.Level));
            // The way back to level 10 is a level start too, and it must not bring up the
            // interstitial either.
            Assert.False(game.EditorAds!.IsShowingInterstitial);
            game.Host.StepSeconds(1);

            // Equal bytes alone would miss a save that rewrote the same content, so the number of
            // logged saves is compared as well.
            Assert.Equal(before, File.ReadAllBytes(game.ProgressPath));
            Assert.Equal(saves, game.LogCount("User Data Saved => "));
            Assert.Equal((10, 480), (game.UserData.Progress!.Level, game.UserData.Progress.CoinAmount));
            var events = Events(game);
            Assert.Contains("replay_completed", events);
            Assert.DoesNotContain("inter_impression", events);
            // The stars go to the preferences and not to the progress file; a two-star win is
            // stored as "3":{"stars":2.
            Assert.Contains("\"3\":{\"stars\":" + grade.Stars, GamePreferences.For(game.World).GetString(LevelRecords.PreferenceKey));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void The_daily_puzzle_pays_its_reward_once_a_day_and_keeps_the_streak_of_consecutive_days()
    {
        var today = new DateOnly(2026, 12, 25);
        // The lambda captures the variable today, so assigning it inside the loop moves the
        // running game to another date without a restart. The time is always 23:59 UTC, the last
        // minute of that day.
        var calendar = new GameCalendar(() => today.ToDateTime(new TimeOnly(23, 59), DateTimeKind.Utc));
        var directory = BootedGame.NewDirectory();
        BootedGame.WriteProgress(directory, new UserProgress { Level = 4, CoinAmount = 10, UserId = "player" });
        try
        {
            using var game = new BootedGame(directory, calendar: calendar);
            Assert.True(game.StepUntilPlaying());
            var reward = game.Config.GetConfig()!.EconomyConfig!.DailyReward;
            Assert.Equal(100, reward);

            // Each row is a day, whether it pays, and the streak afterwards. The 25th pays and
            // starts at 1, the second win that day pays nothing and keeps 1, the 26th follows on
            // and gives 2, and the 28th skips a day and falls back to 1. With a reward of 100 the
            // coins go 10, 110, 110, 210, 310.
            foreach (var (day, paid, streak) in new[] { (25, true, 1), (25, false, 1), (26, true, 2), (28, true, 1) })
            {
                today = new DateOnly(2026, 12, day);
                var coins = game.UserData.Progress!.CoinAmount;
                var map = OpenMap(game);
                WaitForTheDailyPuzzle(game);
                Assert.True(map.DailyButton.Enable);
                game.Click(map.DailyButton);
                game.Host.Step();
                var data = game.LevelManager.CurrentLevelData!;
                Assert.Equal((PlayMode.Daily, today), (data.Mode, data.Daily!.Date));
                // Building the puzzle again from the date with a new packer has to give the same
                // JSON, so the date alone decides the puzzle.
                Assert.Equal(DailyPuzzle.Build(today, new LevelPacker())!.Record.ToJson(), data.LevelContentData!.ToJson());
                Assert.Equal("Daily puzzle", game.LevelView._levelText.Content);
                Assert.True(game.LevelView.BackButton.GameObject.ActiveSelf);

                var grade = WinByTaps(game);
                // The grader's own minimum must agree with the one the puzzle carries, otherwise
                // the stars would be measured against another number.
                Assert.Equal((paid ? reward : 0, streak, data.Daily.MinMoves), (grade.DailyReward, grade.Streak, grade.MinimumMoves));
                Assert.Equal(coins + (paid ? reward : 0), game.UserData.Progress.CoinAmount);
                Continue(game);
                Assert.Equal(4, game.UserData.Progress.Level);
                // The stored date and streak are what the next round is judged by. After the
                // unpaid second win they still read the 25th and 1.
                var stored = JObject.Parse(GamePreferences.For(game.World).GetString(DailyProgress.PreferenceKey));
                Assert.Equal((DailyPuzzle.FormatDate(today), streak), ((string)stored["last_date"]!, (int)stored["streak"]!));
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void The_keyboard_walks_every_tile_of_the_map_in_order_and_the_map_scrolls_along()
    {
        var directory = BootedGame.NewDirectory();
        BootedGame.WriteProgress(directory, new UserProgress { Level = 40, UserId = "player" });
        try
        {
            using var game = BootedGame.Playing(directory: directory);
            game.Host.PressKey(Key.M);
            game.Host.StepSeconds(0.5);
            var map = game.World.FindObjectOfType<LevelMapPopup>()!;
            var navigator = game.World.FindObjectOfType<global::Game.UI.FocusNavigator>()!;
            Assert.True(map.IsVisible);
            // Home brings the map to its top, which gives the walk below a known starting point.
            game.Host.PressKey(Key.Home);
            game.Host.StepSeconds(1);
            Assert.Equal(0, map.Scroll, 1.0);

            // Down walks the buttons in reading order: the close button, the daily puzzle, then every tile; the rows
            // below the view come into it as the focus nears them.
            var seen = new List<int>();
            // 42 presses are the close button, the daily puzzle and 40 tiles. LastOrDefault gives
            // 0 for the empty list, so the loop starts, and it stops early once tile 40 has been
            // seen.
            for (var press = 0; press < 42 && seen.LastOrDefault() < 40; press++)
            {
                game.Host.PressKey(Key.Down);
                game.Host.StepSeconds(0.4);
                // The close and daily buttons do not belong to a LevelMapCell, so focus on them
                // adds nothing to the list.
                if (navigator.FocusedButton?.GameObject.GetComponentInParent<LevelMapCell>() is { } cell)
                    seen.Add(cell.Level);
            }
            // Comparing whole sequences catches a skipped tile, a repeated one and a wrong order
            // alike.
            Assert.Equal(Enumerable.Range(1, 40), seen);
            Assert.Equal(map.MaxScroll, map.Scroll, 1.0);

            // Enter on a tile plays it: the last one is the player's own level, an earlier one is a replay.
            game.Host.PressKey(Key.Up);
            game.Host.StepSeconds(0.4);
            Assert.Equal("level_map.level39", navigator.FocusedButton?.LayoutName);
            game.Host.PressKey(Key.Enter);
            game.Host.StepSeconds(0.5);
            Assert.Equal((PlayMode.Replay, 39), (game.LevelManager.CurrentLevelData!.Mode, game.LevelManager.CurrentLevelData.Level));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void The_first_levels_hand_goes_when_the_player_leaves_for_the_daily_puzzle_and_does_not_come_back()
    {
        using var game = BootedGame.Playing();
        var tutorial = game.World.FindObjectOfType<global::Game.Tutorial.TutorialManager>()!;
        game.Host.StepSeconds(0.5);
        Assert.True(tutorial.IsShown, "the first level shows its hand");
        // Taken while the hand is showing, when the tutorial decides which finger is active; it is
        // tapped again further down, after the tutorial has gone.
        var pointedAt = game.Rings.Fingers.First(f => f.isActive);

        var map = OpenMap(game);
        WaitForTheDailyPuzzle(game);
        game.Click(map.DailyButton);
        game.Host.StepSeconds(0.5);
        Assert.Equal(PlayMode.Daily, game.LevelManager.CurrentLevelData!.Mode);
        Assert.False(tutorial.IsShown);
        // Every open finger has to be active again, so no restriction from the tutorial may linger
        // in the daily puzzle.
        Assert.All(game.Rings.Fingers, f => Assert.Equal(!f.IsClosed, f.isActive));

        // A tap on the finger the hand pointed at is a tap of the daily puzzle, not the tutorial's next step.
        game.TapFinger(pointedAt);
        game.Host.StepSeconds(0.5);
        Assert.False(tutorial.IsShown);
    }
}
