using Game.Ring;

namespace Ringlet.Puzzle.Tests.Rules;

public class FingerStackTests
{
    // Stacks bottom first, "*" marks ice. Each case is the finger's whole merge routine after a landing.
    [Theory]
    [InlineData("2 1 1", "3", 1)]              // the 1s make a 2, which meets the bottom 2 in the same pass
    [InlineData("3 *2 1 1", "4", 1)]           // the fusion frees the 2 below it, which then fuses on
    [InlineData("*2 2", "*2 2", 0)]            // an iced ring never merges, even under an equal plain one
    [InlineData("2 *2", "2 *2", 0)]
    [InlineData("11 11", "11", 1)]             // the highest level fuses into itself
    [InlineData("1 1 3", "3 2", 1)]            // a non-top pair: the product goes on top, the 3 shifts down
    [InlineData("0 0 1 3", "1 3 1", 1)]        // ...and is not compared with what it would meet in place
    [InlineData("1 1 2", "3", 2)]              // the 2 made on top meets the old 2 only in the second pass
    [InlineData("2 2 1 1", "2 3", 1)]          // after a fusion the walk goes on at i - 1, not at the new top
    [InlineData("*0 2 1 1", "0 3", 1)]         // the 2s fuse right on the iced 0 and break its ice
    [InlineData("*0 5 1 1", "*0 5 2", 1)]      // ice two below a fusing pair stays
    [InlineData("4 3", "4 3", 0)]
    [InlineData("5", "5", 0)]
    [InlineData("", "", 0)]
    public void The_merge_walk_follows_the_finger_literally(string before, string after, int mergedPasses)
    {
        var stack = FingerStack.Parse(before);
        Assert.Equal(mergedPasses > 0, stack.HasFusablePair);

        var passes = stack.RunMergeWalk();

        Assert.Equal(after, stack.ToString());
        Assert.Equal(mergedPasses, passes);
    }

    [Theory]
    [InlineData("2 1 1", 2, 2)]   // the level read at the last step: the second ring from the bottom as it stood then
    [InlineData("1 1", 1, 1)]
    [InlineData("4 3", 0, 3)]
    public void A_pass_reports_its_fusions_and_the_level_read_last(string before, int fusions, int remembered)
    {
        var stack = FingerStack.Parse(before);

        Assert.Equal(fusions, stack.MergePass(StackRules.MaxRingLevel, out var level));
        Assert.Equal(remembered, level);
    }

    // One fusion as the live finger asks for it: does the pair at the position fuse, and what does it make.
    [Theory]
    [InlineData("2 1 1", 2, "2 2", 2, false)]
    [InlineData("3 *2 1 1", 3, "3 2 2", 2, true)]   // the ring two below the pair loses its ice
    [InlineData("*0 5 1 1", 3, "*0 5 2", 2, false)]
    [InlineData("1 1 3", 1, "3 2", 2, false)]       // a pair below the top: the product still goes on top
    [InlineData("11 11", 1, "11", 11, false)]
    public void A_fusing_pair_leaves_and_its_product_goes_on_top(string before, int position, string after, int level, bool iceBroken)
    {
        var stack = FingerStack.Parse(before);

        Assert.True(stack.FusesAt(position));
        Assert.Equal(new Fusion(level, iceBroken), stack.FuseAt(position, StackRules.MaxRingLevel));
        Assert.Equal(after, stack.ToString());
    }

    [Theory]
    [InlineData("1 1", 0)]     // no ring below
    [InlineData("1 1", 2)]     // no ring there
    [InlineData("1 2", 1)]
    [InlineData("*1 1", 1)]
    [InlineData("1 *1", 1)]
    public void Rings_that_do_not_fuse_are_refused(string rings, int position)
    {
        var stack = FingerStack.Parse(rings);

        Assert.False(stack.FusesAt(position));
        Assert.Throws<InvalidOperationException>(() => stack.FuseAt(position, StackRules.MaxRingLevel));
        Assert.Equal(rings, stack.ToString());
    }

    [Fact]
    public void A_lower_highest_level_clamps_the_product()
    {
        var stack = FingerStack.Parse("3 3");

        stack.RunMergeWalk(maxRingLevel: 3);

        Assert.Equal("3", stack.ToString());
    }

    [Theory]
    [InlineData("", false, true)]
    [InlineData("1 *2", false, true)]
    [InlineData("*2 1", true, true)]
    [InlineData("0 1 2 3 4 5", true, false)]
    [InlineData("0 1 2 3 4", true, true)]
    public void Lifting_needs_a_plain_top_ring_and_landing_needs_room(string rings, bool canLift, bool canLand)
    {
        var stack = FingerStack.Parse(rings);

        Assert.Equal(canLift, stack.CanLift);
        Assert.Equal(canLand, stack.CanLand);
    }

    [Fact]
    public void Push_and_lift_keep_levels_and_ice_and_refuse_what_does_not_fit()
    {
        var stack = new FingerStack();
        stack.Push(0, iced: true);
        stack.Push(14);

        Assert.Equal(2, stack.Count);
        Assert.Equal(14, stack.TopLevel);
        Assert.True(stack.IsIcedAt(0));
        Assert.Equal(14, stack.Lift());
        Assert.Throws<InvalidOperationException>(() => stack.Lift()); // the iced 0 stays
        Assert.Throws<ArgumentOutOfRangeException>(() => stack.Push(15));
        Assert.Throws<ArgumentOutOfRangeException>(() => stack.LevelAt(1));

        var full = FingerStack.Parse("0 0 0 0 0 0");
        Assert.Throws<InvalidOperationException>(() => full.Push(1));
        Assert.Throws<FormatException>(() => FingerStack.Parse("1 x"));
    }
}
