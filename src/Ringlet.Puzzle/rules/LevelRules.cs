namespace Game.Ring;

/// <summary>
/// What a laid-out level is judged by: its target (computed once from every ring of the layout, as the ring manager
/// does), the highest ring level, and whether the ice-lock test is watched (the layout had an iced ring).
/// </summary>
public sealed class LevelRules
{
    private readonly int[] _targetCounts = new int[StackRules.MaxEncodableLevel + 1];
    private readonly bool _targetReachable = true;
    private readonly int[] _targetLevels;

    public LevelRules(ReadOnlySpan<int> ringLevels, bool hasIce, int maxRingLevel = StackRules.MaxRingLevel)
    {
        if ((uint)maxRingLevel > StackRules.MaxEncodableLevel)
            throw new ArgumentOutOfRangeException(nameof(maxRingLevel), maxRingLevel, $"The highest ring level must be 0 to {StackRules.MaxEncodableLevel}.");
        MaxRingLevel = maxRingLevel;
        WatchIceLock = hasIce;
        _targetLevels = StackRules.ComputeTarget(ringLevels, maxRingLevel);
        foreach (var level in _targetLevels)
        {
            // A target level no ring can have (outside the templates) can never be met.
            if ((uint)level > (uint)maxRingLevel)
                _targetReachable = false;
            else
                _targetCounts[level]++;
        }
    }

    public int MaxRingLevel { get; }

    /// <summary>True when the layout had ice: the ice-lock test then runs after every merge pass.</summary>
    public bool WatchIceLock { get; }

    /// <summary>The levels the hand must hold to be won, ascending.</summary>
    public IReadOnlyList<int> TargetLevels => _targetLevels;

    public int TargetCount => _targetLevels.Length;

    /// <summary>The rules of a hand as it is laid out: its rings make the target and its ice decides the ice-lock watch.</summary>
    public static LevelRules For(in HandState hand, int maxRingLevel = StackRules.MaxRingLevel)
    {
        Span<int> levels = stackalloc int[StackRules.FingerCount * StackRules.FingerCapacity];
        var count = 0;
        var hasIce = false;
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var stack = hand[finger];
            for (var i = 0; i < stack.Count; i++)
            {
                levels[count++] = stack.LevelAt(i);
                hasIce |= stack.IsIcedAt(i);
            }
        }
        return new LevelRules(levels[..count], hasIce, maxRingLevel);
    }

    /// <summary>
    /// The success test: as many rings as the target, none iced, and their levels, sorted, equal to the target.
    /// </summary>
    public bool IsSuccess(in HandState hand)
    {
        if (!_targetReachable || hand.RingCount != _targetLevels.Length)
            return false;
        Span<int> counts = stackalloc int[StackRules.MaxEncodableLevel + 1];
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var stack = hand[finger];
            for (var i = 0; i < stack.Count; i++)
            {
                if (stack.IsIcedAt(i))
                    return false;
                counts[stack.LevelAt(i)]++;
            }
        }
        return counts.SequenceEqual(_targetCounts);
    }
}
