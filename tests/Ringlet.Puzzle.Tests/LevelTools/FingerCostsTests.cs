using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

/// <summary>
/// The finger-by-finger bound plays each finger with only a few of its landings. Here every stack of a small world
/// is played with every landing there is (each level 0 to the highest), solved exhaustively, and the fewest lifts
/// for each number of landings must come out the same: a landing the bound leaves out never makes a cheaper plan.
/// </summary>
public class FingerCostsTests
{
    private const int MaxLandings = 7;
    private const int NoPlan = 15;

    // (highest ring level, the most iced rings in a stack, the levels the fingers must end with)
    public static TheoryData<int, int, int[]> Worlds => new()
    {
        { 2, 6, [1, 2] },      // every stack of up to six rings, any of them iced
        { 4, 1, [4] },         // higher levels, at most one iced ring
        { 4, 1, [0, 3] },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Fewest_lifts_per_number_of_landings_match_an_exhaustive_search(int maxLevel, int maxIced, int[] targetLevels)
    {
        var target = new int[StackRules.MaxEncodableLevel + 1];
        foreach (var level in targetLevels)
            target[level]++;
        var world = Stacks(maxLevel, maxIced);
        var cleared = Exhaustive(world, maxLevel, stack => stack.IsEmpty);
        var kept = Exhaustive(world, maxLevel, stack => IsKept(stack, target));
        var costs = new FingerCosts();
        costs.Prepare(target, maxLevel);

        var differences = new List<string>();
        for (var i = 0; i < world.Count && differences.Count < 10; i++)
        {
            var fronts = costs.Fronts(world[i]);
            for (var d = 0; d <= MaxLandings; d++)
            {
                var (c, k) = ((int)((fronts >> (4 * d)) & 0xF), (int)((fronts >> (32 + 4 * d)) & 0xF));
                if ((c, k) != (cleared[i, d], kept[i, d]))
                    differences.Add($"{world[i]} with {d} landings: {c} and {k} lifts, exhaustively {cleared[i, d]} and {kept[i, d]}");
            }
        }
        Assert.True(world.Count > 10_000, $"only {world.Count} stacks");
        Assert.Empty(differences);
    }

    [Theory]
    [InlineData("3 2 1 0 *4", 0)]      // one landing fills the finger, and nothing fuses on an iced top
    [InlineData("4 3 2 1 *0 5", 0)]    // full: its top can only be lifted, which leaves the case above
    public void A_finger_whose_ice_can_never_break_makes_the_hand_dead(string finger, int other)
    {
        var hand = HandState.Parse($"{finger} | {other} | |");
        var costs = new FingerCosts();
        costs.Prepare(Counts(LevelRules.For(hand).TargetLevels), StackRules.MaxRingLevel);

        Assert.Equal(MoveBound.Dead, costs.AtLeast(hand));
    }

    private static int[] Counts(IReadOnlyList<int> levels)
    {
        var counts = new int[StackRules.MaxEncodableLevel + 1];
        foreach (var level in levels)
            counts[level]++;
        return counts;
    }

    private static bool IsKept(FingerStack stack, int[] target)
    {
        if (stack.IsEmpty)
            return false;
        var seen = new int[target.Length];
        for (var i = 0; i < stack.Count; i++)
        {
            if (stack.IsIcedAt(i) || ++seen[stack.LevelAt(i)] > target[stack.LevelAt(i)])
                return false;
        }
        return true;
    }

    /// <summary>Every stack of up to six rings of levels 0 to <paramref name="maxLevel"/> with at most so many iced.</summary>
    private static List<FingerStack> Stacks(int maxLevel, int maxIced)
    {
        var all = new List<FingerStack> { new() };
        var frontier = new List<FingerStack> { new() };
        for (var height = 1; height <= StackRules.FingerCapacity; height++)
        {
            var next = new List<FingerStack>();
            foreach (var stack in frontier)
            {
                for (var level = 0; level <= maxLevel; level++)
                {
                    foreach (var iced in new[] { false, true })
                    {
                        if (iced && IcedCount(stack) >= maxIced)
                            continue;
                        var grown = stack;
                        grown.Push(level, iced);
                        next.Add(grown);
                    }
                }
            }
            all.AddRange(next);
            frontier = next;
        }
        return all;
    }

    private static int IcedCount(FingerStack stack)
    {
        var iced = 0;
        for (var i = 0; i < stack.Count; i++)
            iced += stack.IsIcedAt(i) ? 1 : 0;
        return iced;
    }

    /// <summary>
    /// For each stack and each number of landings, the fewest lifts to a goal stack, by relaxing every lift and every
    /// landing of every level until nothing changes. More than seven landings count as seven, as in the bound.
    /// </summary>
    private static int[,] Exhaustive(List<FingerStack> world, int maxLevel, Func<FingerStack, bool> goal)
    {
        var index = new Dictionary<uint, int>(world.Count);
        for (var i = 0; i < world.Count; i++)
            index[world[i].Bits] = i;
        var lifted = new int[world.Count];
        var landed = new int[world.Count, maxLevel + 1];
        for (var i = 0; i < world.Count; i++)
        {
            var stack = world[i];
            lifted[i] = -1;
            if (stack.CanLift)
            {
                var child = stack;
                child.Lift();
                lifted[i] = index[child.Bits];
            }
            for (var level = 0; level <= maxLevel; level++)
            {
                landed[i, level] = -1;
                if (!stack.CanLand)
                    continue;
                var child = stack;
                child.Push(level);
                child.RunMergeWalk(maxLevel);
                landed[i, level] = index[child.Bits];
            }
        }

        var lifts = new int[world.Count, MaxLandings + 1];
        for (var i = 0; i < world.Count; i++)
        {
            for (var d = 0; d <= MaxLandings; d++)
                lifts[i, d] = goal(world[i]) ? 0 : NoPlan;
        }
        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 0; i < world.Count; i++)
            {
                for (var d = 0; d <= MaxLandings; d++)
                {
                    var best = lifts[i, d];
                    if (lifted[i] >= 0 && lifts[lifted[i], d] != NoPlan)
                        best = Math.Min(best, Math.Min(NoPlan - 1, lifts[lifted[i], d] + 1));
                    for (var level = 0; level <= maxLevel && d > 0; level++)
                    {
                        if (landed[i, level] >= 0)
                            best = Math.Min(best, lifts[landed[i, level], d == MaxLandings ? d : d - 1]);
                    }
                    if (best < lifts[i, d])
                    {
                        lifts[i, d] = best;
                        changed = true;
                    }
                }
            }
        }
        return lifts;
    }
}
