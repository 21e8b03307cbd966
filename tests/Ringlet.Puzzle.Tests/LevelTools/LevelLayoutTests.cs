/*
 * Checks how level content becomes a LevelLayout: where each ring lands, how the move limit and
 * closed fingers carry over, and which content is refused. Layouts are compared through the text
 * of their hand state, where fingers are separated by bars, # marks a closed finger and * an iced
 * ring. Refusals are recognised by a fragment of the message, so rewording those messages can
 * break the tests.
 */
using Game.Level;
using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class LevelLayoutTests
{
    [Fact]
    public void Content_rings_go_to_their_finger_by_order_index_keeping_file_order_for_ties()
    {
        var content = new MergeMechanicContent
        {
            NumberOfMoves = 12,
            ClosedFingers = [FingerType.Ring2],
            RingData =
            [
                new RingData(3, 2, FingerType.Pinky3),
                new RingData(5, 0, FingerType.Pinky3, RingSpeciality.iced),
                new RingData(1, 1, FingerType.Pinky3, handIndex: 7),   // hand index is not consulted
                new RingData(2, 1, FingerType.Pinky3),                 // same order index: after the 1
                new RingData(0, 9, FingerType.Index0),
                new RingData(4, 0, FingerType.Ring2),
            ],
        };

        var layout = LevelLayout.FromContent(content);

        // The order index only ranks rings within a finger: the lone 0 with index 9 still sits at
        // the bottom. A closed finger keeps the ring it was given.
        Assert.Equal("0 |  | #4 | *5 1 2 3", layout.ToHandState().ToString());
        Assert.Equal(12, layout.Budget);
        Assert.True(layout.HasIce);
        Assert.True(layout.IsClosed(FingerType.Ring2));
    }

    [Fact]
    public void Content_without_closed_fingers_or_move_limit_is_open_and_unlimited()
    {
        var layout = LevelLayout.FromContent(new MergeMechanicContent { RingData = [new RingData(1, 0, FingerType.Middle1)] });

        Assert.True(layout.IsUnlimited);
        Assert.False(layout.HasIce);
        Assert.All(Enum.GetValues<FingerType>(), finger => Assert.False(layout.IsClosed(finger)));
    }

    /// <summary>
    /// Each content breaks one rule. The seven rings have different, valid levels, so only their
    /// number is wrong, and the last entry has an empty ring list, not a null one, so that the
    /// closed finger is what gets refused.
    /// </summary>
    public static TheoryData<string, MergeMechanicContent> BrokenContents => new()
    {
        { "ring_data", new MergeMechanicContent() },
        { "does not exist", new MergeMechanicContent { RingData = [new RingData(1, 0, (FingerType)7)] } },
        { "outside the ring levels", new MergeMechanicContent { RingData = [new RingData(12, 0, FingerType.Index0)] } },
        { "outside the ring levels", new MergeMechanicContent { RingData = [new RingData(-1, 0, FingerType.Index0)] } },
        { "unknown ring kind", new MergeMechanicContent { RingData = [new RingData(1, 0, FingerType.Index0, (RingSpeciality)2)] } },
        { "at most 6", new MergeMechanicContent { RingData = Enumerable.Range(0, 7).Select(i => new RingData(i, i, FingerType.Index0)).ToList() } },
        { "to close", new MergeMechanicContent { RingData = [], ClosedFingers = [(FingerType)4] } },
    };

    // Each of these would lay out a level the game can never finish (or cannot lay out at all).
    [Theory]
    [MemberData(nameof(BrokenContents))]
    public void Content_the_game_could_not_play_is_refused_with_a_reason(string reason, MergeMechanicContent content)
    {
        // Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail here.
        var error = Assert.Throws<ArgumentException>(() => LevelLayout.FromContent(content));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_negative_move_limit_allows_no_move()
    {
        // The limit -3 is raised to 0. Two 1s fuse in a single move, so only the budget makes this
        // level unsolvable.
        Assert.Equal(0, LevelLayout.Parse("1 | 1", budget: -3).Budget);
        Assert.Equal(SolveStatus.Unsolvable, new LevelSolver().Solve(LevelLayout.Parse("1 | 1", budget: -3)).Status);
    }
}
