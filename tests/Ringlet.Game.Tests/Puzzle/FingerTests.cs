/*
 * Plays moves on a four-finger hand through `PuzzleFixture` and checks stacks, move counts, merge
 * announcements and ring positions. Stacks are written from the base of the finger to its tip,
 * with "*" marking an iced ring, and the first argument of `Layout` is the move budget. A move is
 * two taps, one to lift and one to send; the landing and its fusions need host time, so tests
 * either settle the board or step the clock to look in between. Input and merge state is static in
 * `GameConstants` and `RingManager`, shared by all fixtures.
 */
using System.Numerics;
using Game.Managers;
using Game.Ring;
using Helpers.Haptics;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Puzzle;

using Ring = global::Game.Ring.Ring;

public class FingerTests
{
    /// <summary>
    /// The landing 1 meets the 1 on top and they become 2, which meets the 2 below and becomes 3.
    /// Two fusions still count as one used move and one merge announcement.
    /// </summary>
    [Fact]
    public void A_cascade_fuses_2_1_1_into_3_with_one_merge_announcement()
    {
        var p = new PuzzleFixture();
        p.Layout(20, "2 1", "1", "", "5");
        p.Move(1, 0);
        Assert.Equal("3", p.Stack(0));
        Assert.Equal("", p.Stack(1));
        Assert.Single(p.Merged);
        Assert.Equal(1, p.Moves);
        Assert.Equal(1, p.Gameplay.LevelData!.UsedMoves);
    }

    /// <summary>
    /// The fusion 1 + 1 = 2 frees the iced 2 beneath it, so the new 2 can fuse with it into 3, and
    /// that with the bottom 3 into 4. Without the ice breaking mid-walk the stack would stop at "3
    /// 2 2".
    /// </summary>
    [Fact]
    public void A_fusion_breaks_the_ice_below_and_the_walk_carries_on_through_it()
    {
        var p = new PuzzleFixture();
        p.Layout(20, "3 *2 1", "1", "", "7");
        p.Move(1, 0);
        Assert.Equal("4", p.Stack(0));
        Assert.Single(p.Merged);
    }

    [Fact]
    public void Iced_rings_never_merge_or_lift_and_a_landing_on_another_level_merges_nothing()
    {
        var p = new PuzzleFixture();
        p.Layout(20, "*1", "1", "3", "");
        // The levels are equal, but the lower ring is iced, so the arriving 1 just lies on top and
        // nothing is announced.
        p.Move(1, 0);
        Assert.Equal("*1 1", p.Stack(0));
        Assert.Empty(p.Merged);
        p.Tap(0); // top is plain now: lifts
        p.Tap(3);
        p.Settle();
        Assert.Equal("*1", p.Stack(0));
        p.Tap(0); // iced top: nothing lifts
        Assert.False(p.Rings.isRingSelected);
    }

    /// <summary>
    /// In the third case "0 0 1" is freed: the top pair differs, yet the lower zeros fuse into 1,
    /// which then fuses with the 1 above into 2. The search for equal neighbours therefore has to
    /// cover the whole finger, not just its tip.
    /// </summary>
    [Theory]
    [InlineData(false, "1 *1", "2", "2", false)]      // the fail view's offer
    [InlineData(true, "1 *1", "2", "2", false)]       // bought moves, on a hand the ice locks
    [InlineData(false, "*0 *0 *1", "5", "2", true)]   // a cascade that wins the level
    [InlineData(false, "*2 1", "5", "2 1", false)]    // freed, but nothing equal lies on each other
    public void Breaking_the_ice_outside_a_move_fuses_what_it_frees_and_uses_no_move(bool byBoughtMoves, string iced, string other,
        string after, bool won)
    {
        var p = new PuzzleFixture();
        p.Layout(20, iced, other, "", "");
        if (byBoughtMoves)
        {
            p.Gameplay.BuyNumberOfMoveCount(5);
            p.Settle();
        }
        else
        {
            p.BreakIce();
        }

        Assert.Equal(after, p.Stack(0));
        Assert.Equal(0, p.Moves);
        Assert.Equal(0, p.Gameplay.LevelData!.UsedMoves);
        // A merge is expected exactly when the result differs from the starting stack with its
        // stars removed: "1 *1" becomes "1 1", not "2", so one is due; "*2 1" becomes "2 1", so
        // none is.
        Assert.Equal(after != iced.Replace("*", ""), p.Merged.Count > 0);
        Assert.Equal(won, GameConstants.IsLevelCompleted);
        Assert.Equal(!won, p.Fingers[0].isActive);
    }

    [Fact]
    public void The_freed_rings_fuse_once_the_ice_has_shaken_off_and_the_board_is_busy_until_then()
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        p.Layout(20, "1 *1", "5", "", "");
        GameConstants.IsInputActive = true;
        p.Rings.BrokeIce();
        Assert.Equal(1, GameConstants.InMergeSequence);
        Assert.False(p.Fingers[0].isActive);
        // Seven frames of 0.05 seconds: by now the ice is gone, but the two rings have not fused
        // yet. The merge counter was already raised in the call above, which keeps the board busy
        // across this gap.
        p.Host.StepSeconds(0.35f);
        Assert.Equal("1 1", p.Stack(0));
        p.Settle();
        Assert.Equal("2", p.Stack(0));
        Assert.Equal(0, GameConstants.InMergeSequence);
        Assert.False(GameConstants.IsInMergeSequence);
    }

    /// <summary>
    /// Level 11 is the top of the scale, so 11 + 11 stays 11 and the finger ends with one ring
    /// instead of a level 12.
    /// </summary>
    [Fact]
    public void Two_rings_of_the_highest_level_fuse_into_another_of_that_level()
    {
        var p = new PuzzleFixture();
        p.Layout(20, "11", "11", "0", "");
        p.Move(1, 0);
        Assert.Equal("11", p.Stack(0));
    }

    [Fact]
    public void A_full_finger_refuses_a_ring_with_a_warning_and_the_ring_stays_lifted()
    {
        var p = new PuzzleFixture();
        p.Layout(20, "0 1 2 3 4 5", "7", "", "");
        // Empties the haptics recorded so far, so the count below covers these two taps alone.
        p.Haptics.Clear();
        p.Tap(1);
        p.Tap(0);
        Assert.True(p.Rings.isRingSelected);
        Assert.Equal(1, p.Haptics.Count(HapticTypes.Warning));
        // A lifted ring still belongs to its finger's stack until it is sent, hence the 7 is still
        // listed here.
        Assert.Equal("7", p.Stack(1));
        Assert.Equal(0, GameConstants.InMergeSequence);
    }

    [Fact]
    public void Tapping_the_own_finger_puts_the_ring_back_with_a_hop_and_uses_no_move()
    {
        var p = new PuzzleFixture();
        p.Layout(20, "1", "2", "", "");
        p.Tap(0);
        p.Tap(0);
        p.Host.StepSeconds(1);
        Assert.False(p.Rings.isRingSelected);
        Assert.Equal(0, p.Moves);
        Assert.Equal("1", p.Stack(0));
    }

    // How the lift ends: put back on its own finger (a hop), put down for want of moves, or by the referee (the
    // moves ran out, or the ice locked the hand).
    [Theory]
    [InlineData("own finger", 20)]
    [InlineData("no moves", 0)]
    [InlineData("referee", 20)]
    public void A_lifted_ring_hovers_glowing_above_its_finger_tip_until_it_goes_back_exactly_to_its_place(string how, int budget)
    {
        var p = new PuzzleFixture(frameTime: 1f / 30f);
        p.Layout(budget, "3 1", "2", "", "");
        var ring = p.Fingers[0].TopRing!;
        // Position and material are taken before the lift, because the end of the test demands
        // exactly these back, without any drift.
        var place = ring.Transform.LocalPosition;
        var normal = ring.GameObject.GetComponentInChildren<Renderer>()!.SharedMaterial;

        p.Tap(0);
        Assert.True(ring.Transform.LocalPosition.Y > place.Y, "the ring rises in the frame of the tap");
        p.Host.StepSeconds(0.5);
        var hover = ring.Transform.LocalPosition;
        // The top point is 2.4 up this finger and sits 0.5 above the tip: the ring hovers just over the tip.
        Assert.Equal(new Vector3(0f, 2.4f - RingGroupController.HoverBelowTopPoint, 0f), hover);
        Assert.Same(ring.selectedMat, ring.GameObject.GetComponentInChildren<Renderer>()!.SharedMaterial);
        Assert.True(ring.IsLifted);

        // The referee case drops the ring directly, with no tap. The others tap: finger 0 is the
        // ring's own, while finger 1 with a budget of 0 is refused as a move.
        if (how == "referee")
            p.Rings.RingDeselect();
        else
            p.Tap(how == "own finger" ? 0 : 1);
        p.Host.StepSeconds(0.6);

        Assert.Equal(place, ring.Transform.LocalPosition);
        Assert.Same(normal, ring.GameObject.GetComponentInChildren<Renderer>()!.SharedMaterial);
        Assert.False(ring.IsLifted);
        Assert.Equal("3 1", p.Stack(0));
        Assert.Equal(0, p.Moves);
    }

    [Fact]
    public void A_sent_ring_flies_from_where_it_hovers_and_lands_in_its_place_on_the_other_finger()
    {
        var p = new PuzzleFixture(frameTime: 1f / 60f);
        p.Layout(20, "3 1", "2", "", "");
        var ring = p.Fingers[0].TopRing!;
        p.Tap(0);
        p.Host.StepSeconds(0.5);
        var hover = ring.Transform.Position;
        // This is the ring's old resting place on its own finger, second from the base, in world
        // space. Being more than 1.5 away from it right after the tap rules out a flight that
        // restarts from the stack.
        var slot = p.Fingers[0].Transform.TransformPoint(new Vector3(0f, 0.25f, 0f));

        p.Tap(1);
        Assert.True(Vector3.Distance(ring.Transform.Position, hover) < 0.1f, "the flight starts where the ring hovers");
        Assert.True(Vector3.Distance(ring.Transform.Position, slot) > 1.5f);
        p.Settle();
        Assert.Equal("2 1", p.Stack(1));
        Assert.Equal(new Vector3(0f, 0.25f, 0f), ring.Transform.LocalPosition);
        Assert.False(ring.IsLifted);
    }

    [Fact]
    public void With_no_moves_left_a_tap_elsewhere_puts_the_ring_down_without_moving()
    {
        var p = new PuzzleFixture();
        // Equal rings are used so that a move let through by mistake would show up as a fused 2.
        p.Layout(0, "1", "1", "", "");
        Assert.False(p.Gameplay.IsMovable());
        p.Tap(0);
        p.Tap(1);
        p.Host.StepSeconds(1);
        Assert.Equal("1", p.Stack(0));
        Assert.Equal("1", p.Stack(1));
        Assert.False(p.Rings.isRingSelected);
    }

    [Fact]
    public void Taps_are_ignored_while_input_is_off_on_closed_fingers_and_on_a_destination_in_flight()
    {
        var p = new PuzzleFixture();
        // Closes finger 3, so the tap on it below must raise no selection event.
        p.Layout(20, new[] { FingerType.Pinky3 }, "1", "2", "", "");
        var selected = 0;
        p.Rings.OnFingerSelected += _ => selected++;
        GameConstants.IsInputActive = false;
        p.Tap(0);
        GameConstants.IsInputActive = true;
        p.Tap(3);
        Assert.Equal(0, selected);

        p.Tap(0);
        p.Tap(2); // flight to finger 2 begins; it takes no taps until the move is over
        p.Tap(2);
        Assert.Equal(2, selected);
        p.Settle();
        p.Tap(2);
        Assert.Equal(3, selected);
    }

    /// <summary>
    /// The expected flex falls by 18 per ring from 100: one ring gives 82, five give 10. Six would
    /// give -8, so the value is held at 0 from there on.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 82f)]
    [InlineData(5, 10f)]
    [InlineData(6, 0f)]
    [InlineData(9, 0f)]
    public void The_finger_flex_depends_on_the_rings_already_there(int rings, float target) =>
        Assert.Equal(target, RingGroupController.FlexTarget(rings));

    [Fact]
    public void The_move_takes_six_tenths_of_a_second_to_land()
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        p.Layout(20, "1", "3", "", "");
        p.Tap(0);
        p.Tap(1);
        Assert.Single(RingManager.MovingRings);
        p.Host.StepSeconds(0.5);
        // The ring is still in flight at 0.5 seconds and joins the destination stack on landing;
        // the next 0.15 seconds carry the clock past 0.6.
        Assert.Equal("3", p.Stack(1));
        p.Host.StepSeconds(0.15);
        Assert.Equal("3 1", p.Stack(1));
        Assert.Empty(RingManager.MovingRings);
    }
}
