using System.Numerics;
using System.Runtime.Intrinsics.X86;

namespace Ringlet.Puzzle.Tests.LevelTools;

/// <summary>
/// The solver's memo: every state seen in one search, in the order it was found (which is breadth-first order, so
/// the table doubles as the search queue), each with the index of the state it was reached from. Open addressing
/// over the 120-bit hand keys, each slot one 16-byte word: the key with a generation stamp in its top byte, so a
/// probe touches one cache line and a new search starts without clearing anything. Grows by doubling; once grown,
/// searches allocate nothing.
/// </summary>
internal sealed class BreadthFirstTable
{
    public const int DefaultCapacity = 1 << 12;
    private const int StampShift = 56;
    private const int MaxStamp = byte.MaxValue;

    private UInt128[] _keys;
    private int[] _parents;
    private ushort[] _marks;
    // Slot i is words 2i (low half of the key) and 2i + 1 (high half, stamp in the top byte).
    private ulong[] _slots;
    private int[] _slotNodes;
    private int _slotMask;
    private ulong _stamp = 1UL << StampShift;

    /// <param name="capacity">States to make room for at once (rounded up to a power of two).</param>
    public BreadthFirstTable(int capacity = DefaultCapacity)
    {
        capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(capacity, DefaultCapacity, 1 << 24));
        _keys = new UInt128[capacity];
        _parents = new int[capacity];
        _marks = new ushort[capacity];
        _slots = new ulong[capacity * 4];
        _slotNodes = new int[capacity * 2];
        _slotMask = capacity * 2 - 1;
    }

    public enum AddResult
    {
        Added,
        Known,
        Full,
    }

    public int Count { get; private set; }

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

    public int ParentAt(int index) => _parents[index];

    /// <summary>A small per-state mark for the caller (the solver keeps the first moves that reach a state).</summary>
    public ref ushort MarkAt(int index) => ref _marks[index];

    /// <summary>Asks the processor to start loading the key's first slot; a no-op where there is no such hint.</summary>
    public unsafe void Prefetch(UInt128 key)
    {
        if (!Sse.IsSupported)
            return;
        var slot = Hash((ulong)key, (ulong)(key >> 64) | _stamp) & _slotMask;
        fixed (ulong* words = &_slots[2 * slot])
            Sse.Prefetch0(words);
    }

    /// <summary>
    /// Adds the key (at most 120 bits) unless it is already there or the table already holds
    /// <paramref name="maxCount"/> states.
    /// </summary>
    public AddResult TryAdd(UInt128 key, int parent, int maxCount, out int index)
    {
        var slots = _slots;
        var low = (ulong)key;
        var high = (ulong)(key >> 64) | _stamp;
        var slot = Hash(low, high) & _slotMask;
        while (true)
        {
            var heldHigh = slots[2 * slot + 1];
            if ((heldHigh & ~((1UL << StampShift) - 1)) != _stamp)
                break;
            if (heldHigh == high && slots[2 * slot] == low)
            {
                index = _slotNodes[slot];
                return AddResult.Known;
            }
            slot = (slot + 1) & _slotMask;
        }
        index = -1;
        if (Count >= maxCount)
            return AddResult.Full;

        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _parents, _parents.Length * 2);
            Array.Resize(ref _marks, _marks.Length * 2);
        }
        index = Count;
        _keys[index] = key;
        _parents[index] = parent;
        _marks[index] = 0;
        slots[2 * slot] = low;
        slots[2 * slot + 1] = high;
        _slotNodes[slot] = index;
        Count++;
        // Keep the load at most one half.
        if (Count * 4 > slots.Length)
            GrowSlots();
        return AddResult.Added;
    }

    private void GrowSlots()
    {
        var size = _slots.Length;
        _slots = new ulong[size * 2];
        _slotNodes = new int[size];
        _slotMask = size - 1;
        _stamp = 1UL << StampShift;
        for (var node = 0; node < Count; node++)
        {
            var low = (ulong)_keys[node];
            var high = (ulong)(_keys[node] >> 64) | _stamp;
            var slot = Hash(low, high) & _slotMask;
            while (_slots[2 * slot + 1] != 0)
                slot = (slot + 1) & _slotMask;
            _slots[2 * slot] = low;
            _slots[2 * slot + 1] = high;
            _slotNodes[slot] = node;
        }
    }

    // The stamp takes part in the hash, which is harmless: one search uses one stamp.
    private static int Hash(ulong low, ulong high)
    {
        var mixed = (low * 0x9E3779B97F4A7C15UL) ^ (high * 0xC2B2AE3D27D4EB4FUL);
        mixed ^= mixed >> 31;
        mixed *= 0xBF58476D1CE4E5B9UL;
        mixed ^= mixed >> 29;
        return (int)mixed & int.MaxValue;
    }
}
