using System.Runtime.CompilerServices;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// A lower bound on the moves a hand still needs to win its level, or <see cref="Dead"/> when it can never be won.
/// The searches use it to leave out hands that cannot finish within the budget, so it must never overestimate.
/// <para>
/// The counts: the fusions every level still needs follow from the rings left and the target. A move lands one
/// ring, and without ice its fusions form one chain of consecutive levels starting at that ring's level; a chain
/// that carries on from level l−1 to l needs a ring l lying right under a ring l−1, and a move makes at most one
/// such step. A ring that must fuse but lies under a ring it can never pair with needs a lift of its own. Ice that
/// could fuse with the ring below it once freed (and rings already touching an equal ring) can do more in one
/// move, so those hands get the bounds discounted by what they could do at most.
/// </para>
/// <para>
/// The fingers: each finger played on its own (<see cref="FingerCosts"/>) needs so many lifts and landings, and
/// every move is one of each. That part is cheap and usually the stronger, so the searches ask it first
/// (<see cref="Quick"/>) and add the counts only for hands they go on with.
/// </para>
/// One instance serves the searches of one level at a time; it is not safe to share between threads.
/// </summary>
internal sealed class MoveBound
{
    public const int Dead = byte.MaxValue;

    private const int Levels = StackRules.MaxEncodableLevel + 1;
    private const int BitsPerRing = 5;
    private const uint RingMask = 0x1F;
    private const uint LevelMask = 0x0F;
    private const uint IcedBit = 0x10;

    // The levels the open fingers must end with: the target less the rings frozen on closed fingers.
    private readonly int[] _target = new int[Levels];
    private int _maxLevel;
    private int _closedMask;
    private bool _neverWon;
    private readonly FingerCosts _fingers = new();

    /// <summary>Takes the level's target and its closed fingers, which never change during a level.</summary>
    public void Prepare(in HandState start, LevelRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        Array.Clear(_target);
        _maxLevel = rules.MaxRingLevel;
        _closedMask = start.ClosedMask;
        _neverWon = false;
        foreach (var level in rules.TargetLevels)
        {
            if ((uint)level > (uint)_maxLevel)
                _neverWon = true;
            else
                _target[level]++;
        }
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            if (!start.IsClosed(finger))
                continue;
            var stack = start[finger];
            for (var i = 0; i < stack.Count; i++)
            {
                // Nothing lands on a closed finger, so its ice never breaks, and its rings never fuse.
                _neverWon |= stack.IsIcedAt(i);
                if (--_target[stack.LevelAt(i)] < 0)
                    _neverWon = true;
            }
        }
        if (!_neverWon)
            _fingers.Prepare(_target, _maxLevel);
    }

    /// <summary>The bound for a hand that is not won (a win is a move's outcome, never a hand's).</summary>
    public int AtLeast(in HandState hand)
    {
        var quick = Quick(hand);
        return quick == Dead ? Dead : ByCounts(hand, quick);
    }

    /// <summary>
    /// The bound, or <see cref="Quick"/>'s smaller part of it when that already exceeds <paramref name="atMost"/>:
    /// the searches only ask whether a hand still fits.
    /// </summary>
    public int AtLeast(in HandState hand, int atMost)
    {
        var quick = Quick(hand);
        return quick == Dead || quick > atMost ? quick : ByCounts(hand, quick);
    }

    /// <summary>The fingers' part of the bound alone: never above <see cref="AtLeast(in HandState)"/>, dead only when the hand is.</summary>
    public int Quick(in HandState hand)
    {
        if (_neverWon)
            return Dead;
        var byFingers = _fingers.AtLeast(hand);
        return byFingers == Dead ? Dead : Math.Clamp(byFingers, 1, Dead - 1);
    }

    /// <summary>What each finger weighs in <see cref="Quick"/>, for <see cref="QuickAfter"/> on the hand's children.</summary>
    public void FingerParts(in HandState hand, Span<ulong> parts) => _fingers.Parts(hand, parts);

    /// <summary>
    /// <see cref="Quick"/> for <paramref name="child"/>, the hand whose parts are <paramref name="parts"/> after a
    /// move from <paramref name="from"/> to <paramref name="to"/>: only those two fingers are looked up again.
    /// </summary>
    [SkipLocalsInit]
    public int QuickAfter(ReadOnlySpan<ulong> parts, int from, int to, in HandState child)
    {
        if (_neverWon)
            return Dead;
        Span<ulong> own = stackalloc ulong[StackRules.FingerCount];
        parts.CopyTo(own);
        own[from] = _fingers.Part(child[from]);
        own[to] = _fingers.Part(child[to]);
        var byFingers = _fingers.Combine(own, child.ClosedMask);
        return byFingers == Dead ? Dead : Math.Clamp(byFingers, 1, Dead - 1);
    }

    /// <summary>The counts' part, at least <paramref name="byFingers"/>.</summary>
    // Called for every hand a search goes on with: the counters are cleared by hand, not by the runtime.
    [SkipLocalsInit]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ByCounts(in HandState hand, int byFingers)
    {
        Span<int> count = stackalloc int[Levels];
        Span<int> steps = stackalloc int[Levels];
        Span<int> fusions = stackalloc int[Levels];
        Span<int> starts = stackalloc int[Levels];
        Span<int> heavy = stackalloc int[Levels];
        Span<int> frozen = stackalloc int[Levels];
        Span<int> prefix = stackalloc int[Levels];
        count.Clear();
        steps.Clear();
        heavy.Clear();
        frozen.Clear();
        var iced = 0;
        var icedFingers = 0;
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            if (((_closedMask >> finger) & 1) != 0)
                continue;
            var bits = hand[finger].Bits;
            var fingerIce = false;
            var below = 0;
            for (; bits != 0; bits >>= BitsPerRing)
            {
                var code = bits & RingMask;
                var level = (int)(code & LevelMask) - 1;
                count[level]++;
                if ((code & IcedBit) != 0)
                {
                    iced++;
                    fingerIce = true;
                }
                // A step: this ring lies right on a ring one level higher.
                if (below == level + 2)
                    steps[level + 1]++;
                below = level + 1;
            }
            if (fingerIce)
                icedFingers++;
        }

        // Fusions per level, lowest first: pairs of what is left above the target carry up.
        var carried = 0;
        var chains = 0;
        var total = 0;
        for (var level = 0; level < _maxLevel; level++)
        {
            var excess = count[level] + carried - _target[level];
            if (excess < 0 || (excess & 1) != 0)
                return Dead;
            fusions[level] = excess >> 1;
            starts[level] = Math.Max(0, fusions[level] - carried);
            chains += starts[level];
            total += fusions[level];
            carried = fusions[level];
        }
        // Two rings of the highest level fuse into one of the same level: the hand falls short of its target.
        if (count[_maxLevel] + carried != _target[_maxLevel])
            return Dead;
        // Success is tested only after a fusion, and every fusion frees at most one iced ring.
        if (total == 0 || iced > total)
            return Dead;

        // What each level keeps: one ring of a level the target keeps may stay where it lies.
        Span<int> keeps = stackalloc int[Levels];
        carried = 0;
        for (var level = 0; level < _maxLevel; level++)
        {
            keeps[level] = count[level] + carried - 2 * fusions[level];
            carried = fusions[level];
        }

        var harmful = 0;
        var touching = 0;
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            if (((_closedMask >> finger) & 1) != 0)
                continue;
            var stack = hand[finger];
            var height = stack.Count;
            var bits = stack.Bits;
            // Rings up to the highest harmful ice or touching pair, and the ring right above it, may meet new
            // neighbours without a lift: the pair (or the freed ring) fuses away under them.
            var unstable = false;
            var settled = 0;
            for (var i = 1; i < height; i++)
            {
                var code = (bits >> (BitsPerRing * i)) & RingMask;
                var belowCode = (bits >> (BitsPerRing * (i - 1))) & RingMask;
                var sameLevel = (code & LevelMask) == (belowCode & LevelMask);
                if ((code & IcedBit) != 0)
                {
                    if (unstable || sameLevel)
                    {
                        harmful++;
                        unstable = true;
                        settled = i + 1;
                    }
                }
                else if (sameLevel && (belowCode & IcedBit) == 0)
                {
                    touching++;
                    unstable = true;
                    settled = i + 1;
                }
            }
            for (var i = settled; i + 1 < height; i++)
            {
                var level = (int)((bits >> (BitsPerRing * i)) & LevelMask) - 1;
                if (level >= _maxLevel)
                    continue;
                var above = (int)((bits >> (BitsPerRing * (i + 1))) & LevelMask) - 1;
                // A ring above only grows: one that is already higher, or one that never fuses, must be lifted off
                // (unless the ring under it may be the one its level keeps, or is iced: ice must break either way).
                if (above > level)
                    heavy[level]++;
                else if (above < level && fusions[above] == 0 && (keeps[level] == 0 || ((bits >> (BitsPerRing * i)) & IcedBit) != 0))
                    frozen[above]++;
            }
        }
        var lifts = 0;
        for (var level = 0; level < _maxLevel; level++)
        {
            if (keeps[level] >= 1 && heavy[level] > 0)
                heavy[level]--;
            lifts += heavy[level] + frozen[level];
        }

        var extraChains = harmful + 2 * touching;
        var clean = extraChains == 0;
        var best = Math.Max(lifts, chains - extraChains);
        // Freed ice and touching pairs may add a chain and up to three dropped neighbours (four for a pair) each.
        var ladder = Ladder(fusions, steps, _maxLevel, prefix) - (clean ? 0 : 4 * harmful + 6 * touching);
        best = Math.Max(best, ladder);
        // Moves that lift rings of level k or lower serve the chains and steps up to k; the others must give
        // every covered ring of level k or more its lift.
        var rest = lifts;
        var startsSoFar = 0;
        for (var level = 0; level < _maxLevel; level++)
        {
            rest -= frozen[level];
            startsSoFar += starts[level];
            var low = clean ? prefix[level] : startsSoFar - extraChains;
            best = Math.Max(best, low + rest);
            rest -= heavy[level];
        }
        // Every finger with ice needs a fusion on it, and one move lands on one finger.
        best = Math.Max(best, icedFingers);
        best = Math.Max(best, byFingers);
        return Math.Clamp(best, 1, Dead - 1);
    }

    /// <summary>
    /// The fewest chains plus step-making moves that give every level its fusions: a chain goes on from l−1 to l
    /// only over a step at l, one there now, made by a plain landing, or left by a chain that ended at l−2.
    /// <paramref name="prefix"/>[k] receives the least cost of the levels up to k alone.
    /// </summary>
    private static int Ladder(ReadOnlySpan<int> fusions, ReadOnlySpan<int> steps, int maxLevel, Span<int> prefix)
    {
        Span<int> previous = stackalloc int[Levels];
        Span<int> current = stackalloc int[Levels];
        previous[0] = fusions[0];
        prefix[0] = fusions[0];
        var previousMax = 0;
        var twoBelow = 0;
        for (var level = 1; level < maxLevel; level++)
        {
            var currentMax = Math.Min(fusions[level - 1], fusions[level]);
            var levelBest = int.MaxValue;
            for (var goOn = 0; goOn <= currentMax; goOn++)
            {
                var cost = int.MaxValue;
                for (var wentOn = 0; wentOn <= previousMax; wentOn++)
                {
                    var ended = twoBelow - wentOn;
                    var made = goOn - steps[level] - ended;
                    var candidate = previous[wentOn] + fusions[level] - goOn + Math.Max(0, made);
                    cost = Math.Min(cost, candidate);
                }
                current[goOn] = cost;
                levelBest = Math.Min(levelBest, cost);
            }
            prefix[level] = levelBest;
            twoBelow = fusions[level - 1];
            previousMax = currentMax;
            current[..(currentMax + 1)].CopyTo(previous);
        }
        return prefix[maxLevel - 1];
    }
}
