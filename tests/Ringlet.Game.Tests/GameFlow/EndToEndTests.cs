/*
 * Plays level 1 of a freshly booted game by taps and follows the win through the state machine,
 * the progress file and the analytics file of JSON lines. The state listener and the count of save
 * messages are taken before play, so the checks cover just what the win causes. One more frame is
 * stepped before the files are read, because the save is written at the end of a frame.
 */
using Game.Level;
using Game.Managers;
using Helpers.Analytics;
using Newtonsoft.Json.Linq;

namespace Ringlet.Game.Tests.GameFlow;

public class EndToEndTests
{
    [Fact]
    public void Level_one_of_the_shipped_list_played_by_taps_is_won_saved_once_and_reported()
    {
        using var game = BootedGame.Playing();
        Assert.Equal(1, game.LevelManager.CurrentLevelData!.Level);
        var seen = new List<GameState>();
        game.States.OnStateChanged += seen.Add;
        // Taken as a baseline, so that saves logged while the game booted do not count towards the
        // single one expected below.
        var writesBefore = game.LogCount("User Data Saved => ");

        game.PlayLevelByTaps();
        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
        Assert.Equal([GameState.SuccessView], seen);
        game.Host.Step(); // the write happens at the end of the frame that asked for it

        Assert.Equal(writesBefore + 1, game.LogCount("User Data Saved => "));
        var saved = game.ReadProgressFile();
        Assert.Equal((2, 50), (saved.Level, saved.CoinAmount));
        // A first-time player's mechanic record starts at 0 plays and is stored with this first completion.
        Assert.Equal([(MechanicType.MergeMechanic, 1)], saved.MechanicSaveDatas.Select(m => (m.Type, m.TimesPlayed)));

        var events = File.ReadAllLines(Path.Combine(game.Directory, JsonLinesAnalyticsSink.FileName)).Select(JObject.Parse).ToList();
        var started = Assert.Single(events, e => (string?)e["name"] == "level_started");
        Assert.Equal(1, (int)started["level"]!);
        Assert.Empty((JArray)started["params"]!);
        var completed = Assert.Single(events, e => (string?)e["name"] == "level_completed");
        Assert.Equal(1, (int)completed["level"]!);
        // The number of taps depends on the moves played, so the expected parameters are built
        // from the record's own count. With 3 moves used out of 5, the event must hold "3" as an
        // int and "2.0" as a double, since the raw JSON text is compared.
        var used = game.LevelManager.CurrentLevelData!.UsedMoves;
        Assert.InRange(used, 1, 5);
        Assert.Equal(
            [("max_moves", "int", "5"), ("used_moves", "int", used.ToString()), ("remaining_moves", "double", (5 - used) + ".0")],
            ((JArray)completed["params"]!).Select(p => ((string)p["id"]!, (string)p["type"]!, p["value"]!.ToString(Newtonsoft.Json.Formatting.None))));
        Assert.True(events.IndexOf(started) < events.IndexOf(completed));
        var earned = Assert.Single(events, e => (string?)e["name"] == "coin_earned");
        Assert.Equal("level_complete", (string)earned["params"]!.Single(p => (string?)p["id"] == "source")["value"]!);
    }
}
