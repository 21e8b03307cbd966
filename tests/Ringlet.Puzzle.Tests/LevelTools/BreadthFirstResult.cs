using Game.LevelTools;

namespace Ringlet.Puzzle.Tests.LevelTools;

/// <summary>What the breadth-first reference found for one level or position.</summary>
public sealed class BreadthFirstResult
{
    internal BreadthFirstResult(
        SolveStatus status,
        IReadOnlyList<FingerMove> moves,
        bool budgetLimited,
        SolveLimit limit,
        int states,
        int totalStates,
        int firstMoves,
        int deadEndFirstMoves,
        int unknownFirstMoves,
        bool firstMovesAnalysed)
    {
        Status = status;
        Moves = moves;
        BudgetLimited = budgetLimited;
        Limit = limit;
        States = states;
        TotalStates = totalStates;
        FirstMoves = firstMoves;
        DeadEndFirstMoves = deadEndFirstMoves;
        UnknownFirstMoves = unknownFirstMoves;
        FirstMovesAnalysed = firstMovesAnalysed;
    }

    public SolveStatus Status { get; }

    public bool IsSolved => Status == SolveStatus.Solved;

    /// <summary>The fewest moves that win, or -1 when no win was found.</summary>
    public int MinMoves => Status == SolveStatus.Solved ? Moves.Count : -1;

    /// <summary>A shortest winning sequence, finger indices of the position as given; empty unless solved.</summary>
    public IReadOnlyList<FingerMove> Moves { get; }

    /// <summary>
    /// The budget ended the search: after the last allowed move some positions still had moves that neither win
    /// nor lose. For an unsolvable result this says a larger budget might win.
    /// </summary>
    public bool BudgetLimited { get; }

    /// <summary>For <see cref="SolveStatus.Unknown"/>, the bound that was hit.</summary>
    public SolveLimit Limit { get; }

    /// <summary>States stored by the main search.</summary>
    public int States { get; }

    /// <summary>States stored by the main search and by the first-move analysis together.</summary>
    public int TotalStates { get; }

    /// <summary>Legal moves in the starting position.</summary>
    public int FirstMoves { get; }

    /// <summary>First moves after which no win is reachable within the rest of the budget (ice-lock losses included).</summary>
    public int DeadEndFirstMoves { get; }

    /// <summary>First moves whose fate the bounds left open.</summary>
    public int UnknownFirstMoves { get; }

    public bool FirstMovesAnalysed { get; }

    public override string ToString() => Status switch
    {
        SolveStatus.Solved => $"solved in {MinMoves} ({string.Join(", ", Moves)}); {States} states",
        SolveStatus.Unsolvable => $"unsolvable{(BudgetLimited ? " within the budget" : "")}; {States} states",
        _ => $"unknown ({Limit}); {States} states",
    } + (FirstMovesAnalysed ? $"; first moves {FirstMoves}, dead ends {DeadEndFirstMoves}, unknown {UnknownFirstMoves}" : "");
}
