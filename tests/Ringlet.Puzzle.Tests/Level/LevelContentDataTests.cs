/*
 * Checks how level records are read from JSON, validated, sorted and written back. Most tests pass
 * text through TryRead or TryReadList and compare either the resulting objects or the text that
 * ToJson and WriteList produce from them. Reading tolerates unknown keys, reordered members and
 * missing values, while a list with an unreadable record is refused as a whole with an error
 * message. FullRecord is the shared reference: it is the exact text expected when a complete level
 * is written.
 */
using Game.Level;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.Level;

public class LevelContentDataTests
{
    /// <summary>
    /// Key order and spacing matter, because tests compare this text exactly. The environment is
    /// written by name, while mechanics, fingers and specialities are written as numbers.
    /// </summary>
    private const string FullRecord =
        """{"level":3,"mechanics":[1],"mechanic_contents":{"MergeMechanic":{"environment_type":"PinkSky","number_of_moves":12,"ring_data":[{"HandIndex":0,"RingLevel":2,"OrderIndex":0,"FingerType":1,"RingSpeciality":1},{"HandIndex":0,"RingLevel":4,"OrderIndex":1,"FingerType":3,"RingSpeciality":0}],"closed_fingers":[0,2]}}}""";

    /// <summary>
    /// Reads a record that must be valid. Arguments are evaluated left to right, so the error
    /// passed as the assertion message is already filled in by TryRead and explains a failure.
    /// </summary>
    private static LevelContentData Read(string json)
    {
        Assert.True(LevelContentData.TryRead(json, out var level, out var error), error);
        return level!;
    }

    [Fact]
    public void Reading_then_writing_keeps_every_key_and_value_in_order()
    {
        Assert.Equal(FullRecord, Read(FullRecord).ToJson());
    }

    [Fact]
    public void Reading_is_lenient_about_order_unknown_keys_and_enumeration_names()
    {
        // Describes the same level as FullRecord in a different form: names in mixed case replace
        // numbers, and the second ring omits HandIndex and RingSpeciality, which must both come
        // out as 0. That is why writing it gives FullRecord again.
        const string shuffled =
            """
            {
              "extra": {"deep": [1, 2]},
              "mechanic_contents": {
                "Unknown": {"whatever": 1},
                "MergeMechanic": {
                  "closed_fingers": ["Index0", "ring2"],
                  "ring_data": [
                    {"RingSpeciality": "iced", "FingerType": "Middle1", "OrderIndex": 0, "RingLevel": 2, "HandIndex": 0, "note": "x"},
                    {"FingerType": 3, "RingLevel": 4, "OrderIndex": 1}
                  ],
                  "number_of_moves": 12,
                  "environment_type": "pinksky",
                  "author": "someone"
                }
              },
              "mechanics": ["MergeMechanic"],
              "level": 3
            }
            """;

        var level = Read(shuffled);
        // Only the known mechanic yields a content object; the "Unknown" entry leaves no trace in
        // the list.
        var merge = Assert.IsType<MergeMechanicContent>(Assert.Single(level.MechanicContents));
        Assert.Equal(EnvironmentType.PinkSky, merge.EnvironmentType);
        Assert.Equal(new[] { FingerType.Index0, FingerType.Ring2 }, merge.ClosedFingers);
        Assert.Equal(RingSpeciality.iced, merge.RingData![0].RingSpeciality);
        Assert.Equal(FingerType.Middle1, merge.RingData[0].FingerType);
        // Keys outside the format, and mechanics without a content type, are dropped on writing.
        Assert.Equal(FullRecord, level.ToJson());
    }

    [Theory]
    [InlineData("\"BrownSky\"", EnvironmentType.BrownSky)]
    [InlineData("\"brownsky\"", EnvironmentType.BrownSky)]
    [InlineData("1", EnvironmentType.PinkSky)]
    [InlineData("\"Purple\"", EnvironmentType.ClearSky)]
    [InlineData("null", EnvironmentType.ClearSky)]
    [InlineData("{}", EnvironmentType.ClearSky)]
    public void An_environment_reads_by_name_or_number_and_anything_else_is_the_clear_sky(string value, EnvironmentType expected)
    {
        // The value is inserted as raw JSON, so the quotes in the string rows belong to the data,
        // and the rows with 1, null and {} test other JSON types. An unsuitable environment does
        // not make the whole record fail.
        var level = Read("""{"mechanics":[1],"mechanic_contents":{"MergeMechanic":{"environment_type":""" + value + ""","ring_data":[]}}}""");
        Assert.Equal(expected, level.MergeContent!.EnvironmentType);
    }

    [Fact]
    public void Missing_members_keep_their_defaults()
    {
        // An empty content object still creates a MergeMechanicContent. A missing move count
        // becomes int.MaxValue, which stands for unlimited moves, and missing lists inside the
        // content stay null, unlike the level's own lists, which are empty.
        var level = Read("""{"mechanic_contents":{"MergeMechanic":{}}}""");
        Assert.Equal(-1, level.Level);
        Assert.Empty(level.IncludedMechanics);
        var merge = level.MergeContent!;
        Assert.Equal(int.MaxValue, merge.NumberOfMoves);
        Assert.Equal(EnvironmentType.ClearSky, merge.EnvironmentType);
        Assert.Null(merge.RingData);
        Assert.Null(merge.ClosedFingers);
        Assert.False(merge.IsValid()); // no rings: cannot be laid out

        // An explicit null must act like a missing key, so callers can go through both lists
        // without a null check.
        var nulls = Read("""{"mechanics":null,"mechanic_contents":null}""");
        Assert.Empty(nulls.IncludedMechanics);
        Assert.Empty(nulls.MechanicContents);
    }

    [Theory]
    [InlineData(new[] { 1 }, true, "")]
    [InlineData(new int[0], true, "")]
    [InlineData(new[] { 0 }, false, "mechanic none")]
    [InlineData(new[] { 1, 1 }, false, "duplicate mechanic")]
    [InlineData(new[] { 1, 100, 1 }, false, "duplicate mechanic")]
    [InlineData(new[] { 1, 1, 0 }, false, "mechanic none")]
    public void IsValid_refuses_none_first_then_duplicates(int[] mechanics, bool valid, string expectedError)
    {
        // The "none" check covers the whole list before duplicates count: { 1, 1, 0 } reports none
        // although the pair comes first. In { 1, 100, 1 } the complaint is about the repeated 1,
        // not about 100. An empty list is valid, and success leaves the error as an empty string.
        var level = new LevelContentData { IncludedMechanics = mechanics.Select(m => (MechanicType)m).ToList() };
        Assert.Equal(valid, level.IsValid(out var error));
        Assert.Equal(expectedError, error);
    }

    [Fact]
    public void Serialize_writes_one_content_per_type_and_an_empty_map_without_contents()
    {
        Assert.Equal("""{"level":-1,"mechanics":[],"mechanic_contents":{}}""", new LevelContentData().ToJson());

        // The braces add to the list the constructor made instead of assigning a new one, so this
        // relies on IncludedMechanics not being null by default.
        var level = new LevelContentData { Level = 1, IncludedMechanics = { MechanicType.MergeMechanic } };
        level.MechanicContents.Add(new MergeMechanicContent { NumberOfMoves = 1, RingData = new() });
        // Contents are written under a key for their mechanic, so two of the same type share one
        // key. The later one wins, which is why 2 moves come back.
        level.MechanicContents.Add(new MergeMechanicContent { NumberOfMoves = 2, RingData = new() });
        var back = Read(level.ToJson());
        Assert.Equal(2, Assert.IsType<MergeMechanicContent>(Assert.Single(back.MechanicContents)).NumberOfMoves);
    }

    [Fact]
    public void Skipping_defaults_leaves_out_unlimited_moves_and_nulls_but_keeps_a_real_zero()
    {
        var level = new LevelContentData { Level = 4, IncludedMechanics = { MechanicType.MergeMechanic } };
        // Each member of this ring equals its default, so it shrinks to {}. The empty object must
        // stay in the array, otherwise the number of rings would change.
        level.MechanicContents.Add(new MergeMechanicContent { RingData = new() { new RingData(0, 0, FingerType.Index0) } });
        Assert.Equal(
            """{"level":4,"mechanics":[1],"mechanic_contents":{"MergeMechanic":{"ring_data":[{}]}}}""",
            level.ToJson(skipDefaults: true));

        // Zero is the default for many numbers but not for this one. If it were left out, reading
        // would restore int.MaxValue and turn no moves into unlimited moves.
        level.MergeContent!.NumberOfMoves = 0;
        var back = Read(level.ToJson(skipDefaults: true));
        Assert.Equal(0, back.MergeContent!.NumberOfMoves);
        Assert.Equal(4, back.Level);
    }

    [Fact]
    public void A_level_list_reads_in_text_order_and_sorts_stably_with_unnumbered_records_first()
    {
        // The third record has no level and reads as −1, so it sorts to the front. Two records
        // share level 1 and differ in their mechanics, which makes their relative order visible
        // after sorting.
        const string list = """[{"level":2},{"level":1,"mechanics":[1]},{"mechanics":[]},{"level":1}]""";
        Assert.True(LevelContentData.TryReadList(list, out var levels, out var error), error);
        Assert.Equal(new[] { 2, 1, -1, 1 }, levels.Select(l => l.Level));

        // Sorts the given list in place. List.Sort does not promise to keep equal elements in
        // order, so replacing the sort with it could break the two checks below.
        LevelContentData.SortByLevel(levels);
        Assert.Equal(new[] { -1, 1, 1, 2 }, levels.Select(l => l.Level));
        Assert.Single(levels[1].IncludedMechanics); // equal levels keep their list order
        Assert.Empty(levels[2].IncludedMechanics);
    }

    [Fact]
    public void A_written_level_list_reads_back_the_same()
    {
        var levels = new List<LevelContentData> { Read(FullRecord), new() { Level = 7 } };
        // Both forms must restore the same levels, because what skipDefaults leaves out is filled
        // in again on reading. Comparing the full ToJson text covers the written members without
        // needing equality on the class.
        foreach (var skipDefaults in new[] { false, true })
        {
            var text = LevelContentData.WriteList(levels, indented: true, skipDefaults);
            Assert.Contains("\n", text);
            Assert.True(LevelContentData.TryReadList(text, out var back, out var error), error);
            Assert.Equal(levels.Select(l => l.ToJson()), back.Select(l => l.ToJson()));
        }
    }

    [Theory]
    [InlineData(null, "level list is empty")]
    [InlineData("   ", "level list is empty")]
    [InlineData("[{\"level\":1}", "level list is not valid JSON")]
    [InlineData("not json", "level list is not valid JSON")]
    [InlineData("[] []", "level list is not valid JSON")]
    [InlineData("null", "level list is not a JSON array")]
    [InlineData("{\"level\":1}", "level list is not a JSON array")]
    [InlineData("[{\"level\":1}, 5]", "level record 1 is not a JSON object")]
    [InlineData("[null]", "level record 0 is not a JSON object")]
    [InlineData("[{\"level\":\"three\"}]", "level record 0 could not be read")]
    [InlineData("[{\"mechanics\":[\"Teleport\"]}]", "level record 0 could not be read")]
    [InlineData("[{\"mechanic_contents\":{\"MergeMechanic\":{\"ring_data\":5}}}]", "level record 0 could not be read")]
    public void Bad_level_lists_give_a_clear_error_instead_of_throwing(string? text, string expectedStart)
    {
        // Parsing is checked first, then the array shape, then the records, whose index in the
        // message counts from 0. A good first record does not survive a bad second one: the list
        // comes back empty. An unknown mechanic name fails the record, unlike an unknown
        // environment name. Only the start of the message is fixed.
        Assert.False(LevelContentData.TryReadList(text, out var levels, out var error));
        Assert.StartsWith(expectedStart, error);
        Assert.Empty(levels);
    }

    [Fact]
    public void A_content_value_that_is_not_an_object_is_skipped_like_an_unknown_mechanic()
    {
        // The number 7 stands where an object belongs, so that entry is dropped and the level is
        // still read. This differs from a wrong type inside a content object, such as ring_data
        // set to 5 above, which makes the record unreadable.
        var level = Read("""{"level":1,"mechanic_contents":{"MergeMechanic":7,"Fake":{}}}""");
        Assert.Empty(level.MechanicContents);
        Assert.Equal(1, level.Level);
    }
}
