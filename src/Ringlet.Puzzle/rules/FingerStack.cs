using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Game.Ring;

/// <summary>
/// One finger's stack of rings, bottom ring first, packed five bits a ring (level + 1 in the low four bits, the ice
/// flag in the fifth) so that a stack is a single <see cref="uint"/> and a whole hand fits in 128 bits. An empty
/// slot is 0, so the stack's height follows from its highest set bit. Copying a stack is copying one word.
/// </summary>
public struct FingerStack : IEquatable<FingerStack>
{
    private const int BitsPerRing = 5;
    private const uint RingMask = 0x1F;
    private const uint LevelMask = 0x0F;
    private const uint IcedBit = 0x10;
    // The ice flag of every slot a finger has.
    private const uint AllIceBits = 0x21084210;

    private uint _bits;

    private FingerStack(uint bits) => _bits = bits;

    /// <summary>The packed form: slot k holds bits 5k to 5k + 4.</summary>
    public readonly uint Bits => _bits;

    public readonly int Count => _bits == 0 ? 0 : BitOperations.Log2(_bits) / BitsPerRing + 1;

    public readonly bool IsEmpty => _bits == 0;

    /// <summary>The capacity rule: a finger takes a ring only while it holds fewer than six.</summary>
    public readonly bool CanLand => Count < StackRules.FingerCapacity;

    /// <summary>The lift rule: the top ring is lifted unless the finger is empty or that ring is iced.</summary>
    public readonly bool CanLift => _bits != 0 && (Code(Count - 1) & IcedBit) == 0;

    /// <summary>Level of the top ring, or -1 for an empty finger.</summary>
    public readonly int TopLevel => _bits == 0 ? -1 : LevelAt(Count - 1);

    /// <summary>Rebuilds a stack from <see cref="Bits"/>; the bits must come from a stack.</summary>
    public static FingerStack FromBits(uint bits) => new(bits);

    public readonly int LevelAt(int position) => (int)(Code(CheckPosition(position)) & LevelMask) - 1;

    public readonly bool IsIcedAt(int position) => (Code(CheckPosition(position)) & IcedBit) != 0;

    /// <summary>Places a ring on top, as laying out a level does; layouts are not merged.</summary>
    public void Push(int level, bool iced = false)
    {
        if ((uint)level > StackRules.MaxEncodableLevel)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"A ring level must be 0 to {StackRules.MaxEncodableLevel}.");
        if (Count >= StackRules.FingerCapacity)
            throw new InvalidOperationException($"A finger holds at most {StackRules.FingerCapacity} rings.");
        PushCode(Encode(level, iced));
    }

    /// <summary>Takes the top ring off; the caller has checked <see cref="CanLift"/>. Returns its level.</summary>
    public int Lift()
    {
        if (!CanLift)
            throw new InvalidOperationException("The finger has no ring that can be lifted.");
        var code = PopCode();
        return (int)(code & LevelMask) - 1;
    }

    /// <summary>
    /// The merge rule: the rings at <paramref name="position"/> and the one below it fuse when their levels are
    /// equal and neither is iced. False for a position without a ring below it.
    /// </summary>
    public readonly bool FusesAt(int position) => position >= 1 && position < Count && FusesAtUnchecked(position);

    /// <summary>Some ring lies on an equal plain ring: a landing sets off the merge walk.</summary>
    public readonly bool HasFusablePair
    {
        get
        {
            for (var i = Count - 1; i >= 1; i--)
            {
                if (FusesAtUnchecked(i))
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// One fusion, as the merge walk makes it at step <paramref name="position"/>: the ice of the ring two below
    /// breaks, the pair leaves the stack (rings above it shift down) and its product, one level higher and
    /// clamped to <paramref name="maxRingLevel"/>, goes on top. The pair must fuse (<see cref="FusesAt"/>).
    /// </summary>
    public Fusion FuseAt(int position, int maxRingLevel)
    {
        if (!FusesAt(position))
            throw new InvalidOperationException($"The rings at {position} and {position - 1} do not fuse.");
        return FuseAtUnchecked(position, maxRingLevel);
    }

    /// <summary>
    /// One pass of the finger's merge walk, literally: i runs from the top position down to 1, reading the stack as
    /// it is at that step; when the rings at i and i − 1 fuse (<see cref="FusesAt"/>) they are replaced as
    /// <see cref="FuseAt"/> says, and the walk goes on with i − 1. Returns the number of fusions;
    /// <paramref name="rememberedLevel"/> is the level read at the walk's last step (the value the finger announces
    /// with its merge event).
    /// </summary>
    public int MergePass(int maxRingLevel, out int rememberedLevel)
    {
        rememberedLevel = 0;
        var fusions = 0;
        for (var i = Count - 1; i >= 1; i--)
        {
            rememberedLevel = (int)(Code(i) & LevelMask) - 1;
            if (!FusesAtUnchecked(i))
                continue;
            FuseAtUnchecked(i, maxRingLevel);
            fusions++;
        }
        return fusions;
    }

    /// <summary>Breaks the ice of every ring on the finger (the "Break the ice" offer); nothing fuses yet.</summary>
    public void BreakIce() => _bits &= ~AllIceBits;

    /// <summary>The whole merge routine after a landing: passes until one fuses nothing. Returns the merged passes.</summary>
    public int RunMergeWalk(int maxRingLevel = StackRules.MaxRingLevel)
    {
        var passes = 0;
        while (Count >= 2 && MergePass(maxRingLevel, out _) > 0)
            passes++;
        return passes;
    }

    /// <summary>Reads the <see cref="ToString"/> form: levels bottom first, separated by spaces or commas, "*" marking ice.</summary>
    public static FingerStack Parse(ReadOnlySpan<char> text)
    {
        var stack = new FingerStack();
        var rest = text;
        while (true)
        {
            rest = rest.TrimStart(" ,\t");
            if (rest.IsEmpty)
                return stack;
            var end = rest.IndexOfAny(" ,\t");
            var token = end < 0 ? rest : rest[..end];
            rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[end..];
            var iced = token[0] == '*';
            if (iced)
                token = token[1..];
            if (!int.TryParse(token, out var level))
                throw new FormatException($"'{token}' is not a ring level.");
            stack.Push(level, iced);
        }
    }

    public override readonly string ToString()
    {
        var text = new StringBuilder();
        for (var i = 0; i < Count; i++)
        {
            if (i > 0)
                text.Append(' ');
            if (IsIcedAt(i))
                text.Append('*');
            text.Append(LevelAt(i));
        }
        return text.ToString();
    }

    public readonly bool Equals(FingerStack other) => _bits == other._bits;

    public override readonly bool Equals(object? obj) => obj is FingerStack other && Equals(other);

    public override readonly int GetHashCode() => (int)_bits;

    public static bool operator ==(FingerStack left, FingerStack right) => left._bits == right._bits;

    public static bool operator !=(FingerStack left, FingerStack right) => left._bits != right._bits;

    internal void PushCode(uint code) => _bits |= code << (BitsPerRing * Count);

    internal uint PopCode()
    {
        var shift = BitsPerRing * (Count - 1);
        var code = (_bits >> shift) & RingMask;
        _bits &= ~(RingMask << shift);
        return code;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool FusesAtUnchecked(int position)
    {
        var upper = Code(position);
        return upper == Code(position - 1) && (upper & IcedBit) == 0;
    }

    private Fusion FuseAtUnchecked(int position, int maxRingLevel)
    {
        var product = Math.Min((int)(Code(position) & LevelMask), maxRingLevel);
        var iceBroken = false;
        if (position >= 2)
        {
            var ice = IcedBit << (BitsPerRing * (position - 2));
            iceBroken = (_bits & ice) != 0;
            _bits &= ~ice;
        }
        RemovePair(position - 1);
        PushCode(Encode(product, false));
        return new Fusion(product, iceBroken);
    }

    private static uint Encode(int level, bool iced) => (uint)(level + 1) | (iced ? IcedBit : 0);

    private readonly uint Code(int position) => (_bits >> (BitsPerRing * position)) & RingMask;

    private readonly int CheckPosition(int position)
    {
        if ((uint)position >= (uint)Count)
            ThrowNoRing(position);
        return position;
    }

    private static void ThrowNoRing(int position) =>
        throw new ArgumentOutOfRangeException(nameof(position), position, "No ring at that position.");

    /// <summary>Removes the rings at <paramref name="lower"/> and lower + 1; the rings above move down two places.</summary>
    private void RemovePair(int lower)
    {
        var lowShift = BitsPerRing * lower;
        var below = _bits & ((1u << lowShift) - 1);
        var above = _bits >> (lowShift + 2 * BitsPerRing);
        _bits = below | (above << lowShift);
    }
}
