namespace Game.LevelTools;

/// <summary>
/// The designer's splitter: which ring levels a target can be divided into, as text such as "1-1-2-3". Random
/// divides of the target until the ring count reaches the limit or a draw above the divide chance stops it.
/// </summary>
public static class RingCombinationsGenerator
{
    private const int DivideTries = 20;

    /// <summary>
    /// The levels, ascending, joined by "-"; null when there is nothing to split (the target is not above the
    /// minimum). <paramref name="index"/> gives indices in [0, n), <paramref name="unitValue"/> values in [0, 1].
    /// </summary>
    public static string? GenerateCounts(int targetRingLevel, int minRingLevel, int maxRingCount, float divideChance,
        Func<int, int> index, Func<float> unitValue)
    {
        ArgumentNullException.ThrowIfNull(index);
        ArgumentNullException.ThrowIfNull(unitValue);
        // Below the minimum every divide would go lower still, which the minimum exists to prevent.
        if (targetRingLevel <= minRingLevel)
            return null;

        var rings = new List<int> { targetRingLevel };
        while (true)
        {
            DivideOnce(rings, minRingLevel, index);
            if (rings.Count >= maxRingCount)
                break;
            // With every ring at the minimum nothing can change any more; a chance of 1 or more would spin forever.
            if (rings.TrueForAll(level => level <= minRingLevel))
                break;
            if (unitValue() > divideChance)
                break;
        }
        rings.Sort();
        return string.Join("-", rings);
    }

    private static void DivideOnce(List<int> rings, int minRingLevel, Func<int, int> index)
    {
        for (var attempt = 0; attempt < DivideTries; attempt++)
        {
            var k = index(rings.Count);
            if (rings[k] == minRingLevel)
                continue;
            rings[k]--;
            rings.Insert(k, rings[k]);
            return;
        }
    }
}
