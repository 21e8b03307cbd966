using System.Runtime.CompilerServices;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// Looks for some winning line quickly, to give the exact search a length it must beat: move by move it keeps only
/// the few hundred hands whose bound looks best (fewer rings first among equals) and stops at the first win. The
/// line is often the shortest and rarely far from it; the exact search then stores nothing that could not beat it,
/// and proves it, or finds the shorter one. Without a win in its beam it says nothing.
/// <para>
/// Its arrays are made at the first search of a width and kept: no allocation per hand. One instance per solver;
/// not safe to share between threads.
/// </para>
/// </summary>
internal sealed class BeamSearch
{
    /// <summary>Lines longer than this are not looked for.</summary>
    public const int MaxLength = 60;

    /// <summary>The widest beam: its arrays take about 2 MB, made at the first search.</summary>
    public const int MaxWidth = 1024;

    private const int MaxChildren = StackRules.FingerCount * (StackRules.FingerCount - 1);

    private int _width;
    // Layer k, entry i is at k × MaxWidth + i: the hand, the entry of the layer before it came from, and the move.
    private HandState[] _hands = [];
    private int[] _parents = [];
    private byte[] _moves = [];
    // One layer's children, to be ranked.
    private HandState[] _childHands = [];
    private UInt128[] _childKeys = [];
    private int[] _childParents = [];
    private byte[] _childMoves = [];
    private ulong[] _ranks = [];
    private int[] _order = [];
    private readonly List<FingerMove> _line = [];
    private bool _whole;

    /// <summary>The line the last successful search found (kept when a later one finds none), finger indices of the position given.</summary>
    public IReadOnlyList<FingerMove> Line => _line;

    /// <summary>
    /// The length of a winning line of at most <paramref name="maxLength"/> moves, or -1 when the beam found none.
    /// <paramref name="bound"/> must be prepared for the level; the hands are ranked by its quick part, or with
    /// <paramref name="whole"/> by all of it.
    /// </summary>
    public int Find(in HandState start, LevelRules rules, MoveBound bound, int width, int maxLength, CancellationToken cancel, bool whole = false)
    {
        _whole = whole;
        maxLength = Math.Min(maxLength, MaxLength);
        if (maxLength < 1)
            return -1;
        Reserve(width);
        _hands[0] = start;
        var layerSize = 1;
        for (var depth = 1; depth <= maxLength; depth++)
        {
            cancel.ThrowIfCancellationRequested();
            var layer = (depth - 1) * MaxWidth;
            var count = 0;
            for (var entry = 0; entry < layerSize; entry++)
            {
                var won = Expand(_hands[layer + entry], entry, rules, bound, ref count);
                if (won >= 0)
                {
                    _line.Clear();
                    _line.Add(new FingerMove(won / StackRules.FingerCount, won % StackRules.FingerCount));
                    for (var (k, e) = (depth - 1, entry); k > 0; e = _parents[k * MaxWidth + e], k--)
                    {
                        var move = _moves[k * MaxWidth + e];
                        _line.Add(new FingerMove(move / StackRules.FingerCount, move % StackRules.FingerCount));
                    }
                    _line.Reverse();
                    return depth;
                }
            }
            if (depth == maxLength || count == 0)
                return -1;
            layerSize = Keep(count, depth * MaxWidth);
        }
        return -1;
    }

    /// <summary>Adds the hand's children to the layer's list; returns the move that wins (from × 4 + to), or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Expand(in HandState hand, int entry, LevelRules rules, MoveBound bound, ref int count)
    {
        for (var from = 0; from < StackRules.FingerCount; from++)
        {
            var source = hand[from];
            if (!source.CanLift || hand.IsClosed(from) || LevelSolver.HasTwinBefore(hand, from, -1))
                continue;
            var lone = source.Count == 1;
            for (var to = 0; to < StackRules.FingerCount; to++)
            {
                if (to == from || (lone && hand[to].IsEmpty) || LevelSolver.HasTwinBefore(hand, to, from))
                    continue;
                var next = hand;
                var outcome = next.Move(from, to, rules);
                if (outcome == MoveOutcome.Won)
                    return from * StackRules.FingerCount + to;
                if (outcome is not (MoveOutcome.Moved or MoveOutcome.Merged))
                    continue;
                var estimate = _whole ? bound.AtLeast(next) : bound.Quick(next);
                if (estimate == MoveBound.Dead)
                    continue;
                var key = next.CanonicalKey();
                _childHands[count] = next;
                _childKeys[count] = key;
                _childParents[count] = entry;
                _childMoves[count] = (byte)(from * StackRules.FingerCount + to);
                // Best bound first, then fewer rings; equal hands rank alike and sort next to each other.
                _ranks[count] = ((ulong)estimate << 48) | ((ulong)next.RingCount << 40) | (Mix(key) & 0xFF_FFFF_FFFFUL);
                _order[count] = count;
                count++;
            }
        }
        return -1;
    }

    /// <summary>Puts the best distinct children into the layer starting at <paramref name="at"/>; returns how many.</summary>
    private int Keep(int count, int at)
    {
        Array.Sort(_ranks, _order, 0, count);
        var kept = 0;
        var last = -1;
        for (var i = 0; i < count && kept < _width; i++)
        {
            var child = _order[i];
            if (last >= 0 && _ranks[i] == _ranks[i - 1] && _childKeys[child] == _childKeys[last])
                continue;
            _hands[at + kept] = _childHands[child];
            _parents[at + kept] = _childParents[child];
            _moves[at + kept] = _childMoves[child];
            kept++;
            last = child;
        }
        return kept;
    }

    private void Reserve(int width)
    {
        if ((uint)width - 1 >= MaxWidth)
            throw new ArgumentOutOfRangeException(nameof(width), width, $"A beam is 1 to {MaxWidth} hands wide.");
        _width = width;
        if (_hands.Length > 0)
            return;
        _hands = new HandState[MaxWidth * MaxLength];
        _parents = new int[MaxWidth * MaxLength];
        _moves = new byte[MaxWidth * MaxLength];
        _childHands = new HandState[MaxWidth * MaxChildren];
        _childKeys = new UInt128[MaxWidth * MaxChildren];
        _childParents = new int[MaxWidth * MaxChildren];
        _childMoves = new byte[MaxWidth * MaxChildren];
        _ranks = new ulong[MaxWidth * MaxChildren];
        _order = new int[MaxWidth * MaxChildren];
    }

    private static ulong Mix(UInt128 key)
    {
        var mixed = (ulong)key * 0x9E3779B97F4A7C15UL ^ (ulong)(key >> 64) * 0xC2B2AE3D27D4EB4FUL;
        return mixed ^ (mixed >> 29);
    }
}
