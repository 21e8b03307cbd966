using Game.Ring;

namespace Ringlet.Puzzle.Tests.Rules;

public class HandStateTests
{
    [Theory]
    [InlineData("1 | | |", 1, 0)]            // empty source
    [InlineData("*1 | | |", 0, 1)]           // iced top
    [InlineData("1 | | |", 0, 0)]            // the ring's own finger: put back, no move
    [InlineData("1 | 0 1 2 3 4 5 | |", 0, 1)] // full destination
    [InlineData("#1 | | |", 0, 1)]           // closed source
    [InlineData("1 | #| |", 0, 1)]           // closed destination
    [InlineData("1 | | |", 0, 4)]
    public void Moves_that_break_the_tap_rule_change_nothing(string hand, int from, int to)
    {
        var state = HandState.Parse(hand);
        var before = state;

        Assert.Equal(MoveOutcome.Illegal, state.Move(from, to, LevelRules.For(before)));
        Assert.Equal(before, state);
    }

    [Theory]
    [InlineData("1 | 1 | 3 |", 0, 1, MoveOutcome.Won, " | 2 | 3 | ")]          // 1, 1, 3 is won at 2, 3
    [InlineData("2 1 | 1 | |", 1, 0, MoveOutcome.Won, "3 |  |  | ")]
    [InlineData("0 | 1 | 3 |", 0, 3, MoveOutcome.Moved, " | 1 | 3 | 0")]      // already the target, yet no pass ran
    [InlineData("0 | 0 | 2 | 2", 0, 1, MoveOutcome.Merged, " | 1 | 2 | 2")]
    [InlineData("*2 | 0 | 0 | 4", 1, 2, MoveOutcome.IceLocked, "*2 |  | 1 | 4")]
    [InlineData("*2 | 1 | 4 |", 1, 3, MoveOutcome.Moved, "*2 |  | 4 | 1")]     // looks locked, but only passes run the test
    [InlineData("*2 0 | 0 | 4 |", 1, 0, MoveOutcome.Won, "2 1 |  | 4 | ")]     // the fusion frees the 2: 1, 2, 4 is the target
    [InlineData("1 *1 0 | 0 | |", 1, 0, MoveOutcome.Won, "1 2 |  |  | ")]      // the ring the fusion frees fuses in the same walk
    public void A_move_lifts_lands_and_cascades_as_one_step(string hand, int from, int to, MoveOutcome outcome, string after)
    {
        var state = HandState.Parse(hand);
        var rules = LevelRules.For(state);

        Assert.Equal(outcome, state.Move(from, to, rules));
        Assert.Equal(after, state.ToString());
    }

    [Theory]
    [InlineData("1 *1 | 2 | |", MoveOutcome.Merged, "2 | 2 |  | ")]     // fusions stay on their finger
    [InlineData("*0 *0 | 3 | |", MoveOutcome.Won, "1 | 3 |  | ")]
    [InlineData("2 *1 *1 | | |", MoveOutcome.Won, "3 |  |  | ")]       // a cascade, pass after pass
    [InlineData("#1 *1 | 5 | |", MoveOutcome.Won, "#2 | 5 |  | ")]     // a closed finger's rings fuse too
    [InlineData("*2 1 | *0 | *0 |", MoveOutcome.Moved, "2 1 | 0 | 0 | ")] // freed, but nothing equal lies on each other
    [InlineData("1 2 | | |", MoveOutcome.Moved, "1 2 |  |  | ")]
    public void Breaking_all_ice_fuses_the_equal_rings_it_frees_on_each_finger(string hand, MoveOutcome outcome, string after)
    {
        var state = HandState.Parse(hand);
        var rules = LevelRules.For(state);

        Assert.Equal(outcome, state.BreakAllIce(rules));
        Assert.Equal(after, state.ToString());
    }

    [Fact]
    public void Ice_lock_is_watched_only_in_a_level_laid_out_with_ice()
    {
        // Same hand after the move; the second level never had ice, so no lock is declared for it.
        var iced = HandState.Parse("*5 | 0 | 0 | 4");
        var plain = HandState.Parse("5 | 0 | 0 | 4");
        var rulesWithIce = LevelRules.For(iced);
        var rulesWithout = LevelRules.For(plain);
        var withoutIceRules = iced;

        Assert.Equal(MoveOutcome.IceLocked, iced.Move(1, 2, rulesWithIce));
        Assert.Equal(MoveOutcome.Merged, withoutIceRules.Move(1, 2, rulesWithout));
    }

    [Fact]
    public void Open_fingers_share_a_canonical_key_whatever_their_order_and_closed_fingers_keep_their_place()
    {
        var a = HandState.Parse("1 2 | | 3 | *0");
        var b = HandState.Parse("*0 | 3 | 1 2 |");
        var closedA = HandState.Parse("#1 2 | | 3 |");
        var closedB = HandState.Parse("3 | | #1 2 |");

        Assert.Equal(a.CanonicalKey(), b.CanonicalKey());
        Assert.NotEqual(a.Pack(), b.Pack());
        Assert.NotEqual(closedA.CanonicalKey(), closedB.CanonicalKey());
        Assert.Equal(a, HandState.Unpack(a.Pack(), a.ClosedMask));
        Assert.Equal(closedA.CanonicalKey(), HandState.Parse("#1 2 | 3 | |").CanonicalKey());
    }
}
