using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// <see cref="IShortestLineSolver"/> over the breadth-first <see cref="LevelSolver"/>. The search itself cannot be
/// interrupted, so cancellation is honoured before it starts and its answer is dropped after; its state bound keeps
/// every search short. One search at a time: calls from several threads wait for each other.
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
        SolveResult result;
        lock (_gate)
            result = _solver.Solve(hand, rules, budget, analyseFirstMoves: false);
        cancellation.ThrowIfCancellationRequested();
        return ShortestLine.From(result);
    }
}
