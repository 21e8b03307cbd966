/*
 * Pins down which level records are accepted for play and what reason is given for the others.
 * Small helpers assemble JSON text, LevelContentData.TryRead turns it into a record, and
 * LevelRecordCheck.IsPlayable then judges that record. Refused records sit in one table of JSON
 * and expected reason, while accepted ones probe the limits from the inside.
 */
using Game.Level;

namespace Ringlet.Puzzle.Tests.Level;

public class LevelRecordCheckTests
{
    /// <summary>
    /// Both arguments are spliced in as raw JSON, so they must be valid fragments. The defaults are
    /// accepted values, which lets a row spoil one part and leave the rest sound.
    /// </summary>
    private static string Record(string mechanics = "[1]", string merge = """{"number_of_moves":5,"ring_data":[{"RingLevel":0},{"RingLevel":0,"FingerType":1}]}""") =>
        "{\"level\":3,\"mechanics\":" + mechanics + ",\"mechanic_contents\":{\"MergeMechanic\":" + merge + "}}";

    /// <summary>
    /// Deals rings round the four fingers while levels cycle through 0 to 11: ring 13 gets level 1
    /// and finger 1. Text in extra lands inside each ring object, so it must bring its own leading
    /// comma.
    /// </summary>
    private static string Rings(int count, string extra = "") =>
        """{"ring_data":[""" + string.Join(",", Enumerable.Range(0, count).Select(i => "{\"RingLevel\":" + (i % 12) + ",\"FingerType\":" + (i % 4) + extra + "}")) + "]}";

    /// <summary>
    /// Each reason is only a fragment of the message. Mechanic 99 is reported by number but 100 by
    /// the name Fake, so having a name does not make a mechanic playable.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { Record("[]"), "does not list the merge mechanic" },
        { Record("[0]"), "mechanic none" },
        { Record("[1,1]"), "duplicate mechanic" },
        { Record("[1,99]"), "the unknown mechanic 99" },
        { Record("[100]"), "the unknown mechanic Fake" },
        { "{\"level\":3,\"mechanics\":[1]}", "no \"MergeMechanic\" content" },
        { Record(merge: "{}"), "no rings" },
        { Record(merge: """{"ring_data":[]}"""), "it has no rings" },
        { Record(merge: """{"ring_data":[null]}"""), "Ring record 0 is empty" },
        { Record(merge: """{"ring_data":[{"FingerType":7}]}"""), "names finger 7" },
        { Record(merge: """{"ring_data":[{"FingerType":-1}]}"""), "names finger -1" },
        { Record(merge: """{"ring_data":[{"RingLevel":12}]}"""), "outside the ring levels 0 to 11" },
        { Record(merge: """{"ring_data":[{"RingLevel":-1}]}"""), "outside the ring levels 0 to 11" },
        { Record(merge: """{"ring_data":[{"RingSpeciality":5}]}"""), "unknown ring kind 5" },
        { Record(merge: """{"ring_data":[{}],"closed_fingers":[4]}"""), "no finger 4 to close" },
        { Record(merge: Rings(7).Replace("\"FingerType\":1", "\"FingerType\":0").Replace("\"FingerType\":2", "\"FingerType\":0").Replace("\"FingerType\":3", "\"FingerType\":0")), "Index0 holds 7 rings" },
        { Record(merge: Rings(10_000)), "holds 2500 rings" },
        { Record(merge: """{"number_of_moves":0,"ring_data":[{}]}"""), "move budget 0 is outside 1 to 999" },
        { Record(merge: """{"number_of_moves":-5,"ring_data":[{}]}"""), "move budget -5" },
        { Record(merge: """{"number_of_moves":1000,"ring_data":[{}]}"""), "move budget 1000" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_record_the_game_cannot_play_is_refused_with_its_reason(string json, string reason)
    {
        // Reading must succeed first, so that the refusal comes from the check and not from the
        // parser.
        Assert.True(LevelContentData.TryRead(json, out var record, out var error), error);
        Assert.False(LevelRecordCheck.IsPlayable(record, out var problem));
        Assert.Contains(reason, problem);
        Assert.DoesNotContain("\n", problem);
    }

    [Theory]
    [InlineData("""{"ring_data":[{}]}""")] // unlimited moves, one ring
    [InlineData("""{"number_of_moves":1,"ring_data":[{}]}""")]
    [InlineData("""{"number_of_moves":999,"ring_data":[{"RingLevel":11,"RingSpeciality":1}],"closed_fingers":[0,1,2,3]}""")]
    public void Records_at_the_edges_of_the_bounds_are_playable(string merge)
    {
        Assert.True(LevelContentData.TryRead(Record(merge: merge), out var record, out _));
        Assert.True(LevelRecordCheck.IsPlayable(record, out var problem), problem);
    }

    /// <summary>
    /// Twenty-four rings put six on each finger; the table above shows seven on one finger being
    /// refused. Finger 0 receives levels 0, 4, 8, 0, 4, 8, so no neighbours match.
    /// </summary>
    [Fact]
    public void A_full_hand_of_twenty_four_rings_is_playable()
    {
        Assert.True(LevelContentData.TryRead(Record(merge: Rings(24)), out var record, out _));
        Assert.True(LevelRecordCheck.IsPlayable(record, out var problem), problem);
    }
}
