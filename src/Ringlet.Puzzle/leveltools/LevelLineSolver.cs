using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// <see cref="IShortestLineSolver"/> over the <see cref="LevelSolver"/>. A position with no win within its budget is
/// searched again without one, to tell whether more moves would win. One search at a time: calls from several
/// threads wait for each other (the solver keeps its memo between searches and is not safe to share).
/// </summary>
public sealed class LevelLineSolver : IShortestLineSolver
{
    private readonly LevelSolver _solver;
    private readonly Lock _gate = new();

    /// <param name="maxStates">The most states one search may hold: the bound of the memory a hint may take.</param>
    public LevelLineSolver(int maxStates = 500_000, int initialStates = LevelSolver.PlayRoom) =>
        _solver = new LevelSolver(maxStates, initialStates: initialStates);

    public ShortestLine Solve(in HandState hand, LevelRules rules, int budget, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(rules);
        lock (_gate)
        {
            var result = _solver.Solve(hand, rules, budget, cancellation);
            if (result.Status != SolveStatus.Unsolvable || budget == LevelLayout.Unlimited || !result.BudgetLimited)
                return ShortestLine.From(result);
            var unlimited = _solver.Solve(hand, rules, LevelLayout.Unlimited, cancellation);
            return ShortestLine.From(result) with { WinsWithMoreMoves = unlimited.IsSolved };
        }
    }
}
