using Game.Managers;
using Helpers.Analytics;
using Helpers.User;
using Newtonsoft.Json.Linq;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The level manager's edges on the real game scene: a level with nothing to play, late restarts and repeated failures.</summary>
public class LevelLifeTests
{
    private static List<string> Reported(BootedGame game, string name) =>
        File.ReadAllLines(Path.Combine(game.Directory, JsonLinesAnalyticsSink.FileName)).Select(JObject.Parse)
            .Where(e => (string?)e["name"] == name)
            .Select(e => e["level"] + " " + string.Join(",", ((JArray)e["params"]!).Select(p => p["value"])))
            .ToList();

    [Fact]
    public void A_level_whose_record_lists_no_mechanic_completes_as_soon_as_it_starts()
    {
        var records = "[" + string.Join(",", Enumerable.Range(1, 3).Select(n =>
            "{\"level\":" + n + ",\"mechanics\":" + (n == 1 ? "[]" : "[1]") + ",\"mechanic_contents\":{\"MergeMechanic\":{\"number_of_moves\":5,"
            + "\"ring_data\":[{\"RingLevel\":0,\"FingerType\":0},{\"RingLevel\":0,\"FingerType\":1}]}}}")) + "]";
        using var game = new BootedGame(beforeFirstFrame: g =>
            GamePreferences.For(g.World).SetString(Helpers.Config.GameConfigManager.LevelContentsKey, records));
        Assert.True(game.Host.StepUntil(() => game.InGame && game.LevelManager.CurrentLevelData is not null, 10));
        game.Host.Step();

        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
        Assert.True(Assert.Single(game.LevelManager.CurrentLevelData!.Mechanics).Excluded);
        Assert.Equal((2, 50), (game.UserData.Progress!.Level, game.UserData.Progress.CoinAmount));
        Assert.Equal(["1 5,0,0"], Reported(game, "level_completed"));
    }

    [Fact]
    public void A_restart_asked_on_the_success_view_only_saves_and_reports()
    {
        using var game = BootedGame.Playing();
        game.PlayLevelByTaps();
        var won = game.LevelManager.CurrentLevelData;
        game.Host.Step();
        var writes = game.LogCount("User Data Saved => ");

        game.LevelManager.RestartLevel("ice_lock", true);
        game.Host.Step();
        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
        Assert.Same(won, game.LevelManager.CurrentLevelData);
        Assert.Equal(writes + 1, game.LogCount("User Data Saved => "));
        Assert.Equal(["1 ice_lock"], Reported(game, "level_restarted"));
    }

    [Fact]
    public void A_second_failure_while_the_fail_view_is_up_only_marks_the_level_and_reports_it()
    {
        using var game = BootedGame.Playing();
        var seen = new List<GameState>();
        game.States.OnStateChanged += seen.Add;

        game.LevelManager.LevelFailed("ice_lock");
        game.LevelManager.LevelFailed("out_of_moves");
        Assert.Equal([GameState.FailView], seen);
        Assert.True(game.LevelManager.CurrentLevelData!.Failed);
        Assert.Equal(["1 ice_lock", "1 out_of_moves"], Reported(game, "level_failed"));

        // Trying again from the fail view loads the level afresh: a new record, no longer failed.
        game.LevelManager.RestartLevel("ice_lock", true);
        Assert.Equal(GameState.Level, game.States.CurrentState);
        Assert.False(game.LevelManager.CurrentLevelData!.Failed);
        Assert.Equal(1, game.UserData.Progress!.Level);
    }
}
