using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Puzzle;

public class RefereeTests
{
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

    [Fact]
    public void No_ice_lock_when_the_moves_are_used_up()
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        var failures = new List<string>();
        p.Merge.OnFailed += failures.Add;
        p.Layout(1, "*0 2", "2", "", "5");
        p.Move(1, 0);
        p.Host.StepSeconds(1.5);
        Assert.Empty(failures);
    }

    [Fact]
    public void Rings_in_flight_count_as_reachable_in_the_ice_lock_test()
    {
        var p = new PuzzleFixture(frameTime: 0.05f);
        var failures = new List<string>();
        p.Merge.OnFailed += failures.Add;
        p.Layout(20, "*0 1", "1", "4", "4");
        p.Move(1, 0); // 1+1 fuse into 2 over the ice: reachable 2, 4, 4
        p.Tap(3);
        p.Tap(1); // a 4 is in flight while the check runs: the pair 4, 4 is still there
        p.Host.StepSeconds(1.1);
        Assert.Empty(failures);
    }

    [Fact]
    public void Breaking_all_ice_happens_only_when_the_ice_locks_the_board()
    {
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
