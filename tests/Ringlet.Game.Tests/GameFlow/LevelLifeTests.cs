/*
 * Takes the level manager through cases a normal win does not reach: stored level lists that are
 * unplayable or too short, a restart after the win, and a second failure. The stored lists are put
 * into the preferences before the first frame, because the configuration is read while the game
 * boots. Results are checked in the game state, the log and the analytics file, which a helper
 * condenses to short strings.
 */
using Game.Managers;
using Helpers.Analytics;
using Helpers.User;
using Newtonsoft.Json.Linq;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The level manager's edges on the real game scene: a level with nothing to play, late restarts and repeated failures.</summary>
public class LevelLifeTests
{
    /// <summary>
    /// Returns the events of one name in file order, each as its level, a space and its parameter
    /// values joined by commas. A failure of level 1 with the reason ice_lock becomes "1 ice_lock".
    /// </summary>
    private static List<string> Reported(BootedGame game, string name) =>
        File.ReadAllLines(Path.Combine(game.Directory, JsonLinesAnalyticsSink.FileName)).Select(JObject.Parse)
            .Where(e => (string?)e["name"] == name)
            .Select(e => e["level"] + " " + string.Join(",", ((JArray)e["params"]!).Select(p => p["value"])))
            .ToList();

    // A stored list of 60 records whose first can never be played: the list is taken (59 records play), level 1
    // plays the shipped level 1 instead of completing by itself.
    [Theory]
    [InlineData("\"mechanics\":[]", "it does not list the merge mechanic")]
    [InlineData("\"mechanics\":[99]", "it lists the unknown mechanic 99")]
    [InlineData("\"mechanics\":[1],\"mechanic_contents\":{}", "it has no \"MergeMechanic\" content")]
    [InlineData("\"mechanics\":[1],\"mechanic_contents\":{\"MergeMechanic\":{\"ring_data\":[{\"RingLevel\":99}]}}", "outside the ring levels 0 to 11")]
    [InlineData("\"mechanics\":[1],\"mechanic_contents\":{\"MergeMechanic\":{\"ring_data\":[{\"FingerType\":7}]}}", "names finger 7")]
    [InlineData("\"mechanics\":[1],\"mechanic_contents\":{\"MergeMechanic\":{\"number_of_moves\":0,\"ring_data\":[{}]}}", "move budget 0")]
    public void A_level_whose_record_cannot_be_played_plays_the_shipped_record_of_its_number(string broken, string problem)
    {
        // Ten records beyond the loop start keep the list long enough to be accepted with its
        // first record broken. The test then exercises the fallback for one record, not the
        // refusal of the whole list.
        var records = Helpers.Config.ConfigData.LoopStartIndex + 10;
        var list = "[{\"level\":1," + broken + "}," + string.Join(",", Enumerable.Range(2, records - 1).Select(n => ConfigStore.ConfigTestKit.Level(n))) + "]";
        using var game = new BootedGame(beforeFirstFrame: g =>
            GamePreferences.For(g.World).SetString(Helpers.Config.GameConfigManager.LevelContentsKey, list));
        Assert.True(game.StepUntilPlaying());

        Assert.Equal(records, game.Config.GetConfig()!.LevelContentDatas!.Count);
        Assert.Equal(GameState.Level, game.States.CurrentState);
        var shipped = game.Config.GetConfig()!.GetShippedContentsOfLevel(1)!;
        // Compared by reference: the level must use the shipped record itself, not the stored one
        // patched up.
        Assert.Same(shipped, game.LevelManager.CurrentLevelData!.LevelContentData);
        Assert.Equal(1, game.LogCount("The record of level 1 cannot be played ("));
        Assert.Equal(1, game.LogCount(problem));
        // Still level 1 with no coins shows that the unplayable record did not complete by itself.
        // Winning below then gives the usual level 2 and 50 coins.
        Assert.Equal((1, 0), (game.UserData.Progress!.Level, game.UserData.Progress.CoinAmount));

        game.PlayLevelByTaps();
        Assert.Equal((2, 50), (game.UserData.Progress.Level, game.UserData.Progress.CoinAmount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(50)]
    public void A_stored_list_of_fifty_playable_records_or_fewer_is_refused_for_the_shipped_one(int count)
    {
        using var game = new BootedGame(beforeFirstFrame: g => GamePreferences.For(g.World).SetString(
            Helpers.Config.GameConfigManager.LevelContentsKey, ConfigStore.ConfigTestKit.Levels(Enumerable.Range(1, count))));
        Assert.True(game.StepUntilPlaying());

        var config = game.Config.GetConfig()!;
        // The same object for both lists means that the stored one was dropped whole, not merged
        // with the shipped one.
        Assert.Same(config.ShippedLevelContentDatas, config.LevelContentDatas);
        // The records are valid, so their number alone causes the refusal: a count of 50 logs "50
        // of 50 records" and still is not enough.
        Assert.Equal(1, game.LogCount("Refused the level list of the stored copy of \"level_contents_new\": " + count + " of " + count + " records"));
    }

    [Fact]
    public void A_restart_asked_on_the_success_view_only_saves_and_reports()
    {
        using var game = BootedGame.Playing();
        game.PlayLevelByTaps();
        var won = game.LevelManager.CurrentLevelData;
        // Lets the win's own save reach the log before the baseline is taken. Otherwise it would
        // be counted together with the save of the restart.
        game.Host.Step();
        var writes = game.LogCount("User Data Saved => ");

        game.LevelManager.RestartLevel("ice_lock", true);
        game.Host.Step();
        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
        // The same record object proves that no level was loaded behind the success view.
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
        // The two failures make a single state change, while both reasons are reported below.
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
