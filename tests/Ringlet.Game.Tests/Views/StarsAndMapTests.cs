using System.Numerics;
using Game.Level;
using Game.Managers;
using Game.PopupSystem;
using Game.Ring;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

/// <summary>
/// Stars on the real game scene, graded against the minimum the solver proves on a worker; the level map over the
/// level view; the statistics the settings popup shows.
/// </summary>
public class StarsAndMapTests
{
    // Two rings of level 0: one move wins. With a ring of level 1 beside them: two moves.
    private static readonly string[] OneMove = ["0", "0", "", ""];
    private static readonly string[] TwoMoves = ["0", "0", "1", ""];

    /// <summary>
    /// Plain moves back and forth from the first finger to the empty last one, the last <paramref name="undos"/> of them
    /// taken back, then the winning moves.
    /// </summary>
    private static void Play(ViewsGame game, string[] layout, int plainMoves, int undos = 0)
    {
        for (var i = 0; i < plainMoves; i++)
            game.Move(i % 2 == 0 ? 0 : 3, i % 2 == 0 ? 3 : 0);
        for (var i = 0; i < undos; i++)
        {
            game.Click(game.Ui.Undo.Button);
            game.Host.StepSeconds(RingManager.UndoDuration + 0.1);
        }
        game.Move((plainMoves - undos) % 2 == 0 ? 0 : 3, 1);
        if (layout == TwoMoves)
            game.Move(1, 2);
        Assert.True(game.Host.StepUntil(() => game.States.CurrentState == GameState.SuccessView, 10), "the level was not won");
    }

    /// <summary>Lets the worker's proof arrive (a wait on its task, not a sleep), then the frame that hands it back.</summary>
    private static LevelGrade Graded(ViewsGame game)
    {
        Assert.True(game.Grader.Solving?.Wait(TimeSpan.FromSeconds(30)) ?? true, "the solver did not answer");
        Assert.True(game.Host.StepUntil(() => game.Grader.Grade is not null, 1), "no grade");
        return game.Grader.Grade!;
    }

    public static TheoryData<string, int, int, int, int> Wins => new()
    {
        // layout, plain moves before the winning ones, how many of them are taken back, proven minimum, stars
        { nameof(OneMove), 0, 0, 1, 3 },
        { nameof(OneMove), 1, 0, 1, 2 },
        { nameof(OneMove), 2, 0, 1, 2 },
        { nameof(OneMove), 3, 0, 1, 1 },
        { nameof(TwoMoves), 0, 0, 2, 3 },
        { nameof(TwoMoves), 2, 0, 2, 2 },
        { nameof(TwoMoves), 3, 0, 2, 1 },
        { nameof(TwoMoves), 8, 0, 2, 1 },
        // Moves taken back do not count: the counter gives them back.
        { nameof(OneMove), 2, 2, 1, 3 },
        { nameof(OneMove), 3, 1, 1, 2 },
        { nameof(TwoMoves), 4, 1, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_earns_stars_for_its_moves_against_the_proven_minimum_and_shows_them(string layoutName, int plainMoves,
        int undos, int minimum, int stars)
    {
        var layout = layoutName == nameof(OneMove) ? OneMove : TwoMoves;
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, layout), coins: 500);
        Play(game, layout, plainMoves, undos);

        var grade = Graded(game);
        var used = minimum + plainMoves - undos;
        Assert.Equal((2, minimum, used, stars), (grade.Level, grade.MinimumMoves, grade.UsedMoves, grade.Stars));
        Assert.True(game.Records.Levels.TryGet(2, game.UserData.Progress!.Level, out var record));
        Assert.Equal(new LevelRecord(stars, used), record);

        // The stars pop in one after the other; "Perfect!" follows only the third.
        var view = game.Ui.SuccessView;
        game.Host.StepSeconds(0.3);
        Assert.All(view._stars, s => Assert.True(s.Transform.LocalScale.X < 0.01f, "a star showed before its delay"));
        game.Host.StepSeconds(1.6);
        Assert.Equal(stars, view.ShownStars);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), view._stars.Select(s => s.Transform.LocalScale.X > 0.99f));
        Assert.Equal(stars == 3 ? "Perfect!" : "COMPLETED!", view._ribbonText.Content);
    }

    [Fact]
    public void A_win_that_comes_before_the_proof_is_graded_when_the_proof_arrives()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, OneMove));
        // The level is won the moment it is laid out, before any frame could hand a proof back.
        game.LevelManager.PlayReplay(1);
        game.Gameplay.LevelData!.UsedMoves = 2;
        game.LevelManager.LevelComplete();
        Assert.Null(game.Grader.Grade);
        Assert.Equal(0, game.Ui.SuccessView.ShownStars);

        Assert.Equal(2, Graded(game).Stars);
        game.Host.StepSeconds(2);
        Assert.Equal(2, game.Ui.SuccessView.ShownStars);
    }

    [Fact]
    public void A_replay_pays_nothing_keeps_the_best_result_and_goes_back_to_the_players_level()
    {
        using var game = new ViewsGame(ViewsGame.Levels(4, 20, OneMove), coins: 30);
        Play(game, OneMove, 3);
        Assert.Equal(1, Graded(game).Stars);
        TakeNoThanks(game);
        Assert.True(game.Host.StepUntil(() => game.States.CurrentState == GameState.Level && game.LevelManager.CurrentLevelData!.Level == 3, 10));
        var coins = game.Coins;

        foreach (var (plain, best) in new[] { (0, new LevelRecord(3, 1)), (2, new LevelRecord(3, 1)) })
        {
            game.Click(game.Ui.LevelView.MapButton);
            game.Host.StepSeconds(0.5);
            game.Click(game.Ui.LevelMap.Cells.First(c => c.Level == 2).Button);
            game.Host.Step();
            var data = game.LevelManager.CurrentLevelData!;
            Assert.Equal((PlayMode.Replay, 2), (data.Mode, data.Level));
            Assert.Equal("Replay", game.Ui.LevelView._modeText.Content);
            Assert.True(game.Ui.LevelView.BackButton.GameObject.ActiveSelf);

            Play(game, OneMove, plain);
            Graded(game);
            var view = game.Ui.SuccessView;
            Assert.False(view._rewardGroup.ActiveSelf);
            Assert.True(view._resultGroup.ActiveSelf);
            Assert.True(game.Records.Levels.TryGet(2, 3, out var record));
            Assert.Equal(best, record);
            game.Host.StepSeconds(0.5);
            game.Click(view._continueButton);
            Assert.True(game.Host.StepUntil(() => game.States.CurrentState == GameState.Level, 5));
            Assert.Equal((PlayMode.Progress, 3), (game.LevelManager.CurrentLevelData!.Mode, game.LevelManager.CurrentLevelData.Level));
            Assert.False(game.Ui.LevelView.BackButton.GameObject.ActiveSelf);
        }
        Assert.Equal((3, coins), (game.UserData.Progress!.Level, game.Coins));
        // Only the player's own start of level 2 counts as a level start; the replays report their own events.
        Assert.Equal(1, game.Analytics.Events.Count(e => e.Kind == "started" && e.Level == 2));
    }

    [Fact]
    public void The_map_shows_every_level_up_to_the_players_own_scrolls_and_replays_the_tile_chosen()
    {
        using var game = new ViewsGame(ViewsGame.Levels(60, 20, OneMove), playerLevel: 47);
        game.Records.Levels.Record(1, 2, 3, out _);
        game.Records.Levels.Record(44, 3, 1, out _);
        // A record for a level not yet reached gives nothing.
        game.Records.Levels.Record(50, 3, 1, out _);

        game.Host.PressKey(Key.M);
        game.Host.StepSeconds(0.5);
        var map = game.Ui.LevelMap;
        Assert.True(map.IsVisible);
        Assert.Equal("5", map._starsText.Content);
        var shown = Shown(map);
        Assert.Contains(47, shown.Keys);
        Assert.True(shown[47]._currentMark.ActiveSelf);
        Assert.False(shown[44]._currentMark.ActiveSelf);
        Assert.Equal(3, shown[44]._stars.Count(s => s.Color.A > 0.9f));
        Assert.True(shown.Keys.Max() == 47, "a tile past the player's level is shown");
        AssertTilesApartAndInView(map);

        // The wheel, then Home: the first rows come into view, in the same few tiles.
        var before = map.Scroll;
        game.World.Input.ReportScroll(2);
        game.Host.StepSeconds(0.5);
        Assert.True(map.Scroll < before - 200, $"the wheel scrolled from {before} to {map.Scroll}");
        game.Host.PressKey(Key.Home);
        game.Host.StepSeconds(0.8);
        shown = Shown(map);
        Assert.Contains(1, shown.Keys);
        Assert.Equal(2, shown[1]._stars.Count(s => s.Color.A > 0.9f));
        AssertTilesApartAndInView(map);
        game.Host.PressKey(Key.End);
        game.Host.StepSeconds(0.8);
        Assert.Equal(map.MaxScroll, map.Scroll, 1.0);
        Assert.Equal(47, Shown(map).Keys.Max());

        game.Host.PressKey(Key.Home);
        game.Host.StepSeconds(0.8);
        game.Click(Shown(map)[3].Button);
        game.Host.StepSeconds(0.5);
        Assert.False(map.GameObject.ActiveSelf);
        Assert.Equal((PlayMode.Replay, 3), (game.LevelManager.CurrentLevelData!.Mode, game.LevelManager.CurrentLevelData.Level));

        // M opens the map and closes it again; the back button returns to the player's level.
        game.Host.PressKey(Key.M);
        game.Host.StepSeconds(0.5);
        Assert.True(map.IsVisible);
        game.Host.PressKey(Key.M);
        game.Host.StepSeconds(0.5);
        Assert.False(map.GameObject.ActiveSelf);
        game.Click(game.Ui.LevelView.BackButton);
        game.Host.Step();
        Assert.Equal((PlayMode.Progress, 47), (game.LevelManager.CurrentLevelData!.Mode, game.LevelManager.CurrentLevelData.Level));
    }

    [Fact]
    public void A_replay_asked_for_a_level_not_yet_won_plays_the_players_own_level()
    {
        using var game = new ViewsGame(ViewsGame.Levels(10, 20, OneMove), playerLevel: 5);
        foreach (var level in new[] { 5, 6, 0, -3, int.MaxValue })
        {
            game.LevelManager.PlayReplay(level);
            Assert.Equal((PlayMode.Progress, 5), (game.LevelManager.CurrentLevelData!.Mode, game.LevelManager.CurrentLevelData.Level));
        }
    }

    [Fact]
    public void Fusions_cascades_wins_hints_and_undos_are_counted_and_the_settings_show_them()
    {
        // Landing the 0 on "1 0" fuses twice in one move: 0 + 0, then 1 + 1.
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, "1 0", "0", "", ""), coins: 500);
        game.Move(1, 2);
        game.Click(game.Ui.Undo.Button);
        game.Host.StepSeconds(RingManager.UndoDuration + 0.1);
        game.Click(game.Ui.Hint.Button);
        Assert.True(game.Ui.Hint.Finder.Running?.Wait(TimeSpan.FromSeconds(30)) ?? true, "the hint search did not end");
        game.Host.StepSeconds(0.5);
        Assert.True(game.Ui.Hint.IsShowing);
        game.Move(1, 0);
        Assert.True(game.Host.StepUntil(() => game.States.CurrentState == GameState.SuccessView, 10));
        var statistics = game.Records.Statistics;
        Assert.Equal((1, 2, 2, 1, 1), (statistics.LevelsWon, statistics.Fusions, statistics.LongestCascade, statistics.HintsUsed,
            statistics.UndosUsed));
        Assert.Contains("\"fusions\":2", GamePreferences.For(game.World).GetString(PlayerStatistics.PreferenceKey));
        Graded(game);
        TakeNoThanks(game);
        Assert.True(game.Host.StepUntil(() => game.States.CurrentState == GameState.Level, 10));

        game.Click(game.Ui.SettingsButton);
        game.Host.StepSeconds(0.8);
        var panel = game.Ui.SettingsPopup.GameObject.GetComponentInChildren<StatisticsPanel>()!;
        Assert.Equal(["1", "3", "2", "2", "1", "1", "0"],
            new[] { panel._levelsWon, panel._totalStars, panel._fusions, panel._longestCascade, panel._hintsUsed, panel._undosUsed, panel._dailyStreak }
                .Select(t => t.Content));
    }

    /// <summary>"No thanks" once it is offered, and on to the next level.</summary>
    private static void TakeNoThanks(ViewsGame game)
    {
        var button = game.Ui.SuccessView._noThanksButton;
        Assert.True(game.Host.StepUntil(() => button.GameObject.ActiveInHierarchy, 5));
        game.Click(button);
    }

    private static Dictionary<int, LevelMapCell> Shown(LevelMapPopup map) =>
        map.Cells.Where(c => c.GameObject.ActiveInHierarchy).ToDictionary(c => c.Level);

    /// <summary>The tiles in use never overlap and lie within the grid's window and the covers just beyond it.</summary>
    private static void AssertTilesApartAndInView(LevelMapPopup map)
    {
        var frame = Rect(map.Transform);
        var tiles = map.Cells.Where(c => c.GameObject.ActiveInHierarchy).Select(c => Rect(c._button.Transform)).ToList();
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles)
            Assert.True(tile.X >= frame.X && tile.XMax <= frame.XMax && tile.Y >= frame.Y && tile.YMax <= frame.YMax, $"tile {tile} leaves {frame}");
        for (var i = 0; i < tiles.Count; i++)
        {
            for (var j = i + 1; j < tiles.Count; j++)
            {
                var (a, b) = (tiles[i], tiles[j]);
                Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"tiles {a} and {b} overlap");
            }
        }
    }

    private static Rect Rect(Transform transform)
    {
        var rect = (RectTransform)transform;
        rect.EnsureLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
