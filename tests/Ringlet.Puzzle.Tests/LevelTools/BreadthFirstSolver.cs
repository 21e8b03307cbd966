using System.Runtime.CompilerServices;
using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

/// <summary>
/// The breadth-first solver the game shipped before the bounded search: kept as the reference the faster solver is
/// checked against on every layout small enough for both.
/// Finds the fewest moves that win a level under the game's rules (capacity, ice, the cascade, ice broken under a
/// fusing pair, closed fingers, the move budget) by breadth-first search over canonical hands, or proves that no
/// win exists within the budget, or says honestly that its bounds were hit. A move and its whole cascade are one
/// step, as the game counts them. For the starting position it also counts the first moves that lead to dead ends.
/// One instance keeps its memo between searches, so it is cheap to reuse and not safe to share between threads.
/// </summary>
public sealed class BreadthFirstSolver
{
    public const int DefaultMaxStates = 2_000_000;
    public const int DefaultMaxDepth = 200;

    // At most 4 sources × 3 destinations.
    private const int MaxChildren = StackRules.FingerCount * (StackRules.FingerCount - 1);

    private readonly BreadthFirstTable _table;
    private readonly List<int> _winningNodes = [];
    private readonly Stack<int> _open = new();

    /// <param name="initialStates">
    /// Room for this many states made at once: a long-lived solver sized for its searches never grows its memo
    /// later (growing leaves large freed arrays behind in the heap).
    /// </param>
    public BreadthFirstSolver(int maxStates = DefaultMaxStates, int maxDepth = DefaultMaxDepth, int initialStates = BreadthFirstTable.DefaultCapacity)
    {
        if (maxStates < 1)
            throw new ArgumentOutOfRangeException(nameof(maxStates), maxStates, "The solver needs room for at least one state.");
        if (maxDepth < 0)
            throw new ArgumentOutOfRangeException(nameof(maxDepth), maxDepth, "The depth bound cannot be negative.");
        MaxStates = maxStates;
        MaxDepth = maxDepth;
        _table = new BreadthFirstTable(Math.Min(initialStates, maxStates));
    }

    public int MaxStates { get; }

    public int MaxDepth { get; }

    public BreadthFirstResult Solve(LevelLayout layout, bool analyseFirstMoves = true)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return Solve(layout.ToHandState(), layout.CreateRules(), layout.Budget, analyseFirstMoves);
    }

    /// <summary>
    /// Solves from any position: <paramref name="rules"/> are those of the level as laid out (its target and ice
    /// watch), <paramref name="budget"/> the moves still allowed (<see cref="LevelLayout.Unlimited"/> for no limit).
    /// </summary>
    public BreadthFirstResult Solve(in HandState start, LevelRules rules, int budget, bool analyseFirstMoves = true)
    {
        ArgumentNullException.ThrowIfNull(rules);
        budget = Math.Max(0, budget);
        var search = Search(start, rules, budget, analyseFirstMoves, knownWins: null);
        var moves = search.Status == SolveStatus.Solved ? ReplayPath(start, rules, search.WinNode) : [];

        int firstMoves = 0, deadEnds = 0, unknown = 0;
        var totalStates = search.States;
        if (analyseFirstMoves)
            AnalyseFirstMoves(start, rules, budget, search, moves.Count, ref firstMoves, ref deadEnds, ref unknown, ref totalStates);

        return new BreadthFirstResult(search.Status, moves, search.BudgetLimited, search.Limit, search.States, totalStates,
            firstMoves, deadEnds, unknown, analyseFirstMoves);
    }

    /// <summary>The first move of a shortest win from this position; false when no win was found within the bounds.</summary>
    public bool TryGetBestMove(in HandState state, LevelRules rules, int remainingBudget, out FingerMove move)
    {
        var result = Solve(state, rules, remainingBudget, analyseFirstMoves: false);
        move = result.IsSolved ? result.Moves[0] : default;
        return result.IsSolved;
    }

    /// <summary>
    /// Breadth-first search from <paramref name="start"/>. With <paramref name="trackFirstMoves"/> every state
    /// carries the set of first moves that reach it by a shortest path, and the whole layer that holds a win is
    /// scanned, so the outcome names every first move that starts a shortest win. With
    /// <paramref name="knownWins"/> (states known to win in so many moves) the search stops as soon as it meets one
    /// that fits the budget.
    /// </summary>
    // The search loops are compiled optimised at once: a tool proves a pack in one short run, which would
    // otherwise spend much of it in the unoptimised first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Outcome Search(in HandState start, LevelRules rules, int budget, bool trackFirstMoves, Dictionary<UInt128, int>? knownWins)
    {
        var closedMask = start.ClosedMask;
        var depthLimit = Math.Min(budget, MaxDepth);
        Span<UInt128> childKeys = stackalloc UInt128[MaxChildren];
        Span<ushort> childMarks = stackalloc ushort[MaxChildren];
        _table.Reset();
        _table.TryAdd(start.CanonicalKey(), -1, int.MaxValue, out _);
        _winningNodes.Clear();

        var winNode = -1;
        var winningFirstMoves = 0;
        var levelStart = 0;
        var levelEnd = 1;
        for (var depth = 0; levelStart < levelEnd; depth++)
        {
            if (depth == depthLimit)
            {
                // Positions remain whose next move the bound does not allow.
                return depthLimit == budget
                    ? new Outcome(SolveStatus.Unsolvable, _table.Count, budgetLimited: true)
                    : new Outcome(SolveStatus.Unknown, _table.Count, limit: SolveLimit.MaxDepth);
            }

            // First look for a win in this layer: finding it before the next layer is built saves building the
            // layer, which is usually the largest.
            for (var node = levelStart; node < levelEnd; node++)
            {
                var state = node == 0 ? start : HandState.Unpack(_table.KeyAt(node), closedMask);
                var winners = WinningMoves(state, rules);
                if (winners == 0)
                    continue;
                if (winNode < 0)
                    winNode = node;
                if (!trackFirstMoves)
                    return new Outcome(SolveStatus.Solved, _table.Count, winNode: winNode);
                winningFirstMoves |= node == 0 ? winners : _table.MarkAt(node);
                _winningNodes.Add(node);
            }
            if (winNode >= 0)
                return new Outcome(SolveStatus.Solved, _table.Count, winNode: winNode, winningFirstMoves: winningFirstMoves);

            // The budget's last move has been tried: no need to build a layer that may not be played.
            if (depth + 1 == budget)
            {
                return HasContinuation(levelStart, levelEnd, start, rules)
                    ? new Outcome(SolveStatus.Unsolvable, _table.Count, budgetLimited: true)
                    : new Outcome(SolveStatus.Unsolvable, _table.Count);
            }

            for (var node = levelStart; node < levelEnd; node++)
            {
                // The root is expanded as given so that first moves carry the real finger numbers.
                var atRoot = node == 0;
                var state = atRoot ? start : HandState.Unpack(_table.KeyAt(node), closedMask);
                var reachedBy = _table.MarkAt(node);
                var children = 0;
                for (var from = 0; from < StackRules.FingerCount; from++)
                {
                    var source = state[from];
                    if (!source.CanLift || state.IsClosed(from) || (!atRoot && HasTwinBefore(state, from, -1)))
                        continue;
                    var lone = source.Count == 1;
                    for (var to = 0; to < StackRules.FingerCount; to++)
                    {
                        // A lone ring sent to an empty finger, or a landing on a stack equal to one already tried,
                        // gives a canonical hand already met.
                        if (to == from || (!atRoot && ((lone && state[to].IsEmpty) || HasTwinBefore(state, to, from))))
                            continue;
                        var next = state;
                        var outcome = next.Move(from, to, rules);
                        if (outcome is not (MoveOutcome.Moved or MoveOutcome.Merged))
                            continue;
                        childKeys[children] = next.CanonicalKey();
                        childMarks[children] = atRoot ? (ushort)(1 << (from * StackRules.FingerCount + to)) : reachedBy;
                        // Start fetching the child's slot now; the lookups below then overlap their waits.
                        _table.Prefetch(childKeys[children]);
                        children++;
                    }
                }

                for (var child = 0; child < children; child++)
                {
                    var key = childKeys[child];
                    if (knownWins is not null && knownWins.TryGetValue(key, out var remaining) && depth + 1 + (long)remaining <= budget)
                        return new Outcome(SolveStatus.Solved, _table.Count);
                    var added = _table.TryAdd(key, node, MaxStates, out var index);
                    if (added == BreadthFirstTable.AddResult.Full)
                        return new Outcome(SolveStatus.Unknown, _table.Count, limit: SolveLimit.MaxStates);
                    if (trackFirstMoves && (added == BreadthFirstTable.AddResult.Added || index >= levelEnd))
                        _table.MarkAt(index) |= childMarks[child];
                }
            }
            levelStart = levelEnd;
            levelEnd = _table.Count;
        }
        return new Outcome(SolveStatus.Unsolvable, _table.Count);
    }

    /// <summary>
    /// Whether any win is reachable at all: depth first, fusing moves tried before plain ones, stopping at a win
    /// or at a state known to win. Without a win it visits every reachable state, which is the proof.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Outcome Reach(in HandState start, LevelRules rules, Dictionary<UInt128, int>? knownWins)
    {
        var closedMask = start.ClosedMask;
        _table.Reset();
        _table.TryAdd(start.CanonicalKey(), -1, int.MaxValue, out _);
        _open.Clear();
        _open.Push(0);
        while (_open.Count > 0)
        {
            var node = _open.Pop();
            var state = HandState.Unpack(_table.KeyAt(node), closedMask);
            // Two rounds: plain moves are pushed first so that fusions are popped first.
            for (var round = 0; round < 2; round++)
            {
                for (var from = 0; from < StackRules.FingerCount; from++)
                {
                    var source = state[from];
                    if (!source.CanLift || state.IsClosed(from) || HasTwinBefore(state, from, -1))
                        continue;
                    var lone = source.Count == 1;
                    for (var to = 0; to < StackRules.FingerCount; to++)
                    {
                        if (to == from || (lone && state[to].IsEmpty) || HasTwinBefore(state, to, from))
                            continue;
                        var next = state;
                        var outcome = next.Move(from, to, rules);
                        if (outcome == MoveOutcome.Won)
                            return new Outcome(SolveStatus.Solved, _table.Count);
                        if (outcome != (round == 0 ? MoveOutcome.Moved : MoveOutcome.Merged))
                            continue;
                        var key = next.CanonicalKey();
                        if (knownWins is not null && knownWins.ContainsKey(key))
                            return new Outcome(SolveStatus.Solved, _table.Count);
                        var added = _table.TryAdd(key, node, MaxStates, out var index);
                        if (added == BreadthFirstTable.AddResult.Full)
                            return new Outcome(SolveStatus.Unknown, _table.Count, limit: SolveLimit.MaxStates);
                        if (added == BreadthFirstTable.AddResult.Added)
                            _open.Push(index);
                    }
                }
            }
        }
        return new Outcome(SolveStatus.Unsolvable, _table.Count);
    }

    /// <summary>Whether any position of the layer has a move that neither wins nor loses.</summary>
    private bool HasContinuation(int levelStart, int levelEnd, in HandState start, LevelRules rules)
    {
        for (var node = levelStart; node < levelEnd; node++)
        {
            var state = node == 0 ? start : HandState.Unpack(_table.KeyAt(node), start.ClosedMask);
            for (var from = 0; from < StackRules.FingerCount; from++)
            {
                for (var to = 0; to < StackRules.FingerCount; to++)
                {
                    var next = state;
                    if (next.Move(from, to, rules) is MoveOutcome.Moved or MoveOutcome.Merged)
                        return true;
                }
            }
        }
        return false;
    }

    /// <summary>Bit 4 × from + to for every move of <paramref name="state"/> that wins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ushort WinningMoves(in HandState state, LevelRules rules)
    {
        // A landing can at best fuse the ring and the whole destination stack into one, so only a destination
        // holding at least this many rings can bring the hand down to the target's size.
        var needed = state.RingCount - rules.TargetCount;
        var winners = 0;
        for (var from = 0; from < StackRules.FingerCount; from++)
        {
            if (!state[from].CanLift || state.IsClosed(from))
                continue;
            for (var to = 0; to < StackRules.FingerCount; to++)
            {
                if (state[to].Count < needed)
                    continue;
                var next = state;
                if (next.Move(from, to, rules) == MoveOutcome.Won)
                    winners |= 1 << (from * StackRules.FingerCount + to);
            }
        }
        return (ushort)winners;
    }

    /// <summary>True when an open finger before <paramref name="finger"/> (other than <paramref name="skip"/>) holds the same stack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HasTwinBefore(in HandState state, int finger, int skip)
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
    /// has the next canonical key (open fingers may have been renamed by sorting, so the indices are found again).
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

    /// <summary>
    /// Sorts every legal first move into alive (a win within the rest of the budget) or dead. Most verdicts follow
    /// from the main search: moves that start a shortest win, moves one move undoes, and a level with no win at all;
    /// the rest get a search of their own, which stops at any state the main search showed to win in time.
    /// </summary>
    private void AnalyseFirstMoves(in HandState start, LevelRules rules, int budget, Outcome main, int minMoves,
        ref int firstMoves, ref int deadEnds, ref int unknown, ref int totalStates)
    {
        if (budget == 0)
            return;
        var childBudget = budget == LevelLayout.Unlimited ? budget : budget - 1;
        var knownWins = main.Status == SolveStatus.Solved ? CollectKnownWins(minMoves) : null;
        var startKey = start.CanonicalKey();
        // Children that share a canonical hand share a verdict.
        var verdicts = new Dictionary<UInt128, Verdict>();
        for (var from = 0; from < StackRules.FingerCount; from++)
        {
            for (var to = 0; to < StackRules.FingerCount; to++)
            {
                var child = start;
                var outcome = child.Move(from, to, rules);
                if (outcome == MoveOutcome.Illegal)
                    continue;
                firstMoves++;
                var verdict = outcome switch
                {
                    MoveOutcome.Won => Verdict.Alive,
                    MoveOutcome.IceLocked => Verdict.Dead,
                    // Nothing wins within the budget at all, so nothing wins after this move either.
                    _ when main.Status == SolveStatus.Unsolvable => Verdict.Dead,
                    // The bounds stopped the main search; a search per move would only hit them again.
                    _ when main.Status == SolveStatus.Unknown => Verdict.Unknown,
                    _ when (main.WinningFirstMoves & (1 << (from * StackRules.FingerCount + to))) != 0 => Verdict.Alive,
                    // Every other move leaves at least the minimum still to play.
                    _ when minMoves > childBudget => Verdict.Dead,
                    // A plain move that one move undoes leaves the shortest win one move further away.
                    _ when minMoves + 1 <= childBudget && Undoes(child, to, from, rules, startKey) => Verdict.Alive,
                    _ => Verdict.Open,
                };
                if (verdict == Verdict.Open && !verdicts.TryGetValue(child.CanonicalKey(), out verdict))
                {
                    // Without a limit any win will do, and a depth-first search that tries fusions first finds one
                    // far sooner; with a limit the search must go breadth-first.
                    var search = childBudget == LevelLayout.Unlimited
                        ? Reach(child, rules, knownWins)
                        : Search(child, rules, childBudget, trackFirstMoves: false, knownWins);
                    totalStates += search.States;
                    verdict = search.Status switch
                    {
                        SolveStatus.Solved => Verdict.Alive,
                        SolveStatus.Unsolvable => Verdict.Dead,
                        _ => Verdict.Unknown,
                    };
                    verdicts[child.CanonicalKey()] = verdict;
                }
                if (verdict == Verdict.Dead)
                    deadEnds++;
                else if (verdict == Verdict.Unknown)
                    unknown++;
            }
        }
    }

    /// <summary>
    /// States of the main search known to win, with the moves they need: the states from which a winning move was
    /// found, and the states on their way back to the start.
    /// </summary>
    private Dictionary<UInt128, int> CollectKnownWins(int minMoves)
    {
        var wins = new Dictionary<UInt128, int>();
        foreach (var winning in _winningNodes)
        {
            var remaining = 1;
            for (var node = winning; node >= 0 && remaining <= minMoves; node = _table.ParentAt(node), remaining++)
            {
                var key = _table.KeyAt(node);
                if (wins.TryGetValue(key, out var known) && known <= remaining)
                    break; // the rest of this chain is already in
                wins[key] = remaining;
            }
        }
        return wins;
    }

    private static bool Undoes(HandState child, int from, int to, LevelRules rules, UInt128 startKey) =>
        child.Move(from, to, rules) == MoveOutcome.Moved && child.CanonicalKey() == startKey;

    private enum Verdict
    {
        Open,
        Alive,
        Dead,
        Unknown,
    }

    private readonly struct Outcome(
        SolveStatus status,
        int states,
        bool budgetLimited = false,
        SolveLimit limit = SolveLimit.None,
        int winNode = -1,
        int winningFirstMoves = 0)
    {
        public SolveStatus Status { get; } = status;
        public int States { get; } = states;
        public bool BudgetLimited { get; } = budgetLimited;
        public SolveLimit Limit { get; } = limit;
        public int WinNode { get; } = winNode;

        /// <summary>Bit 4 × from + to for each first move that starts a shortest win (tracked searches only).</summary>
        public int WinningFirstMoves { get; } = winningFirstMoves;
    }
}
