using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// A level as the solver reads it: per finger its rings bottom first, the closed fingers, and the move budget
/// (<see cref="Unlimited"/> for none). Built by hand, parsed from the hand notation, or read from a level's
/// merge-mechanic content. Rejects what the game could never play: a level outside the ring templates, more rings
/// than a finger holds, a finger or ring kind that does not exist.
/// </summary>
public sealed class LevelLayout
{
    public const int Unlimited = int.MaxValue;

    private readonly LayoutRing[][] _fingers;
    private readonly int _closedMask;

    public LevelLayout(
        IReadOnlyList<IReadOnlyList<LayoutRing>?> fingers,
        IEnumerable<FingerType>? closedFingers = null,
        int budget = Unlimited,
        int maxRingLevel = StackRules.MaxRingLevel)
    {
        ArgumentNullException.ThrowIfNull(fingers);
        if (fingers.Count > StackRules.FingerCount)
            throw new ArgumentException($"A hand has {StackRules.FingerCount} fingers, not {fingers.Count}.", nameof(fingers));
        if ((uint)maxRingLevel > StackRules.MaxEncodableLevel)
            throw new ArgumentOutOfRangeException(nameof(maxRingLevel), maxRingLevel, $"The highest ring level must be 0 to {StackRules.MaxEncodableLevel}.");

        MaxRingLevel = maxRingLevel;
        // A negative limit behaves as no move at all: the used moves are never below it.
        Budget = Math.Max(0, budget);
        _fingers = new LayoutRing[StackRules.FingerCount][];
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var rings = finger < fingers.Count && fingers[finger] is { } list ? list.ToArray() : [];
            if (rings.Length > StackRules.FingerCapacity)
                throw new ArgumentException($"{(FingerType)finger} holds {rings.Length} rings; a finger holds at most {StackRules.FingerCapacity}.", nameof(fingers));
            foreach (var ring in rings)
            {
                if ((uint)ring.Level > (uint)maxRingLevel)
                    throw new ArgumentException($"A ring of level {ring.Level} on {(FingerType)finger} is outside the ring levels 0 to {maxRingLevel}.", nameof(fingers));
                HasIce |= ring.Iced;
            }
            _fingers[finger] = rings;
            RingCount += rings.Length;
        }

        if (closedFingers is not null)
        {
            foreach (var closed in closedFingers)
            {
                if ((uint)closed >= StackRules.FingerCount)
                    throw new ArgumentException($"There is no finger {(int)closed} to close.", nameof(closedFingers));
                _closedMask |= 1 << (int)closed;
            }
        }
    }

    public int Budget { get; }

    public int MaxRingLevel { get; }

    /// <summary>True when some ring starts iced (closed fingers included): the ice-lock test is then watched.</summary>
    public bool HasIce { get; }

    public int RingCount { get; }

    public bool IsUnlimited => Budget == Unlimited;

    public IReadOnlyList<LayoutRing> GetRings(FingerType finger) => _fingers[CheckFinger(finger)];

    public bool IsClosed(FingerType finger) => (_closedMask & (1 << CheckFinger(finger))) != 0;

    public HandState ToHandState()
    {
        var hand = new HandState();
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var stack = new FingerStack();
            foreach (var ring in _fingers[finger])
                stack.Push(ring.Level, ring.Iced);
            hand.SetFinger(finger, stack);
            hand.SetClosed(finger, (_closedMask & (1 << finger)) != 0);
        }
        return hand;
    }

    public LevelRules CreateRules() => LevelRules.For(ToHandState(), MaxRingLevel);

    /// <summary>A layout from the hand notation of <see cref="HandState.Parse"/>, e.g. "2 1 1 | | #3 | *0 4".</summary>
    public static LevelLayout Parse(string hand, int budget = Unlimited, int maxRingLevel = StackRules.MaxRingLevel)
    {
        ArgumentNullException.ThrowIfNull(hand);
        return FromHand(HandState.Parse(hand), budget, maxRingLevel);
    }

    public static LevelLayout FromHand(in HandState hand, int budget = Unlimited, int maxRingLevel = StackRules.MaxRingLevel)
    {
        var fingers = new LayoutRing[StackRules.FingerCount][];
        var closed = new List<FingerType>();
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var stack = hand[finger];
            fingers[finger] = new LayoutRing[stack.Count];
            for (var i = 0; i < stack.Count; i++)
                fingers[finger][i] = new LayoutRing(stack.LevelAt(i), stack.IsIcedAt(i));
            if (hand.IsClosed(finger))
                closed.Add((FingerType)finger);
        }
        return new LevelLayout(fingers, closed, budget, maxRingLevel);
    }

    /// <summary>
    /// The layout the ring manager builds from a merge-mechanic content: every record goes to the finger of its
    /// type, ordered by ascending order index (equal indices keep their order in the list); the hand index is not
    /// consulted. The budget is the content's move limit.
    /// </summary>
    public static LevelLayout FromContent(MergeMechanicContent content, int maxRingLevel = StackRules.MaxRingLevel)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.RingData is null)
            throw new ArgumentException("The layout lists no rings (\"ring_data\" is missing).", nameof(content));

        var counts = new int[StackRules.FingerCount];
        for (var i = 0; i < content.RingData.Count; i++)
        {
            var record = content.RingData[i] ?? throw new ArgumentException($"Ring record {i} is empty.", nameof(content));
            if ((uint)record.FingerType >= StackRules.FingerCount)
                throw new ArgumentException($"Ring record {i} names finger {(int)record.FingerType}, which does not exist.", nameof(content));
            if (record.RingSpeciality is not (RingSpeciality.none or RingSpeciality.iced))
                throw new ArgumentException($"Ring record {i} has the unknown ring kind {(int)record.RingSpeciality}.", nameof(content));
            counts[(int)record.FingerType]++;
        }

        // Each finger's rings by order index, equal indices in file order, as the ring manager places them. A plain
        // insertion on arrays: the opening builds a layout in its first frame, and sorting through LINQ there costs
        // some forty methods compiled on the spot. An over-full finger is refused by the constructor whatever its
        // order, so it is left in file order (a hostile file costs no quadratic time).
        var stacks = new LayoutRing[StackRules.FingerCount][];
        var orders = new int[StackRules.FingerCount][];
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            stacks[finger] = new LayoutRing[counts[finger]];
            orders[finger] = new int[counts[finger]];
            counts[finger] = 0;
        }
        foreach (var record in content.RingData)
        {
            var finger = (int)record.FingerType;
            var (rings, order) = (stacks[finger], orders[finger]);
            var at = counts[finger]++;
            for (; at > 0 && rings.Length <= StackRules.FingerCapacity && order[at - 1] > record.OrderIndex; at--)
            {
                rings[at] = rings[at - 1];
                order[at] = order[at - 1];
            }
            rings[at] = new LayoutRing(record.RingLevel, record.RingSpeciality == RingSpeciality.iced);
            order[at] = record.OrderIndex;
        }
        return new LevelLayout(stacks, content.ClosedFingers, content.NumberOfMoves, maxRingLevel);
    }

    public override string ToString() => ToHandState().ToString() + (IsUnlimited ? "" : $" (budget {Budget})");

    private static int CheckFinger(FingerType finger)
    {
        if ((uint)finger >= StackRules.FingerCount)
            throw new ArgumentOutOfRangeException(nameof(finger), finger, "A hand has fingers 0 to 3.");
        return (int)finger;
    }
}
