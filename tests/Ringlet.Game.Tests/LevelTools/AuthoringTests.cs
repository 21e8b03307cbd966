/*
 * Checks that the level holders, children of one exporter object, and the exporter's Json text can
 * be turned into each other. UpdateChildren makes holders from the text, UpdateJson writes the
 * text from the holders, and a holder's level number comes from its place among its siblings.
 * After children are reordered the numbers settle on the next frame, so the tests step the host
 * before they read or export them. xUnit builds a new instance for each test, so host and exporter
 * start fresh.
 */
using Game.Level;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.LevelTools;

/// <summary>The level list as objects: holders under an exporter on the headless host.</summary>
public class AuthoringTests
{
    private readonly HeadlessHost _host = new();
    private readonly LevelContentDataExporter _exporter;

    public AuthoringTests()
    {
        _exporter = new GameObject("Level List").AddComponent<LevelContentDataExporter>();
    }

    /// <summary>
    /// OnValidate is called by hand once the list is filled, because it builds the contents from
    /// IncludedMechanics. The order of calls to this helper is the level order, since a new holder
    /// goes in after its earlier siblings.
    /// </summary>
    private LevelContentHolder Holder(params MechanicType[] mechanics)
    {
        var holder = new GameObject("Level", _exporter.Transform).AddComponent<LevelContentHolder>();
        holder.IncludedMechanics.AddRange(mechanics);
        holder.OnValidate();
        return holder;
    }

    /// <summary>
    /// Record l gets a budget of l + 4, so levels 1, 2, 3 carry 5, 6, 7 moves and a record can
    /// still be recognised after its number has changed.
    /// </summary>
    private static string ListOf(params int[] levels) =>
        "[" + string.Join(",", levels.Select(l =>
            "{\"level\":" + l + ",\"mechanics\":[1],\"mechanic_contents\":{\"MergeMechanic\":{\"number_of_moves\":" + (l + 4) +
            ",\"ring_data\":[{\"RingLevel\":" + l + "}]}}}")) + "]";

    [Fact]
    public void Levels_number_themselves_by_position_and_follow_a_move_on_the_next_frame()
    {
        var a = Holder(MechanicType.MergeMechanic);
        var b = Holder(MechanicType.MergeMechanic);
        var c = Holder(MechanicType.MergeMechanic);
        _host.Step();
        Assert.Equal([1, 2, 3], new[] { a.Level, b.Level, c.Level });
        Assert.Equal("Level 3", c.GameObject.Name);

        // The order becomes c, a, b, yet c still answers 3: the move alone changes no number, the
        // next frame does.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(3, c.Level);
        _host.Step();

        Assert.Equal([2, 3, 1], new[] { a.Level, b.Level, c.Level });
        Assert.Equal("Level 1", c.GameObject.Name);
        Assert.Equal([c, a, b], _exporter.GetHolders());
    }

    [Fact]
    public void Contents_follow_the_listed_mechanics_and_a_relisted_one_starts_fresh()
    {
        var holder = Holder(MechanicType.MergeMechanic, MechanicType.MergeMechanic, MechanicType.Fake);
        // One content for a type listed twice, none for "Fake", which has no content type.
        var merge = Assert.IsType<MergeMechanicContent>(Assert.Single(holder.LevelContentData!.MechanicContents));
        Assert.Equal([MechanicType.MergeMechanic, MechanicType.MergeMechanic, MechanicType.Fake], holder.LevelContentData.IncludedMechanics);
        // Set on the content object itself, so the next OnValidate has to keep that object and
        // write it to SerializedString; a rebuilt content would lose the 7.
        merge.NumberOfMoves = 7;
        holder.OnValidate();
        Assert.Same(merge, holder.LevelContentData.MergeContent);
        Assert.Contains("\"number_of_moves\":7", holder.SerializedString);

        holder.IncludedMechanics.Clear();
        holder.OnValidate();
        Assert.Empty(holder.LevelContentData.MechanicContents);

        // Listing the type again must build a new content: UnlimitedMoves in place of 7 shows that
        // nothing of the dropped one came back.
        holder.IncludedMechanics.Add(MechanicType.MergeMechanic);
        holder.OnValidate();
        Assert.NotSame(merge, holder.LevelContentData.MergeContent);
        Assert.Equal(MergeMechanicContent.UnlimitedMoves, holder.LevelContentData.MergeContent!.NumberOfMoves);
    }

    [Fact]
    public void An_unreadable_stored_record_starts_empty_and_is_then_renumbered()
    {
        // Takes the first place, so the holder under test is the second child and its number 2 has
        // to come from its position, as its stored text cannot be read.
        Holder(MechanicType.MergeMechanic);
        var holder = new GameObject("Level", _exporter.Transform).AddComponent<LevelContentHolder>();
        holder.SerializedString = "{not json";

        holder.CreateContentData();

        Assert.Equal(2, holder.Level);
        Assert.Empty(holder.LevelContentData!.IncludedMechanics);
    }

    [Theory]
    [InlineData(MechanicType.None, "mechanic none")]
    [InlineData(MechanicType.MergeMechanic, "duplicate mechanic")]
    public void One_invalid_level_empties_the_exported_list(MechanicType extra, string error)
    {
        Holder(MechanicType.MergeMechanic);
        // The faulty level sits between two valid ones: the error must name level 2, and the valid
        // neighbours must not be exported without it.
        Holder(MechanicType.MergeMechanic, extra);
        Holder(MechanicType.MergeMechanic);
        _host.Step();
        // A marker, so that the empty result shows the old text was replaced and not just left
        // alone.
        _exporter.Json = "old";

        _exporter.UpdateJson();

        Assert.Equal("", _exporter.Json);
        Assert.Equal("Level 2: " + error, _exporter.LastError);
    }

    [Fact]
    public void The_exported_list_is_ordered_by_level_leaves_defaults_out_and_copies_in_one_line()
    {
        _exporter.Json = ListOf(1, 2, 3);
        _exporter.UpdateChildren();
        _host.Step();
        // Moving the first holder to the end turns the budgets 5, 6, 7 into 6, 7, 5, while the
        // numbers are dealt out again as 1, 2, 3.
        _exporter.GetHolders()[0].Transform.SetSiblingIndex(2);
        _host.Step();

        _exporter.UpdateJson();

        Assert.True(LevelContentData.TryReadList(_exporter.Json, out var levels, out var error), error);
        Assert.Equal([1, 2, 3], levels.Select(l => l.Level));
        // What was level 1 is now the third object, so the third level.
        Assert.Equal([6, 7, 5], levels.Select(l => l.MergeContent!.NumberOfMoves));
        Assert.Contains('\n', _exporter.Json);
        Assert.DoesNotContain("HandIndex", _exporter.Json);

        _exporter.CopyToClipboard();
        var copied = _host.World.Platform.LastClipboardText!;
        Assert.DoesNotContain('\n', copied);
        // Compared as parsed tokens, since the two texts differ in white space.
        Assert.Equal(Newtonsoft.Json.Linq.JToken.Parse(_exporter.Json).ToString(), Newtonsoft.Json.Linq.JToken.Parse(copied).ToString());
    }

    [Fact]
    public void Nothing_is_copied_over_the_clipboard_when_the_list_is_empty_or_broken()
    {
        _host.World.Platform.SetClipboardText("kept");
        _exporter.Json = "";
        _exporter.CopyToClipboard();
        _exporter.Json = "[{";
        _exporter.CopyToClipboard();

        Assert.Equal("kept", _host.World.Platform.LastClipboardText);
        Assert.Contains("not JSON", _exporter.LastError);
    }

    [Fact]
    public void Update_children_clones_for_more_records_and_destroys_the_surplus_from_the_last()
    {
        _exporter.Json = ListOf(1, 2, 3, 4);
        _exporter.UpdateChildren();
        Assert.Equal(4, _exporter.Transform.ChildCount);
        // Kept across the second update so that the same objects can be checked after it: the
        // first two reused, the last two destroyed.
        var holders = _exporter.GetHolders();
        Assert.Equal([5, 6, 7, 8], holders.Select(h => h.LevelContentData!.MergeContent!.NumberOfMoves));
        Assert.Equal([MechanicType.MergeMechanic], holders[3].IncludedMechanics);

        _exporter.Json = ListOf(7, 8);
        _exporter.UpdateChildren();

        Assert.Equal(2, _exporter.Transform.ChildCount);
        Assert.Equal([holders[0], holders[1]], _exporter.GetHolders());
        Assert.True(holders[2].IsDestroyed && holders[3].IsDestroyed);
        Assert.Equal([11, 12], holders.Take(2).Select(h => h.LevelContentData!.MergeContent!.NumberOfMoves));
        // A record keeps the number of its object's place.
        Assert.Equal([1, 2], holders.Take(2).Select(h => h.Level));
    }

    [Fact]
    public void Update_children_keeps_everything_when_the_json_cannot_be_read()
    {
        // Two children have to exist first, or keeping them could not be told from creating none.
        _exporter.Json = ListOf(1, 2);
        _exporter.UpdateChildren();
        _exporter.Json = "[1, 2";

        _exporter.UpdateChildren();

        Assert.Equal(2, _exporter.Transform.ChildCount);
        Assert.Contains("not valid JSON", _exporter.LastError);
    }
}
