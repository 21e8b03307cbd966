namespace Game.LevelTools;

/// <summary>What the solver found for one level or position.</summary>
public sealed class SolveResult
{
    internal SolveResult(SolveStatus status, IReadOnlyList<FingerMove> moves, bool budgetLimited, SolveLimit limit, int states)
    {
        Status = status;
        Moves = moves;
        BudgetLimited = budgetLimited;
        Limit = limit;
        States = states;
    }

    public SolveStatus Status { get; }

    public bool IsSolved => Status == SolveStatus.Solved;

    /// <summary>The fewest moves that win, or -1 when no win was found.</summary>
    public int MinMoves => Status == SolveStatus.Solved ? Moves.Count : -1;

    /// <summary>A shortest winning sequence, finger indices of the position as given; empty unless solved.</summary>
    public IReadOnlyList<FingerMove> Moves { get; }

    /// <summary>The first move of <see cref="Moves"/>: where a hint points. Only when solved.</summary>
    public FingerMove FirstMove => Status == SolveStatus.Solved ? Moves[0] : throw new InvalidOperationException("Only a solved position has a best first move.");

    /// <summary>
    /// The budget cut the search: some positions could still have gone on but not within the moves left. For an
    /// unsolvable result this says a larger budget might win.
    /// </summary>
    public bool BudgetLimited { get; }

    /// <summary>For <see cref="SolveStatus.Unknown"/>, the bound that was hit.</summary>
    public SolveLimit Limit { get; }

    /// <summary>States stored by the search.</summary>
    public int States { get; }

    public override string ToString() => Status switch
    {
        SolveStatus.Solved => $"solved in {MinMoves} ({string.Join(", ", Moves)}); {States} states",
        SolveStatus.Unsolvable => $"unsolvable{(BudgetLimited ? " within the budget" : "")}; {States} states",
        _ => $"unknown ({Limit}); {States} states",
    };
}
