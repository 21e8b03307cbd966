using System.Runtime.CompilerServices;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// Finds the fewest moves that win a level under the game's rules (capacity, ice, the cascade, ice broken under a
/// fusing pair, closed fingers, the move budget), or proves that no win exists within the budget, or says honestly
/// that its bounds were hit. A move and its whole cascade are one step, as the game counts them.
/// <para>
/// Best-first search over canonical hands (open fingers are interchangeable), ordered by the moves made plus a
/// lower bound on the moves still needed (<see cref="MoveBound"/>), deeper hands first among equals. A hand whose
/// bound does not fit the budget is never stored, so a tight budget cuts the search down to the few hands that can
/// still make it. The answer is exact because the bound never overestimates. Hands are stored with the bound's
/// quick part and get the rest when they are taken up; a child is never given less than its hand's bound less one
/// (it is one move nearer), so no hand is queued behind the estimate the search has reached.
/// </para>
/// <para>
/// A search that runs long asks <see cref="BeamSearch"/> for some winning line: from then on it stores only hands
/// that could beat that line, and answers with the line when none does.
/// </para>
/// Memory: the memo holds at most <see cref="MaxStates"/> hands (by default 4,000,000, about 70 bytes each with its
/// slots: some 280 MB at the very most), the fingers' memo 6 MB, the beam 2 MB once used. One instance keeps its
/// memos between searches and allocates nothing per hand once warmed up; it is not safe to share between threads:
/// give each worker its own.
/// </summary>
public sealed class LevelSolver
{
    public const int DefaultMaxStates = 4_000_000;

    /// <summary>
    /// The room a solver in the game starts with: a shipped level is decided from any point of its best line in far
    /// fewer states (about 1,300 at most), so the game's solvers never grow, and each takes about half a megabyte.
    /// </summary>
    public const int PlayRoom = 1 << 13;

    /// <summary>The deepest line any search follows; a budget above it (or none) is searched this far.</summary>
    public const int DefaultMaxDepth = 200;

    private const int MaxSearchDepth = MoveBound.Dead - 2;

    // At most 4 sources × 3 destinations.
    private const int MaxChildren = StackRules.FingerCount * (StackRules.FingerCount - 1);
    private const int CancelCheckInterval = 1 << 12;

    // A search still going after so many hands asks the beam for a line to beat: first narrow, then ranking by the
    // whole bound, then wider. The beams cost a few per cent of the searches they shorten.
    private static readonly (int After, int Width, bool Whole)[] Beams =
        [(1 << 11, 256, false), (1 << 13, 256, true), (1 << 15, BeamSearch.MaxWidth, false), (1 << 17, BeamSearch.MaxWidth, true)];

    private readonly StateTable _table;
    private readonly MoveBound _bound = new();
    private readonly BeamSearch _beam = new();
    // Open hands by their estimate: a stack per value, so the hand found last is taken first.
    private readonly int[][] _open = new int[MoveBound.Dead + 1][];
    private readonly int[] _openCount = new int[MoveBound.Dead + 1];

    /// <param name="initialStates">
    /// Room for this many states made at once: a long-lived solver sized for its searches never grows its memo
    /// later (growing leaves large freed arrays behind in the heap).
    /// </param>
    public LevelSolver(int maxStates = DefaultMaxStates, int maxDepth = DefaultMaxDepth, int initialStates = StateTable.DefaultCapacity)
    {
        if (maxStates < 1)
            throw new ArgumentOutOfRangeException(nameof(maxStates), maxStates, "The solver needs room for at least one state.");
        if ((uint)maxDepth > MaxSearchDepth)
            throw new ArgumentOutOfRangeException(nameof(maxDepth), maxDepth, $"The depth bound must be 0 to {MaxSearchDepth}.");
        MaxStates = maxStates;
        MaxDepth = maxDepth;
        _table = new StateTable(Math.Min(initialStates, maxStates));
        for (var i = 0; i < _open.Length; i++)
            _open[i] = new int[64];
    }

    public int MaxStates { get; }

    public int MaxDepth { get; }

    public SolveResult Solve(LevelLayout layout, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return Solve(layout.ToHandState(), layout.CreateRules(), layout.Budget, cancel);
    }

    /// <summary>
    /// Solves from any position: <paramref name="rules"/> are those of the level as laid out (its target and ice
    /// watch), <paramref name="budget"/> the moves still allowed (<see cref="LevelLayout.Unlimited"/> for no limit).
    /// </summary>
    /// <exception cref="OperationCanceledException">The token was cancelled; the solver can be used again.</exception>
    public SolveResult Solve(in HandState start, LevelRules rules, int budget, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(rules);
        budget = Math.Max(0, budget);
        var search = Search(start, rules, budget, cancel);
        var moves = search.Status != SolveStatus.Solved ? []
            : search.WinNode >= 0 ? ReplayPath(start, rules, search.WinNode)
            : [.. _beam.Line];
        return new SolveResult(search.Status, moves, search.BudgetLimited, search.Limit, search.States);
    }

    /// <summary>The first move of a shortest win from this position; false when no win was found within the bounds.</summary>
    public bool TryGetBestMove(in HandState state, LevelRules rules, int remainingBudget, out FingerMove move, CancellationToken cancel = default)
    {
        var result = Solve(state, rules, remainingBudget, cancel);
        move = result.IsSolved ? result.Moves[0] : default;
        return result.IsSolved;
    }

    // The search loop is compiled optimised at once: a tool proves a pack in one short run, which would otherwise
    // spend much of it in the unoptimised first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Outcome Search(in HandState start, LevelRules rules, int budget, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        var closedMask = start.ClosedMask;
        var limit = Math.Min(budget, MaxDepth);
        _bound.Prepare(start, rules);
        _table.Reset();
        Array.Clear(_openCount);
        var budgetLimited = false;
        var depthLimited = false;

        var startBound = _bound.AtLeast(start);
        if (startBound == MoveBound.Dead)
            return new Outcome(SolveStatus.Unsolvable, 0);
        if (startBound > limit)
        {
            return limit < budget
                ? new Outcome(SolveStatus.Unknown, 0, limit: SolveLimit.MaxDepth)
                : new Outcome(SolveStatus.Unsolvable, 0, budgetLimited: true);
        }
        _table.TryAdd(start.CanonicalKey(), -1, 0, startBound, int.MaxValue, out _);
        Push(startBound, 0);

        var best = int.MaxValue;
        var winNode = -1;
        var beamWon = false;
        var nextBeam = 0;
        var expanded = 0;
        Span<HandState> children = stackalloc HandState[MaxChildren];
        Span<UInt128> keys = stackalloc UInt128[MaxChildren];
        Span<byte> movesMade = stackalloc byte[MaxChildren];
        Span<ulong> parts = stackalloc ulong[StackRules.FingerCount];
        for (var estimate = startBound; estimate <= limit && estimate < best; estimate++)
        {
            while (_openCount[estimate] > 0 && estimate < best)
            {
                var node = _open[estimate][--_openCount[estimate]];
                int moves = _table.MovesAt(node);
                // A stale entry: the hand was reached again with fewer moves, or its bound grew, and it was queued anew.
                if (moves + _table.BoundAt(node) != estimate)
                    continue;
                if ((++expanded & (CancelCheckInterval - 1)) == 0)
                    cancel.ThrowIfCancellationRequested();
                if (nextBeam < Beams.Length && expanded == Beams[nextBeam].After)
                {
                    var (_, width, whole) = Beams[nextBeam++];
                    var line = _beam.Find(start, rules, _bound, width, Math.Min(limit, best - 1), cancel, whole);
                    if (line > 0)
                    {
                        best = line;
                        winNode = -1;
                        beamWon = true;
                        if (estimate >= best)
                            break;
                    }
                }

                var state = node == 0 ? start : HandState.Unpack(_table.KeyAt(node), closedMask);
                // Hands are stored with the bound's quick part; the rest is worked out only for those taken up.
                if (!_table.SettledAt(node))
                {
                    _table.SettledAt(node) = true;
                    var whole = _bound.AtLeast(state);
                    if (whole > _table.BoundAt(node))
                    {
                        _table.BoundAt(node) = (byte)whole;
                        if (whole == MoveBound.Dead)
                            continue;
                        if (moves + whole > limit)
                        {
                            if (moves + whole > budget)
                                budgetLimited = true;
                            else
                                depthLimited = true;
                            continue;
                        }
                        Push(moves + whole, node);
                        continue;
                    }
                }
                _bound.FingerParts(state, parts);
                var childMoves = moves + 1;
                // A child needs at least one move fewer than its hand: a bound that falls further is raised to that,
                // so that no child is queued behind the estimate the search has reached.
                var inherited = _table.BoundAt(node) - 1;
                var count = 0;
                for (var from = 0; from < StackRules.FingerCount; from++)
                {
                    var source = state[from];
                    if (!source.CanLift || state.IsClosed(from) || HasTwinBefore(state, from, -1))
                        continue;
                    var lone = source.Count == 1;
                    for (var to = 0; to < StackRules.FingerCount; to++)
                    {
                        // A lone ring sent to an empty finger, or a landing on a stack equal to one already tried,
                        // gives a canonical hand already met.
                        if (to == from || (lone && state[to].IsEmpty) || HasTwinBefore(state, to, from))
                            continue;
                        var next = state;
                        var outcome = next.Move(from, to, rules);
                        if (outcome == MoveOutcome.Won)
                        {
                            if (childMoves < best)
                            {
                                best = childMoves;
                                winNode = node;
                                beamWon = false;
                            }
                            continue;
                        }
                        if (outcome is not (MoveOutcome.Moved or MoveOutcome.Merged))
                            continue;
                        children[count] = next;
                        movesMade[count] = (byte)(from * StackRules.FingerCount + to);
                        keys[count] = next.CanonicalKey();
                        // Start fetching the child's slot now; the lookups below then overlap their waits.
                        _table.Prefetch(keys[count]);
                        count++;
                    }
                }

                for (var child = 0; child < count; child++)
                {
                    var key = keys[child];
                    var known = _table.Find(key);
                    if (known != StateTable.NotFound)
                    {
                        ref var knownMoves = ref _table.MovesAt(known);
                        if (knownMoves <= childMoves)
                            continue;
                        knownMoves = (byte)childMoves;
                        _table.ParentAt(known) = node;
                        ref var knownBound = ref _table.BoundAt(known);
                        if (knownBound < inherited)
                            knownBound = (byte)inherited;
                        // A settled bound may have put the hand out of reach; with fewer moves it may fit again.
                        if (childMoves + knownBound <= limit)
                            Push(childMoves + knownBound, known);
                        continue;
                    }
                    var made = movesMade[child];
                    var bound = _bound.QuickAfter(parts, made / StackRules.FingerCount, made % StackRules.FingerCount, children[child]);
                    if (bound == MoveBound.Dead)
                        continue;
                    bound = Math.Max(bound, inherited);
                    // A hand that cannot beat the line already found is of no use.
                    if (childMoves + bound >= best)
                        continue;
                    if (childMoves + bound > limit)
                    {
                        if (childMoves + bound > budget)
                            budgetLimited = true;
                        else
                            depthLimited = true;
                        continue;
                    }
                    if (!_table.TryAdd(key, node, childMoves, bound, MaxStates, out var index, settled: false))
                        return new Outcome(SolveStatus.Unknown, _table.Count, limit: SolveLimit.MaxStates);
                    Push(childMoves + bound, index);
                }
            }
        }
        if (winNode >= 0 || beamWon)
            return new Outcome(SolveStatus.Solved, _table.Count, winNode: winNode);
        return depthLimited
            ? new Outcome(SolveStatus.Unknown, _table.Count, limit: SolveLimit.MaxDepth)
            : new Outcome(SolveStatus.Unsolvable, _table.Count, budgetLimited: budgetLimited);
    }

    private void Push(int estimate, int node)
    {
        ref var stack = ref _open[estimate];
        if (_openCount[estimate] == stack.Length)
            Array.Resize(ref stack, stack.Length * 2);
        stack[_openCount[estimate]++] = node;
    }

    /// <summary>True when an open finger before <paramref name="finger"/> (other than <paramref name="skip"/>) holds the same stack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool HasTwinBefore(in HandState state, int finger, int skip)
    {
        var bits = state[finger].Bits;
        for (var other = 0; other < finger; other++)
        {
            if (other != skip && !state.IsClosed(other) && state[other].Bits == bits)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Turns the chain of canonical states into moves of the real position: at each step, the move whose result
    /// has the next canonical key (open fingers may have been renamed by sorting, so the indices are found again),
    /// and at the end the move that wins.
    /// </summary>
    private List<FingerMove> ReplayPath(in HandState start, LevelRules rules, int winNode)
    {
        var chain = new List<UInt128>();
        for (var node = winNode; node >= 0; node = _table.ParentAt(node))
            chain.Add(_table.KeyAt(node));
        chain.Reverse();

        var moves = new List<FingerMove>(chain.Count);
        var current = start;
        for (var step = 1; step <= chain.Count; step++)
        {
            var last = step == chain.Count;
            var found = false;
            for (var from = 0; from < StackRules.FingerCount && !found; from++)
            {
                for (var to = 0; to < StackRules.FingerCount && !found; to++)
                {
                    var next = current;
                    var outcome = next.Move(from, to, rules);
                    var matches = last
                        ? outcome == MoveOutcome.Won
                        : outcome is MoveOutcome.Moved or MoveOutcome.Merged && next.CanonicalKey() == chain[step];
                    if (!matches)
                        continue;
                    moves.Add(new FingerMove(from, to));
                    current = next;
                    found = true;
                }
            }
            if (!found)
                throw new InvalidOperationException($"The solver lost its path at move {step} from {current}.");
        }
        return moves;
    }

    private readonly struct Outcome(SolveStatus status, int states, bool budgetLimited = false, SolveLimit limit = SolveLimit.None, int winNode = -1)
    {
        public SolveStatus Status { get; } = status;
        public int States { get; } = states;
        public bool BudgetLimited { get; } = budgetLimited;
        public SolveLimit Limit { get; } = limit;
        public int WinNode { get; } = winNode;
    }
}
