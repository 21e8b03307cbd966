namespace Game.LevelTools;

/// <summary>What a position holds for the player: a shortest win and its first move, or none.</summary>
/// <param name="Status">Solved, proven unsolvable within the budget, or left open by the solver's bounds.</param>
/// <param name="MinMoves">The fewest moves that win; -1 unless solved.</param>
/// <param name="FirstMove">The first move of a shortest win, finger indices of the hand as given; default unless solved.</param>
/// <param name="WinsWithMoreMoves">For a position unsolvable within its budget: a win exists when more moves are allowed.</param>
public readonly record struct ShortestLine(SolveStatus Status, int MinMoves, FingerMove FirstMove, bool WinsWithMoreMoves = false)
{
    public bool IsSolved => Status == SolveStatus.Solved;

    public static ShortestLine From(SolveResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.IsSolved
            ? new ShortestLine(SolveStatus.Solved, result.MinMoves, result.Moves[0])
            : new ShortestLine(result.Status, -1, default);
    }
}
