using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// A lower bound on the moves a hand still needs, taken finger by finger. Every move lifts one ring off one finger
/// and lands it on another, so the moves left are at least the lifts and at least the landings that the fingers
/// need between them. What one finger needs is found by playing it on its own, as if the other fingers could hand
/// it any ring it asks for: for each number of landings, the fewest lifts that leave it empty, or holding only
/// rings of the target (and, since the target is met on some finger, at least one finger must end that way).
/// <para>
/// On its own a finger is played with only the moves that can matter, which is what keeps it cheap: its top ring
/// lifted; on a finger with two equal plain rings already touching (any landing sets off the walk), any ring
/// landed; on a plain top, a ring of that top's level landed; on an iced top, any ring landed twice (only a fusion
/// right on the ice breaks it). Any other landing fuses nothing and only adds a ring that must go again, so it
/// never makes a cheaper plan; the tests check this against every landing on thousands of stacks.
/// </para>
/// <para>
/// The lifts and landings are combined through weights: for a weight w, w × lifts + (1 − w) × landings is at most
/// the larger of the two, and the best plan of each finger can be taken on its own. Each finger's answers are kept
/// in a memo of bounded size (at most <see cref="MaxEntries"/> stacks, 24 bytes each, cleared when full), which
/// lives as long as the level's target does. One instance per worker; not safe to share between threads.
/// </para>
/// </summary>
internal sealed class FingerCosts
{
    /// <summary>The most stacks the memo holds before it starts again (24 bytes each).</summary>
    public const int MaxEntries = 1 << 18;

    private const int InitialEntries = 1 << 12;

    // Plans with more landings are counted as having this many, which can only lower the bound.
    private const int MaxLandings = 7;
    private const int NibbleBits = 4;
    private const ulong NoPlanNibble = 0xF;
    private const ulong NoPlan = 0xFFFF_FFFFUL;
    private const int MostLifts = 14;
    private const int BitsPerRing = 5;
    private const uint LevelMask = 0x0F;
    private const uint IcedBit = 0x10;
    private const uint IceBits = 0x2108_4210;

    // The weights of a lift, in twelfths (a landing weighs the rest): a half is the plain sum of both halves of
    // every move; the heavier ones see fingers that need lifts far more than landings.
    private static readonly int[] LiftWeights = [6, 8, 9, 10];
    private const int WeightUnits = 12;
    private const int Weights = 4;
    private const byte NeverWeighted = byte.MaxValue;

    // Recursion guard: a stack whose plans run deeper than this is treated as needing nothing more (a lower bound).
    private const int MaxDepth = 96;

    private readonly int[] _target = new int[StackRules.MaxEncodableLevel + 1];
    private int _targetCount;
    private int _maxLevel = -1;

    // Open addressing: the key word holds the stack bits in its low half and the memo's stamp in its high half.
    private ulong[] _keys = new ulong[InitialEntries];
    private ulong[] _fronts = new ulong[InitialEntries];
    private ulong[] _weighted = new ulong[InitialEntries];
    private int _count;
    private ulong _stamp = 1UL << 32;

    /// <summary>
    /// Takes the levels the open fingers must end with (the target less the rings on closed fingers) and the highest
    /// ring level. The memo is kept when both are the same as last time, so solving positions of one level again
    /// and again reuses it.
    /// </summary>
    public void Prepare(ReadOnlySpan<int> openTarget, int maxLevel)
    {
        var same = maxLevel == _maxLevel;
        var count = 0;
        for (var level = 0; level < _target.Length; level++)
        {
            var wanted = level < openTarget.Length ? openTarget[level] : 0;
            same &= _target[level] == wanted;
            _target[level] = wanted;
            count += wanted;
        }
        _targetCount = count;
        _maxLevel = maxLevel;
        if (!same)
            Clear();
    }

    /// <summary>The bound for a hand, or <see cref="MoveBound.Dead"/> when some finger can never be finished.</summary>
    public int AtLeast(in HandState hand)
    {
        Span<ulong> parts = stackalloc ulong[StackRules.FingerCount];
        Parts(hand, parts);
        return Combine(parts, hand.ClosedMask);
    }

    /// <summary>
    /// What each finger of the hand weighs in the bound (closed fingers count for nothing): a child of the hand
    /// differs in two fingers only, so a search can reuse the other two.
    /// </summary>
    public void Parts(in HandState hand, Span<ulong> parts)
    {
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
            parts[finger] = hand.IsClosed(finger) ? 0 : Part(hand[finger]);
    }

    /// <summary>What one open finger's stack weighs in the bound.</summary>
    public ulong Part(FingerStack stack)
    {
        // The slot first: finding it may grow the memo, and the array with it.
        var slot = Find(stack, 0);
        return _weighted[slot];
    }

    /// <summary>The bound from the open fingers' parts, or <see cref="MoveBound.Dead"/>.</summary>
    [SkipLocalsInit]
    public int Combine(ReadOnlySpan<ulong> parts, int closedMask)
    {
        Span<ulong> fingers = stackalloc ulong[StackRules.FingerCount];
        var open = 0;
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            if (((closedMask >> finger) & 1) == 0)
                fingers[open++] = parts[finger];
        }
        Span<int> deltas = stackalloc int[StackRules.FingerCount];
        var best = 0;
        for (var weight = 0; weight < Weights; weight++)
        {
            var total = 0;
            var holding = 0;
            var choices = 0;
            var gains = 0;
            var gainsTaken = 0;
            var leastDelta = int.MaxValue;
            for (var i = 0; i < open; i++)
            {
                var cleared = (int)(fingers[i] >> (8 * weight)) & 0xFF;
                var kept = (int)(fingers[i] >> (8 * (weight + Weights))) & 0xFF;
                if (cleared == NeverWeighted)
                {
                    if (kept == NeverWeighted)
                        return MoveBound.Dead;
                    total += kept;
                    holding++;
                    continue;
                }
                total += cleared;
                if (kept == NeverWeighted)
                    continue;
                var delta = kept - cleared;
                deltas[choices++] = delta;
                leastDelta = Math.Min(leastDelta, delta);
                if (delta < 0)
                {
                    gains += delta;
                    gainsTaken++;
                }
            }
            var room = _targetCount - holding;
            if (room < 0)
                return MoveBound.Dead;
            // The fingers that end holding rings: those it pays to keep, at least one, no more than the target has.
            if (gainsTaken <= room)
            {
                total += gains;
                holding += gainsTaken;
            }
            else
            {
                SortFew(deltas[..choices]);
                for (var i = 0; i < room; i++)
                    total += deltas[i];
                holding += room;
            }
            if (holding == 0)
            {
                if (choices == 0 || room == 0)
                    return MoveBound.Dead;
                total += leastDelta;
            }
            best = Math.Max(best, (total + WeightUnits - 1) / WeightUnits);
        }
        return best;
    }

    // At most four values: insertion by hand, without the general sort's set-up.
    private static void SortFew(Span<int> values)
    {
        for (var i = 1; i < values.Length; i++)
        {
            var value = values[i];
            var j = i - 1;
            for (; j >= 0 && values[j] > value; j--)
                values[j + 1] = values[j];
            values[j + 1] = value;
        }
    }

    /// <summary>
    /// The fewest lifts for each number of landings (0 to 7), leaving the stack empty (low 32 bits) or holding only
    /// target rings (high 32 bits); four bits each, 15 for no plan. For the tests.
    /// </summary>
    internal ulong Fronts(FingerStack stack)
    {
        // The slot first: finding it may grow the memo, and the array with it.
        var slot = Find(stack, 0);
        return _fronts[slot];
    }

    /// <summary>The fewest lifts plus landings that leave the stack empty (or holding target rings), or -1.</summary>
    internal (int Cleared, int Kept) Moves(FingerStack stack)
    {
        var fronts = Fronts(stack);
        return (LeastSum((uint)fronts), LeastSum((uint)(fronts >> 32)));
    }

    private int Find(FingerStack stack, int depth)
    {
        var key = stack.Bits | _stamp;
        var mask = _keys.Length - 1;
        var slot = Hash(stack.Bits) & mask;
        while (true)
        {
            var held = _keys[slot];
            if (held == key)
                return slot;
            if ((held & ~0xFFFF_FFFFUL) != _stamp)
                break;
            slot = (slot + 1) & mask;
        }
        var fronts = Compute(stack, depth);
        return Store(key, fronts);
    }

    /// <summary>Plays the stack's relevant moves and keeps, per number of landings, the fewest lifts.</summary>
    private ulong Compute(FingerStack stack, int depth)
    {
        var cleared = NoPlan;
        var kept = IsKept(stack) ? SetNibble(NoPlan, 0, 0) : NoPlan;
        if (stack.IsEmpty)
        {
            cleared = SetNibble(NoPlan, 0, 0);
        }
        else if (depth >= MaxDepth)
        {
            return 0;
        }
        else
        {
            var count = stack.Count;
            if (stack.CanLift)
            {
                var child = stack;
                child.PopCode();
                Take(ref cleared, ref kept, Find(child, depth + 1), lifts: 1, landings: 0);
            }
            if (stack.HasFusablePair)
            {
                for (var level = 0; level <= _maxLevel && count < StackRules.FingerCapacity; level++)
                {
                    var child = stack;
                    child.PushCode((uint)(level + 1));
                    child.RunMergeWalk(_maxLevel);
                    Take(ref cleared, ref kept, Find(child, depth + 1), lifts: 0, landings: 1);
                }
            }
            else if (stack.CanLift)
            {
                var child = stack;
                if (count < StackRules.FingerCapacity)
                {
                    child.PushCode((uint)(stack.TopLevel + 1));
                    child.RunMergeWalk(_maxLevel);
                    // Two rings of the highest level make another one: with no ice under them nothing changes.
                    if (child != stack)
                        Take(ref cleared, ref kept, Find(child, depth + 1), lifts: 0, landings: 1);
                }
            }
            else if (count + 2 <= StackRules.FingerCapacity)
            {
                for (var level = 0; level <= _maxLevel; level++)
                {
                    var child = stack;
                    child.PushCode((uint)(level + 1));
                    child.RunMergeWalk(_maxLevel);
                    child.PushCode((uint)(level + 1));
                    child.RunMergeWalk(_maxLevel);
                    Take(ref cleared, ref kept, Find(child, depth + 1), lifts: 0, landings: 2);
                }
            }
        }
        cleared = Monotone(cleared);
        // Clearing the finger and then landing a target ring on it also leaves it holding the target.
        kept = Monotone(Min(kept, Shift((uint)cleared, 0, 1)));
        return cleared | (kept << 32);
    }

    private void Take(ref ulong cleared, ref ulong kept, int slot, int lifts, int landings)
    {
        var fronts = _fronts[slot];
        cleared = Min(cleared, Shift((uint)fronts, lifts, landings));
        kept = Min(kept, Shift((uint)(fronts >> 32), lifts, landings));
    }

    private int Store(ulong key, ulong fronts)
    {
        if ((_count + 1) * 2 > _keys.Length)
        {
            if (_keys.Length < MaxEntries)
                Grow();
            else
                Clear();
        }
        var mask = _keys.Length - 1;
        var slot = Hash((uint)key) & mask;
        while ((_keys[slot] & ~0xFFFF_FFFFUL) == _stamp)
            slot = (slot + 1) & mask;
        _keys[slot] = key;
        _fronts[slot] = fronts;
        _weighted[slot] = Weigh(fronts);
        _count++;
        return slot;
    }

    private void Grow()
    {
        var keys = _keys;
        var fronts = _fronts;
        var weighted = _weighted;
        _keys = new ulong[keys.Length * 2];
        _fronts = new ulong[keys.Length * 2];
        _weighted = new ulong[keys.Length * 2];
        var mask = _keys.Length - 1;
        for (var i = 0; i < keys.Length; i++)
        {
            if ((keys[i] & ~0xFFFF_FFFFUL) != _stamp)
                continue;
            var slot = Hash((uint)keys[i]) & mask;
            while ((_keys[slot] & ~0xFFFF_FFFFUL) == _stamp)
                slot = (slot + 1) & mask;
            _keys[slot] = keys[i];
            _fronts[slot] = fronts[i];
            _weighted[slot] = weighted[i];
        }
    }

    private void Clear()
    {
        _count = 0;
        _stamp += 1UL << 32;
        if (_stamp == 0)
        {
            Array.Clear(_keys);
            _stamp = 1UL << 32;
        }
    }

    /// <summary>Only plain rings, each level no more often than the target holds it, and at least one ring.</summary>
    private bool IsKept(FingerStack stack)
    {
        var bits = stack.Bits;
        if (bits == 0 || (bits & IceBits) != 0)
            return false;
        Span<int> seen = stackalloc int[StackRules.MaxEncodableLevel + 1];
        seen.Clear();
        for (; bits != 0; bits >>= BitsPerRing)
        {
            var level = (int)(bits & LevelMask) - 1;
            if (++seen[level] > _target[level])
                return false;
        }
        return true;
    }

    /// <summary>Per weight, the least weighted cost of clearing (bytes 0–3) and of keeping (bytes 4–7).</summary>
    private static ulong Weigh(ulong fronts)
    {
        var weighted = 0UL;
        for (var goal = 0; goal < 2; goal++)
        {
            var front = (uint)(fronts >> (32 * goal));
            for (var weight = 0; weight < Weights; weight++)
            {
                var lift = LiftWeights[weight];
                var least = (int)NeverWeighted;
                for (var landings = 0; landings <= MaxLandings; landings++)
                {
                    var lifts = (int)((front >> (NibbleBits * landings)) & NoPlanNibble);
                    if (lifts != (int)NoPlanNibble)
                        least = Math.Min(least, lift * lifts + (WeightUnits - lift) * landings);
                }
                weighted |= (ulong)least << (8 * (weight + goal * Weights));
            }
        }
        return weighted;
    }

    private static int LeastSum(uint front)
    {
        var least = -1;
        for (var landings = 0; landings <= MaxLandings; landings++)
        {
            var lifts = (int)((front >> (NibbleBits * landings)) & NoPlanNibble);
            if (lifts != (int)NoPlanNibble && (least < 0 || lifts + landings < least))
                least = lifts + landings;
        }
        return least;
    }

    /// <summary>A front after <paramref name="lifts"/> more lifts and <paramref name="landings"/> more landings.</summary>
    private static ulong Shift(uint front, int lifts, int landings)
    {
        var shifted = NoPlan;
        for (var d = 0; d <= MaxLandings; d++)
        {
            var value = (front >> (NibbleBits * d)) & NoPlanNibble;
            if (value == NoPlanNibble)
                continue;
            var to = Math.Min(MaxLandings, d + landings);
            var lifted = Math.Min(MostLifts, (int)value + lifts);
            if ((ulong)lifted < ((shifted >> (NibbleBits * to)) & NoPlanNibble))
                shifted = SetNibble(shifted, to, lifted);
        }
        return shifted;
    }

    private static ulong Min(ulong a, ulong b)
    {
        var least = 0UL;
        for (var d = 0; d <= MaxLandings; d++)
        {
            var shift = NibbleBits * d;
            least |= Math.Min((a >> shift) & NoPlanNibble, (b >> shift) & NoPlanNibble) << shift;
        }
        return least;
    }

    /// <summary>With more landings allowed, never more lifts.</summary>
    private static ulong Monotone(ulong front)
    {
        var running = NoPlanNibble;
        var result = 0UL;
        for (var d = 0; d <= MaxLandings; d++)
        {
            var shift = NibbleBits * d;
            running = Math.Min(running, (front >> shift) & NoPlanNibble);
            result |= running << shift;
        }
        return result;
    }

    private static ulong SetNibble(ulong front, int index, int value) =>
        (front & ~(NoPlanNibble << (NibbleBits * index))) | ((ulong)value << (NibbleBits * index));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(uint bits) => (int)((bits * 0x9E3779B1u) ^ ((bits * 0x9E3779B1u) >> 15)) & int.MaxValue;
}
