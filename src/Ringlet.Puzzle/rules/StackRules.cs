namespace Game.Ring;

/// <summary>
/// The fixed facts of the puzzle and the whole-hand tests of the ring manager: the target the hand must be
/// reduced to, and the ice-lock test.
/// </summary>
public static class StackRules
{
    /// <summary>Rings a finger holds: thickness 0.25 against a capacity of 1.5, accepted while below it.</summary>
    public const int FingerCapacity = 6;

    /// <summary>Fingers on the hand, indexed by <see cref="FingerType"/>.</summary>
    public const int FingerCount = 4;

    /// <summary>The highest ring template level; two of these fuse into another one.</summary>
    public const int MaxRingLevel = 11;

    /// <summary>The highest level the packed stacks can carry (four bits hold level + 1).</summary>
    public const int MaxEncodableLevel = 14;

    /// <summary>
    /// The multiset of levels left when every possible pair has merged, ascending: for each level from the lowest
    /// up, pairs of it become one ring of the next level. Levels at <paramref name="maxRingLevel"/> or outside the
    /// template range are never paired. 0, 0, 1, 2 gives 3; 1, 1, 3 gives 2, 3.
    /// </summary>
    public static int[] ComputeTarget(ReadOnlySpan<int> ringLevels, int maxRingLevel = MaxRingLevel)
    {
        var levels = new List<int>(ringLevels.Length);
        foreach (var level in ringLevels)
            levels.Add(level);
        levels.Sort();
        for (var level = 0; level < maxRingLevel; level++)
        {
            var count = 0;
            foreach (var value in levels)
            {
                if (value == level)
                    count++;
            }
            var pairs = count / 2;
            if (pairs == 0)
                continue;
            // Of the rings at this level only the odd one out stays; the pairs carry up.
            levels.RemoveAll(value => value == level);
            if (count % 2 == 1)
                levels.Add(level);
            for (var i = 0; i < pairs; i++)
                levels.Add(level + 1);
            levels.Sort();
        }
        return levels.ToArray();
    }

    /// <summary>
    /// The ring manager's ice-lock test: walking every finger from the top down to its first iced ring, the levels
    /// met are the reachable ones; the hand is locked when some ice is present and no reachable level occurs twice.
    /// Closed fingers take part like any other, as they do in the game.
    /// </summary>
    public static bool IsIceLocked(in HandState hand) => IsIceLocked(hand, ReadOnlySpan<int>.Empty);

    /// <summary>
    /// The same test with the levels of rings on no finger, in flight between two, counted as reachable: a ring
    /// in the air lands on top of some finger, so it can still pair.
    /// </summary>
    public static bool IsIceLocked(in HandState hand, ReadOnlySpan<int> inFlight)
    {
        var seen = 0u;
        foreach (var level in inFlight)
        {
            if ((uint)level > MaxEncodableLevel)
                throw new ArgumentOutOfRangeException(nameof(inFlight), level, $"A ring level must be 0 to {MaxEncodableLevel}.");
            var bit = 1u << level;
            if ((seen & bit) != 0)
                return false;
            seen |= bit;
        }

        var icePresent = false;
        for (var finger = 0; finger < FingerCount; finger++)
        {
            var stack = hand[finger];
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                if (stack.IsIcedAt(i))
                {
                    icePresent = true;
                    break;
                }
                var bit = 1u << stack.LevelAt(i);
                if ((seen & bit) != 0)
                    return false;
                seen |= bit;
            }
        }
        return icePresent;
    }
}
