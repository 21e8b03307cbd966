using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// Solves one position of play: from <paramref name="hand"/> under a level's rules, the fewest moves that win within
/// the budget and the first move of such a line, or proof that none exists. Meant to run off the frame; a cancelled
/// search ends with <see cref="OperationCanceledException"/>.
/// </summary>
public interface IShortestLineSolver
{
    /// <param name="budget">The moves still allowed; <see cref="LevelLayout.Unlimited"/> for no limit.</param>
    ShortestLine Solve(in HandState hand, LevelRules rules, int budget, CancellationToken cancellation);
}
