namespace Game.LevelTools;

/// <summary>
/// How hard one level is, as <see cref="LevelAnalyser"/> measured it. When the positions within the budget were too
/// many to hold, the minimum is still proven, the first moves are judged one by one by the solver (-1 when that too
/// hit its bounds) and the dead-state share is NaN.
/// </summary>
public sealed record LevelMeasures
{
    /// <summary>Solved: a win within the budget exists and <see cref="MinMoves"/> is the fewest moves.</summary>
    public required SolveStatus Status { get; init; }

    /// <summary>The fewest moves that win, or -1.</summary>
    public required int MinMoves { get; init; }

    /// <summary>For an unsolvable level: a larger budget might win it.</summary>
    public bool BudgetLimited { get; init; }

    /// <summary>For an unknown result, the bound that was hit.</summary>
    public SolveLimit Limit { get; init; }

    public required int Budget { get; init; }

    /// <summary>
    /// Positions within the budget that the search held (all of them when the region is complete). How many it
    /// holds depends on the bound it leaned on; <see cref="LivePositions"/> does not.
    /// </summary>
    public required int RegionStates { get; init; }

    /// <summary>
    /// Positions reachable within the budget from which the level can still be won in the moves left (-1 when the
    /// region did not fit): a fact of the level alone, whatever bound the search used.
    /// </summary>
    public int LivePositions { get; init; } = -1;

    /// <summary>Legal first moves, counted as the player makes them (finger to finger).</summary>
    public required int FirstMoves { get; init; }

    /// <summary>First moves after which the level can no longer be won within the rest of the budget.</summary>
    public required int DeadEndFirstMoves { get; init; }

    /// <summary>First moves that keep a win within the budget, counting moves that give the same hand once.</summary>
    public required int WinningFirstMoves { get; init; }

    /// <summary>
    /// Of the positions the uniform novice passes through, the share from which the level can no longer be won
    /// within the moves left: a sample of the positions a player reaches within the budget.
    /// </summary>
    public required double DeadShare { get; init; }

    /// <summary>Share of the plays a player choosing uniformly among the moves (put-backs aside) wins within the budget.</summary>
    public required double UniformWinRate { get; init; }

    /// <summary>The same for a player who takes a move that fuses whenever there is one.</summary>
    public required double GreedyWinRate { get; init; }

    /// <summary>Plays per novice player.</summary>
    public required int Plays { get; init; }

    public bool IsSolved => Status == SolveStatus.Solved;

    /// <summary>Every position within the budget was gathered, so the dead-state share is known.</summary>
    public required bool RegionComplete { get; init; }

    /// <summary>The first moves were all judged.</summary>
    public bool FirstMovesCounted => FirstMoves >= 0;

    /// <summary>Moves the budget leaves over the minimum (the budget itself for an unsolved level).</summary>
    public int Spare => IsSolved ? Budget - MinMoves : Budget;
}
