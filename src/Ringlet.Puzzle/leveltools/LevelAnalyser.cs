using System.Runtime.CompilerServices;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// Measures how hard a level is within its budget. It gathers every position the budget could still see won (all
/// hands whose moves so far plus <see cref="MoveBound"/> fit the budget), learns from each how few moves it still
/// needs, and reads off the fewest moves, which first moves keep a win and which are dead ends. Two seeded
/// novices then play the level many times: one picks uniformly among the legal moves that do not put the ring just
/// moved straight back, the other takes a move that fuses whenever there is one. Their win rates, and the share of
/// the uniform novice's positions from which no win is left, complete the picture. The same layout always gives
/// the same figures.
/// When the region is too large to hold, the minimum is proven by <see cref="LevelSolver"/> instead and the figures
/// that need the region are left unknown. One instance per worker; not safe to share between threads.
/// </summary>
public sealed class LevelAnalyser
{
    public const int DefaultMaxStates = 2_000_000;
    public const int DefaultPlays = 300;

    /// <summary>How long a novice plays a level without a budget before it counts as lost.</summary>
    public const int UnlimitedPlayMoves = 100;

    private const byte NoWin = byte.MaxValue;
    private const int CancelCheckInterval = 1 << 12;

    private readonly StateTable _table;
    private readonly MoveBound _bound = new();
    private readonly LevelSolver _solver;
    private int[] _edgeStart;
    private int[] _edges;
    private byte[] _toWin;
    private int _edgeCount;
    // The last region left out some hand only because its bound did not fit the limit.
    private bool _budgetCut;

    /// <param name="initialStates">
    /// Room for this many positions made at once (and their moves): an analyser sized for its levels never grows
    /// its memo later.
    /// </param>
    public LevelAnalyser(int maxStates = DefaultMaxStates, int plays = DefaultPlays, LevelSolver? solver = null, int initialStates = StateTable.DefaultCapacity)
    {
        if (maxStates < 1)
            throw new ArgumentOutOfRangeException(nameof(maxStates), maxStates, "The analyser needs room for at least one state.");
        if (plays < 1)
            throw new ArgumentOutOfRangeException(nameof(plays), plays, "The novices need at least one play.");
        MaxStates = maxStates;
        Plays = plays;
        _solver = solver ?? new LevelSolver();
        _table = new StateTable(Math.Min(initialStates, maxStates));
        _edgeStart = new int[_table.Capacity + 1];
        _toWin = new byte[_table.Capacity + 1];
        _edges = new int[_table.Capacity * 8];
    }

    public int MaxStates { get; }

    public int Plays { get; }

    /// <summary>Proves the minimum when the region is too large to hold.</summary>
    public LevelSolver Solver => _solver;

    public LevelMeasures Analyse(LevelLayout layout, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return Analyse(layout.ToHandState(), layout.CreateRules(), layout.Budget, cancel);
    }

    /// <exception cref="OperationCanceledException">The token was cancelled; the analyser can be used again.</exception>
    public LevelMeasures Analyse(in HandState start, LevelRules rules, int budget, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(rules);
        budget = Math.Max(0, budget);
        var limit = Math.Min(budget, _solver.MaxDepth);
        var complete = GatherRegion(start, rules, limit, cancel);
        var seed = SeedOf(start);
        var uniform = Play(start, rules, budget, limit, greedy: false, seed, complete, out var deadShare);
        var greedy = Play(start, rules, budget, limit, greedy: true, seed ^ 0x2545F491, false, out _);

        if (!complete)
        {
            var regionStates = _table.Count;
            var proof = _solver.Solve(start, rules, budget, cancel);
            var counted = TallyFirstMoves(start, rules, budget, byRegion: false, cancel, out var judged, out var judgedDead, out var judgedWinning);
            return new LevelMeasures
            {
                Status = proof.Status, MinMoves = proof.MinMoves, BudgetLimited = proof.BudgetLimited, Limit = proof.Limit,
                Budget = budget, RegionStates = regionStates, RegionComplete = false,
                FirstMoves = counted ? judged : -1, DeadEndFirstMoves = counted ? judgedDead : -1, WinningFirstMoves = counted ? judgedWinning : -1,
                DeadShare = double.NaN, UniformWinRate = uniform, GreedyWinRate = greedy, Plays = Plays,
            };
        }

        var toWin = _table.Count > 0 ? _toWin[0] : NoWin;
        var solved = toWin <= limit;
        // Without a budget the search still stops at the solver's depth bound: cut there, nothing is proven.
        var depthCut = !solved && _budgetCut && limit < budget;
        TallyFirstMoves(start, rules, limit, byRegion: true, cancel, out var firstMoves, out var deadEnds, out var winning);
        return new LevelMeasures
        {
            Status = solved ? SolveStatus.Solved : depthCut ? SolveStatus.Unknown : SolveStatus.Unsolvable,
            MinMoves = solved ? toWin : -1,
            BudgetLimited = !solved && !depthCut && _budgetCut,
            Limit = depthCut ? SolveLimit.MaxDepth : SolveLimit.None,
            Budget = budget, RegionStates = _table.Count, LivePositions = CountLive(limit), RegionComplete = true,
            FirstMoves = firstMoves, DeadEndFirstMoves = deadEnds,
            WinningFirstMoves = winning, DeadShare = deadShare, UniformWinRate = uniform, GreedyWinRate = greedy, Plays = Plays,
        };
    }

    /// <summary>The share of plays each novice wins, without gathering the region (a quick first look).</summary>
    public (double Uniform, double Greedy) NoviceWinRates(in HandState start, LevelRules rules, int budget)
    {
        ArgumentNullException.ThrowIfNull(rules);
        budget = Math.Max(0, budget);
        var seed = SeedOf(start);
        var uniform = Play(start, rules, budget, budget, greedy: false, seed, false, out _);
        var greedy = Play(start, rules, budget, budget, greedy: true, seed ^ 0x2545F491, false, out _);
        return (uniform, greedy);
    }

    /// <summary>
    /// Breadth first from the start, keeping every hand whose moves plus bound fit the limit, with its moves to its
    /// children; then the moves each needs to win, by relaxing over those edges until nothing changes. A hand left
    /// out is dead where it was met, and so is every hand met only through it, so the region holds every position
    /// that can still be won in time, with its exact distance. False when the region did not fit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool GatherRegion(in HandState start, LevelRules rules, int limit, CancellationToken cancel)
    {
        var closedMask = start.ClosedMask;
        _bound.Prepare(start, rules);
        _table.Reset();
        _edgeCount = 0;
        _budgetCut = false;
        var startBound = _bound.AtLeast(start);
        if (startBound == MoveBound.Dead || startBound > limit)
        {
            _budgetCut = startBound != MoveBound.Dead;
            return true;
        }
        _table.TryAdd(start.CanonicalKey(), -1, 0, startBound, int.MaxValue, out _);
        Span<HandState> children = stackalloc HandState[StackRules.FingerCount * (StackRules.FingerCount - 1)];
        Span<UInt128> keys = stackalloc UInt128[StackRules.FingerCount * (StackRules.FingerCount - 1)];

        for (var node = 0; node < _table.Count; node++)
        {
            if ((node & (CancelCheckInterval - 1)) == CancelCheckInterval - 1)
                cancel.ThrowIfCancellationRequested();
            EnsureNodeRoom(node);
            _edgeStart[node] = _edgeCount;
            _toWin[node] = NoWin;
            var state = node == 0 ? start : HandState.Unpack(_table.KeyAt(node), closedMask);
            var childMoves = _table.MovesAt(node) + 1;
            var count = 0;
            for (var from = 0; from < StackRules.FingerCount; from++)
            {
                var source = state[from];
                if (!source.CanLift || state.IsClosed(from) || LevelSolver.HasTwinBefore(state, from, -1))
                {
                    continue;
                }
                var lone = source.Count == 1;
                for (var to = 0; to < StackRules.FingerCount; to++)
                {
                    if (to == from || (lone && state[to].IsEmpty) || LevelSolver.HasTwinBefore(state, to, from))
                    {
                        continue;
                    }
                    var next = state;
                    var outcome = next.Move(from, to, rules);
                    if (outcome == MoveOutcome.Won)
                    {
                        _toWin[node] = 1;
                        continue;
                    }
                    if (outcome is not (MoveOutcome.Moved or MoveOutcome.Merged))
                    {
                        continue;
                    }
                    // With one move left only a win counts: no hand after it fits, and none needs its key looked up.
                    if (childMoves == limit)
                    {
                        if (!_budgetCut)
                        {
                            _budgetCut = _bound.AtLeast(next) != MoveBound.Dead;
                        }
                        continue;
                    }
                    children[count] = next;
                    keys[count] = next.CanonicalKey();
                    // Start fetching the child's slot now; the lookups below then overlap their waits.
                    _table.Prefetch(keys[count]);
                    count++;
                }
            }
            for (var i = 0; i < count; i++)
            {
                var child = _table.Find(keys[i]);
                if (child == StateTable.NotFound)
                {
                    // The whole bound only where the quick part leaves the hand in, or to tell a cut hand from a dead one.
                    var bound = _bound.AtLeast(children[i], _budgetCut ? limit - childMoves : int.MaxValue);
                    if (bound == MoveBound.Dead)
                    {
                        continue;
                    }
                    if (childMoves + bound > limit)
                    {
                        _budgetCut = true;
                        continue;
                    }
                    if (!_table.TryAdd(keys[i], node, childMoves, bound, MaxStates, out child))
                    {
                        return false;
                    }
                }
                AddEdge(child);
            }
        }
        _edgeStart[_table.Count] = _edgeCount;

        // Distances to a win: the region is nearly layered by moves, so sweeps from the deepest hands settle in a few.
        var changed = true;
        while (changed)
        {
            cancel.ThrowIfCancellationRequested();
            changed = false;
            for (var node = _table.Count - 1; node >= 0; node--)
            {
                var best = (int)_toWin[node];
                for (var e = _edgeStart[node]; e < _edgeStart[node + 1]; e++)
                {
                    var through = _toWin[_edges[e]] + 1;
                    if (through < best)
                        best = through;
                }
                if (best < _toWin[node])
                {
                    _toWin[node] = (byte)best;
                    changed = true;
                }
            }
        }
        return true;
    }

    /// <summary>Hands of the region that can still be won within the limit from where they were met.</summary>
    private int CountLive(int limit)
    {
        var live = 0;
        for (var node = 0; node < _table.Count; node++)
        {
            if (_toWin[node] != NoWin && _table.MovesAt(node) + _toWin[node] <= limit)
                live++;
        }
        return live;
    }

    private void EnsureNodeRoom(int node)
    {
        if (node + 1 < _edgeStart.Length)
            return;
        var size = Math.Max(_edgeStart.Length * 2, node + 2);
        Array.Resize(ref _edgeStart, size);
        Array.Resize(ref _toWin, size);
    }

    private void AddEdge(int child)
    {
        if (_edgeCount == _edges.Length)
            Array.Resize(ref _edges, _edges.Length * 2);
        _edges[_edgeCount++] = child;
    }

    /// <summary>Whether a hand met after <paramref name="moves"/> moves can still be won within the limit.</summary>
    private bool CanStillWin(in HandState hand, int moves, int limit)
    {
        var node = _table.Find(hand.CanonicalKey());
        return node != StateTable.NotFound && _toWin[node] <= limit - moves;
    }

    /// <summary>
    /// Counts the legal first moves, those after which no win is left, and the winning ones (moves that leave the
    /// same hand, open fingers being alike, are one choice to the player). Each hand after a first move is judged by
    /// the region gathered (<paramref name="byRegion"/>) or, for a region too large to hold, by the solver within
    /// <paramref name="limit"/> − 1 moves. False when the solver's bounds left some first move open.
    /// </summary>
    private bool TallyFirstMoves(in HandState start, LevelRules rules, int limit, bool byRegion, CancellationToken cancel, out int firstMoves, out int deadEnds, out int winning)
    {
        firstMoves = 0;
        deadEnds = 0;
        winning = 0;
        // With no move allowed a tap only puts the lifted ring down again: there is no first move to make.
        if (limit == 0)
            return true;
        var rest = limit == LevelLayout.Unlimited ? limit : limit - 1;
        Span<UInt128> seen = stackalloc UInt128[StackRules.FingerCount * StackRules.FingerCount];
        for (var from = 0; from < StackRules.FingerCount; from++)
        {
            for (var to = 0; to < StackRules.FingerCount; to++)
            {
                var child = start;
                var outcome = child.Move(from, to, rules);
                if (outcome == MoveOutcome.Illegal)
                    continue;
                firstMoves++;
                var alive = outcome == MoveOutcome.Won;
                if (outcome is MoveOutcome.Moved or MoveOutcome.Merged)
                {
                    if (byRegion)
                    {
                        alive = CanStillWin(child, 1, limit);
                    }
                    else
                    {
                        var verdict = _solver.Solve(child, rules, rest, cancel).Status;
                        if (verdict == SolveStatus.Unknown)
                            return false;
                        alive = verdict == SolveStatus.Solved;
                    }
                }
                if (!alive)
                {
                    deadEnds++;
                    continue;
                }
                var key = outcome == MoveOutcome.Won ? ~child.CanonicalKey() : child.CanonicalKey();
                if (!seen[..winning].Contains(key))
                    seen[winning++] = key;
            }
        }
        return true;
    }

    /// <summary>
    /// Plays the level <see cref="Plays"/> times and returns the share won. With <paramref name="sampleDeath"/>,
    /// <paramref name="deadShare"/> receives the share of the positions met (start included, wins excluded) from
    /// which no win is left within the moves remaining.
    /// </summary>
    private double Play(in HandState start, LevelRules rules, int budget, int limit, bool greedy, int seed, bool sampleDeath, out double deadShare)
    {
        var random = new SeededRandom(seed);
        var maxMoves = budget == LevelLayout.Unlimited ? UnlimitedPlayMoves : budget;
        Span<int> choices = stackalloc int[StackRules.FingerCount * StackRules.FingerCount];
        Span<int> fusing = stackalloc int[StackRules.FingerCount * StackRules.FingerCount];
        var wins = 0;
        long positions = 0;
        long dead = 0;
        for (var play = 0; play < Plays; play++)
        {
            var hand = start;
            var lastFrom = -1;
            var lastTo = -1;
            var alive = true;
            for (var move = 0; ; move++)
            {
                if (sampleDeath)
                {
                    positions++;
                    // Once no win is left, none comes back: the rest of this play is dead without asking.
                    if (alive && (move > limit || !CanStillWin(hand, move, limit)))
                        alive = false;
                    if (!alive)
                        dead++;
                }
                if (move >= maxMoves)
                    break;
                var count = 0;
                var fusingCount = 0;
                var putBacks = 0;
                for (var from = 0; from < StackRules.FingerCount; from++)
                {
                    for (var to = 0; to < StackRules.FingerCount; to++)
                    {
                        if (!hand.CanMove(from, to))
                            continue;
                        var code = from * StackRules.FingerCount + to;
                        if (from == lastTo && to == lastFrom)
                        {
                            putBacks++;
                            continue;
                        }
                        choices[count++] = code;
                        if (greedy && hand[to].TopLevel == hand[from].TopLevel && !hand[to].IsIcedAt(hand[to].Count - 1))
                            fusing[fusingCount++] = code;
                    }
                }
                if (count == 0)
                {
                    // Only the way back is left: a player takes it rather than stop.
                    if (putBacks == 0)
                        break;
                    choices[count++] = lastTo * StackRules.FingerCount + lastFrom;
                }
                var pick = fusingCount > 0 ? fusing[random.Next(0, fusingCount)] : choices[random.Next(0, count)];
                lastFrom = pick / StackRules.FingerCount;
                lastTo = pick % StackRules.FingerCount;
                var outcome = hand.Move(lastFrom, lastTo, rules);
                if (outcome == MoveOutcome.Won)
                {
                    wins++;
                    break;
                }
                if (outcome == MoveOutcome.IceLocked)
                {
                    if (sampleDeath)
                    {
                        positions++;
                        dead++;
                    }
                    break;
                }
            }
        }
        deadShare = positions == 0 ? 0 : (double)dead / positions;
        return (double)wins / Plays;
    }

    /// <summary>A seed that follows from the layout alone, so the figures are the same wherever they are taken.</summary>
    private static int SeedOf(in HandState start)
    {
        var key = start.CanonicalKey() ^ ((UInt128)(uint)start.ClosedMask << 120);
        var mixed = (ulong)key * 0x9E3779B97F4A7C15UL ^ (ulong)(key >> 64) * 0xC2B2AE3D27D4EB4FUL;
        mixed ^= mixed >> 29;
        return (int)(mixed & int.MaxValue);
    }
}
