using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// <see cref="IShortestLineSolver"/> over the breadth-first <see cref="LevelSolver"/>. A position with no win within
/// its budget is searched again without one, to tell whether more moves would win. A search itself cannot be
/// interrupted, so cancellation is honoured between searches; the state bound keeps every search short. One search
/// at a time: calls from several threads wait for each other.
/// </summary>
public sealed class BreadthFirstLineSolver : IShortestLineSolver
{
    private readonly LevelSolver _solver;
    private readonly Lock _gate = new();

    public BreadthFirstLineSolver(int maxStates = 500_000, int initialStates = 1 << 16) =>
        _solver = new LevelSolver(maxStates, initialStates: initialStates);

    public ShortestLine Solve(in HandState hand, LevelRules rules, int budget, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(rules);
        cancellation.ThrowIfCancellationRequested();
        lock (_gate)
        {
            var result = _solver.Solve(hand, rules, budget, analyseFirstMoves: false);
            cancellation.ThrowIfCancellationRequested();
            if (result.Status != SolveStatus.Unsolvable || budget == LevelLayout.Unlimited || !result.BudgetLimited)
                return ShortestLine.From(result);
            var unlimited = _solver.Solve(hand, rules, LevelLayout.Unlimited, analyseFirstMoves: false);
            cancellation.ThrowIfCancellationRequested();
            return ShortestLine.From(result) with { WinsWithMoreMoves = unlimited.IsSolved };
        }
    }
}
