namespace Game.LevelTools;

/// <summary>
/// How a won level is graded against the fewest moves that win it: three stars at the minimum, two within two moves
/// of it, one otherwise. Moves taken back do not count: the grade reads the moves the counter shows at the win.
/// </summary>
public static class StarRating
{
    public const int MaxStars = 3;

    /// <summary>Moves over the minimum that still earn two stars.</summary>
    public const int TwoStarMargin = 2;

    /// <param name="minimumMoves">The solver's proven minimum; below 1 (not known) grades as a plain win.</param>
    /// <param name="usedMoves">The moves the win took.</param>
    public static int For(int minimumMoves, int usedMoves)
    {
        if (minimumMoves < 1)
            return 1;
        if (usedMoves <= minimumMoves)
            return MaxStars;
        // Compared as a difference, so a huge move count cannot wrap the sum.
        return usedMoves - minimumMoves <= TwoStarMargin ? 2 : 1;
    }
}
