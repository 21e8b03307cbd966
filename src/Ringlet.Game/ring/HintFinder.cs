using Game.LevelTools;
using Helpers;

namespace Game.Ring;

/// <summary>
/// Finds the best move of a position off the frame. Asking for a position whose answer is not known yet starts one
/// search on a worker thread and returns false; a later ask, on the main thread, takes the answer once the search
/// has ended. Answers are kept (asking again for the same position is free) until the level's rules change.
/// One search runs at a time: a position asked for meanwhile is searched when that one ends and it is asked again.
/// </summary>
public sealed class HintFinder : IDisposable
{
    /// <summary>Answers kept for one layout; a long level that fills it starts over.</summary>
    public const int CacheLimit = 256;

    private readonly Func<IShortestLineSolver> _makeSolver;
    private readonly Dictionary<Position, ShortestLine> _answers = new();
    private readonly CancellationTokenSource _cancel = new();
    private IShortestLineSolver? _solver;
    private LevelRules? _rules;
    private Task<ShortestLine>? _running;
    private Position _runningPosition;
    private LevelRules? _runningRules;

    /// <param name="makeSolver">Makes the solver at the first search (its memory is taken only when a hint is asked for).</param>
    public HintFinder(Func<IShortestLineSolver>? makeSolver = null) =>
        _makeSolver = makeSolver ?? (() => new LevelLineSolver());

    /// <summary>The search under way, if any: tests wait on it rather than on the clock.</summary>
    public Task? Running => _running;

    /// <summary>The answer for this position when it is known; otherwise false, and its search is under way or queued.</summary>
    /// <param name="hand">The hand as the player can play it (fingers that take no taps closed).</param>
    /// <param name="budget">Moves left; <see cref="int.MaxValue"/> for an unlimited budget.</param>
    public bool TryGet(in HandState hand, LevelRules rules, int budget, out ShortestLine answer)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (!ReferenceEquals(rules, _rules))
        {
            _answers.Clear();
            _rules = rules;
        }
        Collect();
        var position = new Position(hand.Pack(), hand.ClosedMask, Math.Max(0, budget));
        if (_answers.TryGetValue(position, out answer))
            return true;
        if (_running is null)
            Start(position, hand, rules);
        return false;
    }

    /// <summary>Takes the answer of a search that has ended, if it belongs to the rules in play.</summary>
    private void Collect()
    {
        if (_running is not { IsCompleted: true } done)
            return;
        _running = null;
        if (!ReferenceEquals(_runningRules, _rules))
            return;
        ShortestLine answer;
        if (done.IsCompletedSuccessfully)
        {
            answer = done.Result;
        }
        else
        {
            // A search that failed answers "no hint" instead of being tried again at every ask.
            if (done.Exception is { } error)
                LogManager.LogError(this, "The hint search failed: " + error.GetBaseException().Message);
            answer = new ShortestLine(SolveStatus.Unknown, -1, default);
        }
        if (_answers.Count >= CacheLimit)
            _answers.Clear();
        _answers[_runningPosition] = answer;
    }

    private void Start(Position position, HandState hand, LevelRules rules)
    {
        var solver = _solver ??= _makeSolver();
        var budget = position.Budget;
        var cancellation = _cancel.Token;
        _runningPosition = position;
        _runningRules = rules;
        _running = Task.Run(() => solver.Solve(hand, rules, budget, cancellation), cancellation);
    }

    /// <summary>Stops a search that has not started; one under way ends on its own and is not read.</summary>
    public void Dispose()
    {
        _cancel.Cancel();
        _running = null;
    }

    private readonly record struct Position(UInt128 Stacks, int Closed, int Budget);
}
