/*
 * Checks how the puzzle decides that a level is won or locked by ice, and how it treats a layout
 * it cannot fully hold. Each test lays out text stacks on a PuzzleFixture, plays a few moves and
 * steps the clock up to and past the moment a verdict is due, listening to OnComplete and OnFailed
 * on the merge mechanic. Most of the timed tests use frames of 0.05 s, so waits are whole numbers
 * of frames. A pair of equal rings fuses into one ring of the next level, which is the arithmetic
 * behind the expected targets.
 */
using Game.Level;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Puzzle;

public class RefereeTests
{
    /// <summary>
    /// The target comes from fusing pairs across the whole hand, whatever finger they are on. In
    /// the first case 0+0 gives 1, 1+1 gives 2 and 2+2 gives 3, so a single 3 remains. The two 11s
    /// stay a pair because 11 is the highest level.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0 0", "1", "2", "" }, new[] { 3 })]
    [InlineData(new[] { "1", "1", "3", "" }, new[] { 2, 3 })]
    [InlineData(new[] { "11", "11", "", "" }, new[] { 11, 11 })]
    public void The_target_is_what_remains_when_every_pair_has_fused(string[] stacks, int[] target)
    {
        var p = new PuzzleFixture();
        p.Layout(20, stacks);
        Assert.Equal(target, p.Rings.RingLevels);
        Assert.False(GameConstants.IsLevelCompleted);
    }

    [Fact]
    public void A_level_is_won_once_its_target_is_reached_and_celebrated_before_the_mechanic_hears_of_it()
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        var completed = 0;
        p.Merge.OnComplete += () => completed++;
        p.Layout(20, "1", "1", "3", "");
        // The two 1s become a 2, which together with the 3 is the target {2, 3}. The win flag and
        // the inactive fingers are there at once, but OnComplete is held back: silent after 0.6 s,
        // raised exactly once by 2.3 s.
        p.Move(1, 0);
        Assert.True(GameConstants.IsLevelCompleted);
        Assert.All(p.Fingers, f => Assert.False(f.isActive));
        p.Host.StepSeconds(0.6);
        Assert.Equal(0, completed);
        p.Host.StepSeconds(1.7);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Ice_lock_is_declared_a_second_after_a_merge_pass_when_no_reachable_pair_is_left()
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        var failures = new List<string>();
        p.Merge.OnFailed += failures.Add;
        p.Layout(20, "*0 4 2", "1", "1", "5");
        p.Move(2, 1); // 1+1 fuse into 2; reachable 2, 4, 2, 5 — a pair is left
        p.Host.StepSeconds(1.2);
        Assert.Empty(failures);
        p.Move(1, 0); // 2+2 fuse into 3, not right above the ice: reachable 3, 4, 5
        p.Host.StepSeconds(0.9);
        Assert.Empty(failures);
        p.Host.StepSeconds(0.3);
        Assert.Equal(new[] { "ice_lock" }, failures);
        Assert.False(GameConstants.IsInputActive);
    }

    /// <summary>
    /// The same move locks the board in both cases. With a budget of 1 it was also the last move,
    /// so no ice lock is reported; with a budget of 2 one move is left and the lock counts.
    /// </summary>
    [Theory]
    [InlineData(1, new string[0])]
    [InlineData(2, new[] { "ice_lock" })]
    public void No_ice_lock_when_the_moves_are_used_up(int budget, string[] expected)
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        var failures = new List<string>();
        p.Merge.OnFailed += failures.Add;
        // 1+1 fuse into 2 on a finger without ice, so the ice stays: reachable 4, 2, 5 — locked.
        p.Layout(budget, "*0 4", "1", "1", "5");
        p.Move(2, 1);
        Assert.Equal("*0 4", p.Stack(0));
        p.Host.StepSeconds(1.5);
        Assert.Equal(expected, failures);
    }

    [Fact]
    public void Rings_in_flight_count_as_reachable_in_the_ice_lock_test()
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        var failures = new List<string>();
        p.Merge.OnFailed += failures.Add;
        p.Layout(20, "*0 4", "1", "1", "4");
        p.Move(2, 1); // 1+1 fuse into 2 away from the ice: reachable 4, 2, 4 — the test runs a second later
        p.Host.StepSeconds(0.6);
        // These two taps take 0.1 s, so the ring takes off about 0.7 s after the merge. The checks
        // at about 0.9 s and 1.1 s fall on either side of the test, with the ring airborne at
        // both.
        p.Tap(3);
        p.Tap(2); // the 4 leaves its finger: on the fingers only 4 and 2 are left, and the other 4 is in the air
        p.Host.StepSeconds(0.2);
        Assert.Single(RingManager.MovingRings);
        Assert.Empty(failures);
        p.Host.StepSeconds(0.2); // the test has run with the ring still in flight
        Assert.Single(RingManager.MovingRings);
        p.Settle();
        Assert.Equal("4", p.Stack(2));
        Assert.Empty(failures);
    }

    [Fact]
    public void A_layout_the_rules_cannot_hold_is_played_as_far_as_they_allow_and_said_so()
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        var rings = PuzzleFixture.ToRecords(["0 0 0 0 0 0 3", "1", "", "2"]);
        rings.Add(new RingData(5, 0, (FingerType)7));                       // a finger the hand does not have
        rings.Add(new RingData(1, 1, FingerType.Middle1, (RingSpeciality)9)); // a kind nobody knows
        p.Gameplay.Initialize(new MergeMechanicContent { NumberOfMoves = 20, RingData = rings, ClosedFingers = [] });
        p.States.TapToStartTapped();
        p.Host.Step();

        Assert.Equal("0 0 0 0 0 0", p.Stack(0));
        Assert.Equal("1 1", p.Stack(1));
        // Six 0s make three 1s; with the two 1s on the next finger that is five, giving two 2s and
        // a spare 1; with the lone 2 that is three, giving a 3 and a spare 2. Had the surplus 3 or
        // the ring for finger 7 been counted, the target would differ.
        Assert.Equal(new[] { 1, 2, 3 }, p.Rings.RingLevels); // the target of the rings on the hand
        Assert.True(p.Host.LogTail.Contains("Index0 is given 7 rings and holds 6"));
        Assert.True(p.Host.LogTail.Contains("the hand has no such finger"));
        Assert.True(p.Host.LogTail.Contains("the ring kind 9 is unknown"));
        Assert.False(p.Fingers[0].Stack.CanLand);
    }

    [Fact]
    public void Breaking_all_ice_happens_only_when_the_ice_locks_the_board()
    {
        // Above the ice lie 2 and 3, which cannot pair, so the ice breaks. In the second hand the
        // reachable rings are 2 and 2, a pair is still to be had, and the call leaves the ice
        // alone.
        var p = new PuzzleFixture();
        p.Layout(20, "*0 2", "3", "", "");
        p.Rings.BrokeAllIces();
        Assert.Equal("0 2", p.Stack(0));

        var q = new PuzzleFixture();
        q.Layout(20, "*0 2", "2", "", "");
        q.Rings.BrokeAllIces();
        Assert.Equal("*0 2", q.Stack(0));
    }
}
