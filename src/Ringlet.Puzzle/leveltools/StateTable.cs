using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Game.LevelTools;

/// <summary>
/// The searches' memo: every hand met in one search, numbered in the order it was found, each with the hand it was
/// reached from, its moves from the start and its lower bound. Open addressing over the 120-bit hand keys, each slot
/// one 16-byte word (the key with a search stamp in its top byte), so a probe touches one cache line and a new
/// search starts without clearing anything. Grows by doubling up to the most states it was allowed; once grown,
/// searches allocate nothing.
/// </summary>
internal sealed class StateTable
{
    public const int DefaultCapacity = 1 << 12;
    public const int NotFound = -1;
    private const int StampShift = 56;
    private const int MaxStamp = byte.MaxValue;

    private UInt128[] _keys;
    private int[] _parents;
    private byte[] _moves;
    private byte[] _bounds;
    private bool[] _settled;
    // Slot i is words 2i (low half of the key) and 2i + 1 (high half, stamp in the top byte).
    private ulong[] _slots;
    private int[] _slotNodes;
    private int _slotMask;
    private ulong _stamp = 1UL << StampShift;

    /// <param name="capacity">States to make room for at once (rounded up to a power of two).</param>
    public StateTable(int capacity = DefaultCapacity)
    {
        capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(capacity, DefaultCapacity, 1 << 24));
        _keys = new UInt128[capacity];
        _parents = new int[capacity];
        _moves = new byte[capacity];
        _bounds = new byte[capacity];
        _settled = new bool[capacity];
        _slots = new ulong[capacity * 4];
        _slotNodes = new int[capacity * 2];
        _slotMask = capacity * 2 - 1;
    }

    public int Count { get; private set; }

    /// <summary>States the table holds room for without growing.</summary>
    public int Capacity => _keys.Length;

    public void Reset()
    {
        Count = 0;
        var next = (_stamp >> StampShift) + 1;
        if (next > MaxStamp)
        {
            Array.Clear(_slots);
            next = 1;
        }
        _stamp = next << StampShift;
    }

    public UInt128 KeyAt(int index) => _keys[index];

    public ref int ParentAt(int index) => ref _parents[index];

    /// <summary>The fewest moves from the start that the search has found to the state.</summary>
    public ref byte MovesAt(int index) => ref _moves[index];

    /// <summary>The state's lower bound on the moves it still needs.</summary>
    public ref byte BoundAt(int index) => ref _bounds[index];

    /// <summary>The bound is the whole one, not a quick first part of it (which a search may refine later).</summary>
    public ref bool SettledAt(int index) => ref _settled[index];

    /// <summary>Asks the processor to start loading the key's first slot; a no-op where there is no such hint.</summary>
    public unsafe void Prefetch(UInt128 key)
    {
        if (!Sse.IsSupported)
            return;
        var slot = Hash((ulong)key, (ulong)(key >> 64) | _stamp) & _slotMask;
        fixed (ulong* words = &_slots[2 * slot])
            Sse.Prefetch0(words);
    }

    /// <summary>The number of the state with this key, or <see cref="NotFound"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Find(UInt128 key)
    {
        var slots = _slots;
        var low = (ulong)key;
        var high = (ulong)(key >> 64) | _stamp;
        var slot = Hash(low, high) & _slotMask;
        while (true)
        {
            var heldHigh = slots[2 * slot + 1];
            if ((heldHigh & ~((1UL << StampShift) - 1)) != _stamp)
                return NotFound;
            if (heldHigh == high && slots[2 * slot] == low)
                return _slotNodes[slot];
            slot = (slot + 1) & _slotMask;
        }
    }

    /// <summary>
    /// Adds a key (at most 120 bits) that <see cref="Find"/> did not find; false when the table already holds
    /// <paramref name="maxCount"/> states.
    /// </summary>
    public bool TryAdd(UInt128 key, int parent, int moves, int bound, int maxCount, out int index, bool settled = true)
    {
        index = NotFound;
        if (Count >= maxCount)
            return false;
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _parents, _parents.Length * 2);
            Array.Resize(ref _moves, _moves.Length * 2);
            Array.Resize(ref _bounds, _bounds.Length * 2);
            Array.Resize(ref _settled, _settled.Length * 2);
        }
        index = Count;
        _keys[index] = key;
        _parents[index] = parent;
        _moves[index] = (byte)moves;
        _bounds[index] = (byte)bound;
        _settled[index] = settled;
        Place(key, index);
        Count++;
        // Keep the load at most one half.
        if (Count * 4 > _slots.Length)
            GrowSlots();
        return true;
    }

    private void Place(UInt128 key, int node)
    {
        var low = (ulong)key;
        var high = (ulong)(key >> 64) | _stamp;
        var slot = Hash(low, high) & _slotMask;
        while ((_slots[2 * slot + 1] & ~((1UL << StampShift) - 1)) == _stamp)
            slot = (slot + 1) & _slotMask;
        _slots[2 * slot] = low;
        _slots[2 * slot + 1] = high;
        _slotNodes[slot] = node;
    }

    private void GrowSlots()
    {
        var size = _slots.Length;
        _slots = new ulong[size * 2];
        _slotNodes = new int[size];
        _slotMask = size - 1;
        _stamp = 1UL << StampShift;
        for (var node = 0; node < Count; node++)
            Place(_keys[node], node);
    }

    // The stamp takes part in the hash, which is harmless: one search uses one stamp.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(ulong low, ulong high)
    {
        var mixed = (low * 0x9E3779B97F4A7C15UL) ^ (high * 0xC2B2AE3D27D4EB4FUL);
        mixed ^= mixed >> 31;
        mixed *= 0xBF58476D1CE4E5B9UL;
        mixed ^= mixed >> 29;
        return (int)mixed & int.MaxValue;
    }
}
