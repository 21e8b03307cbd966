using System.Runtime.CompilerServices;
using System.Text;

namespace Game.Ring;

/// <summary>
/// The four fingers of the hand as packed stacks, indexed by <see cref="FingerType"/>, with the fingers that are
/// closed for the level. A value type of five words: copy it to try a move.
/// </summary>
public struct HandState : IEquatable<HandState>
{
    private const int BitsPerFinger = 30;
    private const uint FingerMask = (1u << BitsPerFinger) - 1;

    private Fingers _fingers;
    private byte _closedMask;

    public HandState(FingerStack index0, FingerStack middle1, FingerStack ring2, FingerStack pinky3, int closedMask = 0)
    {
        _fingers[0] = index0;
        _fingers[1] = middle1;
        _fingers[2] = ring2;
        _fingers[3] = pinky3;
        _closedMask = (byte)(closedMask & 0xF);
    }

    /// <summary>Bit f set when finger f is closed: it takes no taps, so nothing leaves or lands on it.</summary>
    public readonly int ClosedMask => _closedMask;

    public readonly FingerStack this[int finger]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)finger >= StackRules.FingerCount)
                ThrowNoFinger(finger);
            return _fingers[finger];
        }
    }

    public readonly FingerStack this[FingerType finger] => this[(int)finger];

    public readonly int RingCount => _fingers[0].Count + _fingers[1].Count + _fingers[2].Count + _fingers[3].Count;

    public readonly bool IsClosed(int finger) => (_closedMask & (1 << finger)) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetFinger(int finger, FingerStack stack)
    {
        if ((uint)finger >= StackRules.FingerCount)
            ThrowNoFinger(finger);
        _fingers[finger] = stack;
    }

    public void SetClosed(int finger, bool closed)
    {
        if ((uint)finger >= StackRules.FingerCount)
            ThrowNoFinger(finger);
        _closedMask = (byte)(closed ? _closedMask | (1 << finger) : _closedMask & ~(1 << finger));
    }

    /// <summary>
    /// The tap rule of a move: the source is open and its top ring is not iced; the destination is another open
    /// finger with room. (Tapping the ring's own finger puts it back and is no move.)
    /// </summary>
    public readonly bool CanMove(int from, int to)
    {
        if ((uint)from >= StackRules.FingerCount || (uint)to >= StackRules.FingerCount || from == to)
            return false;
        if (((_closedMask >> from) & 1) != 0 || ((_closedMask >> to) & 1) != 0)
            return false;
        return this[from].CanLift && this[to].CanLand;
    }

    /// <summary>
    /// Plays one move as a whole: lift, land on top, then the destination's merge passes. The success test runs
    /// after every pass that fused (the game checks nothing after a landing that fuses nothing), and in a level
    /// with ice the ice-lock test runs on the hand the cascade leaves.
    /// </summary>
    public MoveOutcome Move(int from, int to, LevelRules rules)
    {
        if (!CanMove(from, to))
            return MoveOutcome.Illegal;
        var source = this[from];
        var code = source.PopCode();
        SetFinger(from, source);
        var destination = this[to];
        destination.PushCode(code);

        var passes = 0;
        var won = false;
        while (destination.Count >= 2 && destination.MergePass(rules.MaxRingLevel, out _) > 0)
        {
            passes++;
            if (!won)
            {
                SetFinger(to, destination);
                won = rules.IsSuccess(this);
            }
        }
        SetFinger(to, destination);

        if (won)
            return MoveOutcome.Won;
        if (passes == 0)
            return MoveOutcome.Moved;
        return rules.WatchIceLock && StackRules.IsIceLocked(this) ? MoveOutcome.IceLocked : MoveOutcome.Merged;
    }

    /// <summary>
    /// The "Break the ice" offer: every ring's ice breaks, then each finger, in finger order, runs its merge walk so
    /// that equal rings the ice held apart fuse, as after a landing; no move is counted. The success test runs after
    /// every pass that fused. Returns <see cref="MoveOutcome.Won"/>, <see cref="MoveOutcome.Merged"/> when something
    /// fused, or <see cref="MoveOutcome.Moved"/> when nothing did. (Ice broken by a fusion needs nothing more: the
    /// merge walk of that finger is still going and reaches the freed ring.)
    /// </summary>
    public MoveOutcome BreakAllIce(LevelRules rules)
    {
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var stack = this[finger];
            stack.BreakIce();
            SetFinger(finger, stack);
        }

        var merged = false;
        var won = false;
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var stack = this[finger];
            while (stack.Count >= 2 && stack.MergePass(rules.MaxRingLevel, out _) > 0)
            {
                merged = true;
                if (!won)
                {
                    SetFinger(finger, stack);
                    won = rules.IsSuccess(this);
                }
            }
            SetFinger(finger, stack);
        }
        return won ? MoveOutcome.Won : merged ? MoveOutcome.Merged : MoveOutcome.Moved;
    }

    /// <summary>The four stacks in 120 bits, finger f at bit 30f. The closed fingers are not part of it.</summary>
    public readonly UInt128 Pack() =>
        _fingers[0].Bits
        | ((UInt128)_fingers[1].Bits << BitsPerFinger)
        | ((UInt128)_fingers[2].Bits << (2 * BitsPerFinger))
        | ((UInt128)_fingers[3].Bits << (3 * BitsPerFinger));

    /// <summary>
    /// The packed form with the open fingers' stacks sorted: open fingers of one capacity are interchangeable, so
    /// hands that differ only by which open finger holds which stack share one key. Closed fingers keep their place.
    /// </summary>
    public readonly UInt128 CanonicalKey()
    {
        var a = _fingers[0].Bits;
        var b = _fingers[1].Bits;
        var c = _fingers[2].Bits;
        var d = _fingers[3].Bits;
        if (_closedMask == 0)
        {
            // A sorting network over four words.
            Order(ref a, ref b);
            Order(ref c, ref d);
            Order(ref a, ref c);
            Order(ref b, ref d);
            Order(ref b, ref c);
        }
        else
        {
            SortOpen(ref a, ref b, ref c, ref d, _closedMask);
        }
        return a | ((UInt128)b << BitsPerFinger) | ((UInt128)c << (2 * BitsPerFinger)) | ((UInt128)d << (3 * BitsPerFinger));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static HandState Unpack(UInt128 packed, int closedMask) => new(
        FingerStack.FromBits((uint)packed & FingerMask),
        FingerStack.FromBits((uint)(packed >> BitsPerFinger) & FingerMask),
        FingerStack.FromBits((uint)(packed >> (2 * BitsPerFinger)) & FingerMask),
        FingerStack.FromBits((uint)(packed >> (3 * BitsPerFinger)) & FingerMask),
        closedMask);

    /// <summary>
    /// Reads the <see cref="ToString"/> form: up to four fingers separated by "|", each its rings bottom first
    /// ("*" marks ice), a leading "#" marking a closed finger; missing fingers are empty and open.
    /// Example: "2 1 1 | | #3 | *0 4".
    /// </summary>
    public static HandState Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split('|');
        if (parts.Length > StackRules.FingerCount)
            throw new FormatException($"A hand has at most {StackRules.FingerCount} fingers: \"{text}\".");
        var hand = new HandState();
        for (var finger = 0; finger < parts.Length; finger++)
        {
            var part = parts[finger].AsSpan().Trim();
            if (part.StartsWith("#"))
            {
                hand.SetClosed(finger, true);
                part = part[1..];
            }
            hand.SetFinger(finger, FingerStack.Parse(part));
        }
        return hand;
    }

    public override readonly string ToString()
    {
        var text = new StringBuilder();
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            if (finger > 0)
                text.Append(" | ");
            if (IsClosed(finger))
                text.Append('#');
            text.Append(this[finger].ToString());
        }
        return text.ToString();
    }

    public readonly bool Equals(HandState other) => Pack() == other.Pack() && _closedMask == other._closedMask;

    public override readonly bool Equals(object? obj) => obj is HandState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Pack(), _closedMask);

    public static bool operator ==(HandState left, HandState right) => left.Equals(right);

    public static bool operator !=(HandState left, HandState right) => !left.Equals(right);

    private static void ThrowNoFinger(int finger) =>
        throw new ArgumentOutOfRangeException(nameof(finger), finger, "A hand has fingers 0 to 3.");

    private static void Order(ref uint x, ref uint y)
    {
        if (x > y)
            (x, y) = (y, x);
    }

    private static void SortOpen(ref uint a, ref uint b, ref uint c, ref uint d, int closedMask)
    {
        Span<uint> all = stackalloc uint[] { a, b, c, d };
        Span<uint> open = stackalloc uint[StackRules.FingerCount];
        var count = 0;
        for (var f = 0; f < StackRules.FingerCount; f++)
        {
            if (((closedMask >> f) & 1) == 0)
                open[count++] = all[f];
        }
        open[..count].Sort();
        var next = 0;
        for (var f = 0; f < StackRules.FingerCount; f++)
        {
            if (((closedMask >> f) & 1) == 0)
                all[f] = open[next++];
        }
        a = all[0];
        b = all[1];
        c = all[2];
        d = all[3];
    }

    [InlineArray(StackRules.FingerCount)]
    private struct Fingers
    {
        private FingerStack _element;
    }
}
