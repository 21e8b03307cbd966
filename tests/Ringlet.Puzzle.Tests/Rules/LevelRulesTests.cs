using Game.Ring;

namespace Ringlet.Puzzle.Tests.Rules;

public class LevelRulesTests
{
    [Theory]
    [InlineData("0 0 1 2", "3")]
    [InlineData("1 1 3", "2 3")]
    [InlineData("0 0 0", "0 1")]
    [InlineData("3 0 1 0 2", "4")]   // order of the records does not matter
    [InlineData("11 11", "11 11")]   // the highest level is never paired
    [InlineData("10 10 11", "11 11")]
    [InlineData("", "")]
    public void The_target_is_what_remains_when_every_possible_pair_has_merged(string levels, string target)
    {
        var input = levels.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

        Assert.Equal(target, string.Join(" ", StackRules.ComputeTarget(input)));
    }

    [Theory]
    [InlineData("2 2", "3 | | |", true)]
    [InlineData("2 2", "*3 | | |", false)]         // an iced ring is never a finished one
    [InlineData("1 1 3", "3 | 2 | |", true)]        // any fingers, any order
    [InlineData("1 1 3", "2 | 2 | |", false)]       // right count, wrong levels
    [InlineData("1 1 3", "3 | 2 0 | |", false)]
    [InlineData("1 1 3", " | | |", false)]
    public void Success_needs_exactly_the_target_and_no_ice(string layoutLevels, string hand, bool won)
    {
        var levels = layoutLevels.Split(' ').Select(int.Parse).ToArray();
        var rules = new LevelRules(levels, hasIce: false);

        Assert.Equal(won, rules.IsSuccess(HandState.Parse(hand)));
    }

    [Theory]
    [InlineData("*2 | 1 | 4 |", true)]
    [InlineData("*2 1 | 1 | |", false)]   // two reachable 1s: a merge is still possible
    [InlineData("2 | 1 | |", false)]      // no ice at all
    [InlineData("1 *2 1 | | |", true)]    // the 1 under the ice is not reachable
    [InlineData("1 1 *2 | 3 | |", true)]  // the game calls this locked though a landing on the left finger would fuse its 1s
    [InlineData("#1 | 1 | *3 |", false)]  // closed fingers take part in the walk
    [InlineData("#*1 | 0 | |", true)]
    public void Ice_lock_means_ice_somewhere_and_no_reachable_level_twice(string hand, bool locked)
    {
        Assert.Equal(locked, StackRules.IsIceLocked(HandState.Parse(hand)));
    }

    [Theory]
    [InlineData("*2 | 1 | 4 |", "", true)]
    [InlineData("*2 | 1 | 4 |", "4", false)]   // a ring in the air pairs with one on a finger
    [InlineData("*2 | 1 | |", "3 3", false)]   // ...or with another in the air
    [InlineData("*2 | 1 | |", "2", true)]      // the iced 2 is not reachable
    [InlineData("2 | 1 | |", "", false)]       // no ice: never locked, whatever flies
    public void Rings_in_flight_are_reachable_in_the_ice_lock_test(string hand, string inFlight, bool locked)
    {
        var flying = inFlight.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

        Assert.Equal(locked, StackRules.IsIceLocked(HandState.Parse(hand), flying));
    }
}
