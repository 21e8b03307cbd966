/*
 * Runs the level editor scene frame by frame and checks the rings on the fingers, the move
 * counter, the status line, saved files and the solver's report. EditorFixture builds the scene
 * with a fixed random seed; the tests drive it through Load, Tap and Move and compare the text
 * from Hand. Work that spans frames has to end before its result is read: Move waits until the
 * editor is no longer busy, while Tap steps a single frame. The busy, input and completion flags
 * are static, so they do not belong to one fixture.
 */
using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.LevelTools;

/// <summary>The level editor scene on the headless host: play, load, save, clear, generate, the view and the report.</summary>
public class EditorTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a test starts from a freshly built scene with
    /// the first shipped level on the fingers, whatever another test loaded or cleared.
    /// </summary>
    private readonly EditorFixture _editor = new();

    // Level 7, pink sky, 9 moves, the pinky closed; Ring2's rings are listed out of order and one is iced.
    private const string Record = """
        {"level": 7, "mechanics": [1], "mechanic_contents": {"MergeMechanic": {"environment_type": "PinkSky",
         "number_of_moves": 9, "closed_fingers": [3], "ring_data": [
          {"RingLevel": 2, "OrderIndex": 1, "FingerType": 2},
          {"RingLevel": 1, "OrderIndex": 0, "FingerType": 0},
          {"RingLevel": 3, "OrderIndex": 0, "FingerType": 2, "RingSpeciality": 1},
          {"RingLevel": 1, "OrderIndex": 2, "FingerType": 2},
          {"RingLevel": 0, "OrderIndex": 0, "FingerType": 1}]}}}
        """;

    [Fact]
    public void The_editor_plays_the_level_placed_on_its_fingers_at_once()
    {
        // The scene starts with the first shipped level.
        Assert.Equal(GameState.Level, _editor.States.CurrentState);
        Assert.True(GameConstants.IsInputActive);
        Assert.Equal("2 0 |  | 1 0 | ", _editor.Hand());
        Assert.Equal(1, _editor.Editor.Level);
        Assert.Equal(5, _editor.Gameplay.MaxMoveCount);
        Assert.Equal("Level 1", _editor.Editor.LevelText!.Content);

        // The 0 lands on the 0 of Ring2 and makes a 1, which meets the 1 below it and makes a 2.
        // Two merges in a row still count as one move, hence 1/5.
        _editor.Move(0, 2);
        Assert.Equal("2 |  | 2 | ", _editor.Hand());
        Assert.Equal("1/5", _editor.View.NumberOfMovesText!.Content);

        // The last two rings, 2 and 2, fuse into the only ring left, and that completes the level.
        _editor.Move(0, 2);
        Assert.True(GameConstants.IsLevelCompleted);
    }

    [Fact]
    public void Load_lays_out_the_json_record_by_finger_and_order_and_takes_its_settings()
    {
        _editor.Load(Record);

        // Ring2's records come in the order 1, 0, 2 and are stacked by OrderIndex, so the iced 3
        // lies at the bottom and the 1 on top.
        Assert.Equal("1 | 0 | *3 2 1 | ", _editor.Hand());
        Assert.Equal(
            [(FingerType.Index0, 1, 0, RingSpeciality.none), (FingerType.Middle1, 0, 0, RingSpeciality.none),
             (FingerType.Ring2, 3, 0, RingSpeciality.iced), (FingerType.Ring2, 2, 1, RingSpeciality.none), (FingerType.Ring2, 1, 2, RingSpeciality.none)],
            EditorFixture.Records(_editor.Editor.GetRingData()));
        Assert.Equal((7, EnvironmentType.PinkSky, false, 9), (_editor.Editor.Level, _editor.Editor.EnvironmentType, _editor.Editor.UnlimitedMoves, _editor.Editor.NumberOfMoves));
        Assert.Equal([FingerType.Pinky3], _editor.Editor.ClosedFingers);
        Assert.False(_editor.Fingers[3].isActive);
        Assert.Equal(9, _editor.Gameplay.MaxMoveCount);
        Assert.Equal("Level 7", _editor.Editor.LevelText!.Content);
        Assert.Equal("0/9", _editor.View.NumberOfMovesText!.Content);

        // A bare layout is read too; the level number stays.
        _editor.Load("""{"number_of_moves": 4, "ring_data": [{"RingLevel": 5, "FingerType": "Ring2"}]}""");
        // This layout names its finger as text where the first record used numbers; both forms are
        // read.
        Assert.Equal(" |  | 5 | ", _editor.Hand());
        Assert.Equal((7, 4), (_editor.Editor.Level, _editor.Gameplay.MaxMoveCount));
        // A bare layout without closed fingers opens them all again: the pinky closed by the
        // earlier record must not stay closed.
        Assert.Empty(_editor.Editor.ClosedFingers);
    }

    /// <summary>
    /// The rows fail at successive stages: no text, broken JSON, a list in place of a record, no
    /// merge content, no rings, rings of the wrong type, and last a readable layout that breaks a
    /// rule of the game. The message has to tell these apart.
    /// </summary>
    [Theory]
    [InlineData("", "Paste a level record")]
    [InlineData("{\"level\": 3", "not valid JSON")]
    [InlineData("[{\"level\": 1}]", "level list")]
    [InlineData("{\"level\": 3, \"mechanics\": [1]}", "no \"MergeMechanic\" content")]
    [InlineData("{\"level\": 3, \"mechanics\": [1], \"mechanic_contents\": {\"MergeMechanic\": {}}}", "lists no rings")]
    [InlineData("{\"ring_data\": \"lots\"}", "not a readable layout")]
    [InlineData("{\"ring_data\": [{\"FingerType\": 7}]}", "the game would not play it: Ring record 0 names finger 7")]
    [InlineData("{\"ring_data\": [{\"RingLevel\": 99}]}", "the game would not play it: A ring of level 99")]
    [InlineData("{\"number_of_moves\": -5, \"ring_data\": [{}]}", "the game would not play it: its move budget -5")]
    public void Load_refuses_what_is_not_a_level_and_leaves_the_fingers_as_they_were(string json, string message)
    {
        var before = _editor.Hand();
        _editor.Editor.Json = json;

        Assert.False(_editor.Editor.LoadLevel());

        Assert.Contains(message, _editor.Editor.Status);
        Assert.Equal(before, _editor.Hand());
        // Some rows carry level 3, so a 1 here shows that the number is not taken over before the
        // whole record has been accepted.
        Assert.Equal(1, _editor.Editor.Level);
    }

    [Fact]
    public void A_saved_level_opens_again_with_the_same_rings_and_settings()
    {
        _editor.Load(Record);
        // Taken before saving, as the fingers are cleared further down and the reopened level
        // needs something to be compared with.
        var rings = EditorFixture.Records(_editor.Editor.GetRingData());
        _editor.Editor.SaveFileName = "pink seven";

        Assert.True(_editor.Editor.SaveLevel(), _editor.Editor.Status);

        var file = Path.Combine(_editor.World.Platform.PersistentDataPath, "levels", "pink seven.json");
        Assert.Equal(_editor.Editor.GetJsonData(), File.ReadAllText(file));
        Assert.Equal(["pink seven.json"], _editor.Editor.SavedLevels());

        // The rings, the level number and the closed fingers are all changed before opening, so
        // that a match afterwards comes from the file and not from what was still in the editor.
        _editor.Editor.ClearLevelButton();
        _editor.Editor.Level = 2;
        _editor.Editor.ClosedFingers.Clear();
        Assert.True(_editor.Editor.OpenLevel(), _editor.Editor.Status);

        Assert.Equal(rings, EditorFixture.Records(_editor.Editor.GetRingData()));
        Assert.Equal((7, 9), (_editor.Editor.Level, _editor.Editor.NumberOfMoves));
        Assert.Equal([FingerType.Pinky3], _editor.Editor.ClosedFingers);
    }

    /// <summary>
    /// The parent folder, a rooted path and a backslash are covered apart from each other. A rooted
    /// name matters because Path.Combine drops the folder before it, and a backslash separates
    /// folders on Windows only.
    /// </summary>
    [Theory]
    [InlineData("../outside", "'/'")]
    [InlineData("..", "'..'")]
    [InlineData("/tmp/outside", "'/'")]
    [InlineData("nested\\outside", "'/'")]
    [InlineData("", "Type a file name")]
    public void Save_and_open_refuse_a_name_that_would_leave_the_levels_folder(string name, string reason)
    {
        var data = _editor.World.Platform.PersistentDataPath;
        _editor.Editor.SaveFileName = name;

        Assert.False(_editor.Editor.SaveLevel());
        Assert.Contains(reason, _editor.Editor.Status);
        Assert.False(_editor.Editor.OpenLevel());

        // Where "../outside" would land if it were joined to the levels folder.
        Assert.False(File.Exists(Path.Combine(data, "outside.json")));
        // This place is shared with the rest of the machine, so a file that was already there is
        // tolerated; one written within the last minute fails the test.
        Assert.False(File.Exists("/tmp/outside.json") && File.GetLastWriteTimeUtc("/tmp/outside.json") > DateTime.UtcNow.AddMinutes(-1));
        // The levels folder may be missing or empty, since a refused save may or may not have
        // created it.
        Assert.False(Directory.Exists(Path.Combine(data, "levels")) && Directory.EnumerateFileSystemEntries(Path.Combine(data, "levels")).Any());
    }

    [Fact]
    public void Opening_a_level_that_was_never_saved_says_so()
    {
        // A permitted name, so the refusal comes from the missing file; the message shows it with
        // .json added.
        _editor.Editor.SaveFileName = "nothing here";

        Assert.False(_editor.Editor.OpenLevel());

        Assert.Contains("no saved level nothing here.json", _editor.Editor.Status);
    }

    [Fact]
    public void Clear_removes_every_ring_and_a_lifted_ring_no_longer_holds_the_hand()
    {
        // A single tap lifts the top ring and leaves it selected, so the clear happens halfway
        // through a move.
        _editor.Tap(0);
        Assert.True(_editor.Rings.isRingSelected);

        _editor.Editor.ClearLevelButton();

        // Counts inactive rings too, so a ring that was only hidden would fail here.
        Assert.Equal(0, _editor.RingObjects);
        Assert.Empty(_editor.Editor.GetRingData());
        Assert.All(_editor.Fingers, f => Assert.Equal(0, f.GetRingCount()));
        Assert.Contains(_editor.Host.LogTail.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("[Game.LevelTools.EditorManager] => LEVEL CLEARED!"));

        _editor.Load(Record);
        // If the old selection had survived, this tap could count as the target of a move. The
        // level tells the rings apart: Record has a 1 on this finger, while the ring lifted before
        // the clear was a 0.
        _editor.Tap(0);
        Assert.True(_editor.Rings.isRingSelected);
        Assert.Equal(1, _editor.Rings.selectedRing!.RingLevel);
    }

    [Fact]
    public void Nothing_is_cleared_loaded_or_saved_while_a_ring_is_in_flight()
    {
        // Two taps in place of Move, because Move waits for the flight to end and the refusals
        // could then not be seen.
        _editor.Tap(0);
        _editor.Tap(2);
        Assert.True(EditorManager.IsBusy);
        _editor.Editor.SaveFileName = "mid-move";

        Assert.False(_editor.Editor.SaveLevel());
        Assert.Contains("A move is still running", _editor.Editor.Status);
        _editor.Editor.Json = Record;
        Assert.False(_editor.Editor.LoadLevel());
        // Returns nothing to assert; that it was ignored shows in the hand at the end, which would
        // otherwise be empty.
        _editor.Editor.ClearLevelButton();

        _editor.Host.StepUntil(() => !EditorManager.IsBusy, 10);
        // The same hand as after an undisturbed move from finger 0 to finger 2, so the move ran to
        // its end and Record was not loaded.
        Assert.Equal("2 |  | 2 | ", _editor.Hand());
    }

    [Fact]
    public void The_generator_lays_out_its_level_and_its_seed_gives_that_level_again()
    {
        // A pinned seed with a pinned result: a change in the generator's draws or their order
        // shows up here. The rings weigh 2 + 8 + 4 + 2 = 16, as much as one ring of level 4.
        _editor.Creator.Seed = 1;
        _editor.Creator.CreateSame();
        _editor.Host.Step();
        Assert.Equal("1 |  |  | 3 2 1", _editor.Hand());
        Assert.Equal(GameState.Level, _editor.States.CurrentState);

        // CreateNew is expected to take its seed as the first draw from the shared source. A
        // second source with the same start value 5 predicts that draw, so nothing else may draw
        // between the reseeding and CreateNew; that is why no frame is stepped here.
        RandomSource.ReseedShared(5);
        var expectedSeed = new RandomSource(5).Range(0, int.MaxValue);
        _editor.Creator.ClosedFingers.Add(FingerType.Index0);
        _editor.Creator.CreateNew();
        Assert.Equal(expectedSeed, _editor.Creator.Seed);
        var generated = EditorFixture.Records(_editor.Editor.GetRingData());
        Assert.DoesNotContain(generated, r => r.Item1 == FingerType.Index0);
        Assert.Equal([FingerType.Index0], _editor.Editor.ClosedFingers);
        Assert.False(_editor.Fingers[0].isActive);

        // CreateSame starts from the seed that CreateNew stored and must repeat its rings on
        // cleared fingers; without the clear, the old rings could pass for the new ones.
        _editor.Editor.ClearLevelButton();
        _editor.Creator.CreateSame();
        Assert.Equal(generated, EditorFixture.Records(_editor.Editor.GetRingData()));
    }

    [Fact]
    public void A_generator_that_makes_nothing_leaves_the_editor_as_it_was()
    {
        var before = _editor.Hand();
        // First cause of an empty result: the target equals the lowest level allowed, so there is
        // nothing to split.
        _editor.Creator.TargetRingLevel = 2;
        _editor.Creator.MinRingLevel = 2;
        _editor.Creator.CreateNew();
        // The minimum is put back so that the second cause stands alone: with all fingers closed
        // there is no place for a ring.
        _editor.Creator.MinRingLevel = 0;
        _editor.Creator.ClosedFingers.AddRange(Enum.GetValues<FingerType>());
        _editor.Creator.CreateSame();

        Assert.Null(_editor.Creator.LastContent);
        Assert.Equal(before, _editor.Hand());
        Assert.Equal("", _editor.Editor.Status);
    }

    [Fact]
    public void The_splitter_writes_its_split_and_keeps_it_when_there_is_nothing_to_split()
    {
        // A ring of level 4 is worth two of level 3, which gives the text 3-3.
        _editor.Combinations.TargetRingLevel = 4;
        _editor.Combinations.MaxRingCount = 1;
        _editor.Combinations.GenerateCounts();
        Assert.Equal("3-3", _editor.Combinations.Level);

        // With the minimum raised to the target no split is possible, and the earlier text has to
        // stay and not turn empty.
        _editor.Combinations.MinRingLevel = 4;
        _editor.Combinations.GenerateCounts();
        Assert.Equal("3-3", _editor.Combinations.Level);
    }

    /// <summary>
    /// The call corrects the typed number as well as the text: unlimited replaces 12 by
    /// int.MaxValue, -4 is raised to 0, and 17 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, 12, int.MaxValue, "∞")]
    [InlineData(false, -4, 0, "0/0")]
    [InlineData(false, 17, 17, "0/17")]
    public void The_moves_text_follows_the_inspector(bool unlimited, int typed, int stored, string text)
    {
        _editor.Editor.UnlimitedMoves = unlimited;
        _editor.Editor.NumberOfMoves = typed;

        _editor.Editor.SetNumberOfMovesText();

        Assert.Equal(stored, _editor.Editor.NumberOfMoves);
        Assert.Equal(text, _editor.Editor.NumberOfMovesText!.Content);
    }

    [Fact]
    public void The_exported_record_is_indented_and_comes_back_on_one_line()
    {
        _editor.Load(Record);

        var json = _editor.Editor.GetJsonData();

        Assert.True(json.Split('\n').Length > 10);
        // Default-valued members are left out: the bottom ring of Index0 at level 0 would be all defaults.
        Assert.DoesNotContain("HandIndex", json);
        Assert.True(LevelContentData.TryRead(json, out var record, out var error), error);
        Assert.Equal(7, record!.Level);
        // JsonWithNoFormatting has no parameter, so the exported text is handed to it through the
        // Json field.
        _editor.Editor.Json = json;
        var line = _editor.Editor.JsonWithNoFormatting();
        Assert.DoesNotContain('\n', line);
        Assert.True(JToken.DeepEquals(JToken.Parse(json), JToken.Parse(line)));
    }

    [Fact]
    public void Two_merges_in_a_row_show_two_different_praise_texts()
    {
        // A ring without a FingerType goes to finger 0. The second merge gives a 2 on Ring2 while
        // another 2 waits on the pinky, so the level is not yet complete when the texts are
        // compared.
        _editor.Load("""{"ring_data": [{"RingLevel": 0}, {"RingLevel": 0, "FingerType": 1}, {"RingLevel": 1, "FingerType": 2}, {"RingLevel": 2, "FingerType": 3}]}""");

        _editor.Move(0, 1);
        // Read before the second move, which replaces it.
        var first = _editor.View.lastMergeText;
        _editor.Move(1, 2);

        Assert.Contains(first, GameConstants.MergeTexts);
        Assert.NotEqual(first, _editor.View.lastMergeText);
        Assert.Equal(_editor.View.lastMergeText, _editor.View.MergeText!.Content);
    }

    [Fact]
    public void The_last_moves_of_the_limit_warn_and_the_last_offers_moves_without_changing_the_state()
    {
        // Four different rings, one on each finger: carrying the 0 back and forth between fingers
        // 3 and 2 uses up moves without a merge that could end the level.
        _editor.Load("""{"number_of_moves": 5, "ring_data": [{"RingLevel": 3}, {"RingLevel": 2, "FingerType": 1}, {"RingLevel": 1, "FingerType": 2}, {"RingLevel": 0, "FingerType": 3}]}""");

        foreach (var (from, to) in new[] { (3, 2), (2, 3) })
            _editor.Move(from, to);
        Assert.Equal("2/5", _editor.View.NumberOfMovesText!.Content);
        Assert.False(_editor.View.MovesPill.IsWarning);
        // The third move leaves two of five, and the warning starts here; with three left it was
        // still off.
        _editor.Move(3, 2);
        Assert.True(_editor.View.MovesPill.IsWarning);
        Assert.False(GameConstants.IsInBrokeIceSequence);
        _editor.Move(2, 3);
        _editor.Move(3, 2);

        Assert.Equal("5/5", _editor.View.NumberOfMovesText.Content);
        Assert.Equal(global::Game.UI.UiPalette.Warning, _editor.View.NumberOfMovesText.Color);
        Assert.True(GameConstants.IsInBrokeIceSequence);
        // The offer does not appear together with the last move, so time has to pass before the
        // panel is checked.
        _editor.Host.StepSeconds(2);
        Assert.True(_editor.View.BuyMovesPanel!.IsShown);
        Assert.Equal(GameState.Level, _editor.States.CurrentState);
    }

    [Fact]
    public void An_editor_opened_alone_offers_the_moves_for_the_simulated_advert_as_the_game_does()
    {
        _editor.Load("""{"number_of_moves": 1, "ring_data": [{"RingLevel": 3}, {"RingLevel": 2, "FingerType": 1}]}""");
        // The 3 goes to an empty finger: no merge, and the only move is spent.
        _editor.Move(0, 2);
        _editor.Host.StepSeconds(2);
        var panel = _editor.View.BuyMovesPanel;
        Assert.True(panel.IsShown);

        _editor.Host.Tap(Views.ViewsGame.CentreOf(panel._adBuyMovesButton));
        _editor.Host.Step();
        Assert.True(_editor.World.Ui.Gui.Click("Complete"), "the simulated rewarded advert is not on screen");
        _editor.Host.Step();

        Assert.False(panel.IsShown);
        // The reward adds five moves to the budget of one. The move already made stays counted,
        // hence 1/6 and not 0/6.
        Assert.Equal(1 + 5, _editor.Gameplay.MaxMoveCount);
        Assert.Equal("1/6", _editor.View.NumberOfMovesText.Content);
        Assert.True(GameConstants.IsInputActive);
    }

    [Fact]
    public void Reset_plays_the_loaded_level_again_from_the_next_frame()
    {
        _editor.Load(Record);
        _editor.Move(0, 1);
        Assert.Equal(" | 0 1 | *3 2 1 | ", _editor.Hand());

        // Only asks for the reset: the hand stays as it was until the next frame has run.
        _editor.View.ResetLevel();
        Assert.Equal(" | 0 1 | *3 2 1 | ", _editor.Hand());
        _editor.Host.Step();

        Assert.Equal("1 | 0 | *3 2 1 | ", _editor.Hand());
        Assert.Equal("0/9", _editor.View.NumberOfMovesText!.Content);
    }

    [Fact]
    public void The_report_gives_the_minimum_the_dead_ends_and_a_suggested_budget()
    {
        _editor.Load(Record);

        _editor.Editor.AnalyseLevel();

        // Solved again apart from the report, so that the expected minimum follows the solver and
        // is not a number written into the test.
        var minimum = new LevelSolver().Solve(LevelLayout.FromContent(_editor.Editor.PlayedContent!)).MinMoves;
        Assert.StartsWith($"minimum {minimum} moves; budget 9: dead ends ", _editor.Editor.SolverReport);
        // The figures `levels verify` prints for the same level: first moves, dead states, the novices' win rates.
        var measured = new LevelAnalyser().Analyse(LevelLayout.FromContent(_editor.Editor.PlayedContent!));
        Assert.Equal(9, measured.Budget);
        Assert.Contains("; budget 9: " + LevelVerifier.Figures(measured) + ";", _editor.Editor.SolverReport);
        Assert.Equal(LevelPackRecipe.Budget(minimum, 7), _editor.Editor.SuggestedBudget);
        Assert.EndsWith($"suggested budget {_editor.Editor.SuggestedBudget}", _editor.Editor.SolverReport);

        // The ice holds the only 1 that could pair: any fusion ends in an ice lock.
        _editor.Load("""{"ring_data": [{"RingLevel": 1, "RingSpeciality": 1}, {"RingLevel": 0, "OrderIndex": 1}, {"RingLevel": 2, "FingerType": 1}, {"RingLevel": 3, "FingerType": 2}]}""");
        // The bare layout has no level number, so the 7 of the earlier record still stands in the
        // report.
        _editor.Editor.AnalyseLevel();
        Assert.Equal("level 7: cannot be won at all", _editor.Editor.SolverReport);
        // The value -1 stands for no suggestion, as a level that cannot be won has no minimum to
        // base a budget on.
        Assert.Equal(-1, _editor.Editor.SuggestedBudget);

        // As level 1 only the fingers with a level-0 ring can be tapped: the report says so, and what the layout is worth later.
        _editor.Editor.Level = 1;
        // The number is set before this load, because a bare layout keeps it. Fusing 0 and 0 gives
        // a 1 and uses up the level-0 rings, so no finger may be tapped for the second fusion;
        // without that rule two moves are enough.
        _editor.Load("""{"ring_data": [{"RingLevel": 0}, {"RingLevel": 0, "FingerType": 1}, {"RingLevel": 1, "FingerType": 2}]}""");
        _editor.Editor.AnalyseLevel();
        Assert.StartsWith("level 1: cannot be won at all (with only the fingers that hold a level-0 ring tappable", _editor.Editor.SolverReport);
        Assert.EndsWith("; as any later level: minimum 2 moves", _editor.Editor.SolverReport);
    }

    [Fact]
    public void The_level_list_holds_the_shipped_levels_and_takes_the_level_on_the_fingers()
    {
        Assert.Equal(LevelPackRecipe.ShippedCount, _editor.Exporter.GetHolders().Count);
        _editor.Load(Record);

        var added = _editor.Exporter.AddLevel(_editor.Editor.BuildRecord());
        // Lets the new holder settle on its number before the list is written. The record came in
        // as level 7 but has to end up one past the shipped levels.
        _editor.Host.Step();
        _editor.Exporter.UpdateJson();

        Assert.Equal(LevelPackRecipe.ShippedCount + 1, added.Level);
        Assert.True(LevelContentData.TryReadList(_editor.Exporter.Json, out var levels, out var error), error);
        Assert.Equal(LevelPackRecipe.ShippedCount + 1, levels.Count);
        Assert.Equal(5, levels[^1].MergeContent!.RingData!.Count);
    }

    [Fact]
    public void The_inspector_window_is_registered_while_it_is_enabled()
    {
        var inspector = _editor.Find<EditorInspector>();
        Assert.Equal(1, _editor.World.DevGui.Count);

        inspector.Enabled = false;

        // No frame is stepped in between: disabling must take the window out at once.
        Assert.Equal(0, _editor.World.DevGui.Count);
    }
}
