using System.Globalization;
using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// Checks levels the way the game plays them: the solver must prove a win within the level's move budget. The
/// first level is checked as its tap tutorial leaves it, with only the fingers that hold a level-0 ring tappable.
/// </summary>
public static class LevelVerifier
{
    /// <summary>Checks one level record. <paramref name="firstLevel"/>: the record the player meets as level 1.</summary>
    public static LevelVerdict Check(LevelContentData record, string name, bool firstLevel, LevelSolver solver)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(solver);
        // What the game would refuse to play is refused here too, before the solver is asked.
        if (!LevelRecordCheck.IsPlayable(record, out var problem))
            return Refused(name, "the game would not play it: " + problem);
        return Check(record.MergeContent!, name, firstLevel, solver);
    }

    /// <summary>Checks one merge layout with its budget.</summary>
    public static LevelVerdict Check(MergeMechanicContent content, string name, bool firstLevel, LevelSolver solver)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(solver);
        LevelLayout layout;
        try
        {
            layout = LevelLayout.FromContent(content);
        }
        catch (ArgumentException e)
        {
            return Refused(name, "cannot be laid out: " + FirstSentence(e.Message));
        }
        if (firstLevel)
            layout = TutorialLayout(layout);

        var budget = layout.Budget;
        var budgetText = layout.IsUnlimited ? "unlimited" : budget.ToString(CultureInfo.InvariantCulture);
        if (IsAlreadyWon(layout))
            return new LevelVerdict(name, false, name + ": cannot be won: it already holds its target, and success is only tested after a fusion", budget, null);
        if (HasBuriedPair(layout))
            return new LevelVerdict(name, false, name + ": an equal pair of plain rings lies under an iced ring, which the ice-lock test cannot see", budget, null);

        var result = solver.Solve(layout);
        switch (result.Status)
        {
            case SolveStatus.Solved:
                return new LevelVerdict(name, true,
                    $"{name}: minimum {result.MinMoves} moves, budget {budgetText}, dead ends {DeadEnds(result)}", budget, result);
            case SolveStatus.Unsolvable:
                var why = layout.IsUnlimited
                    ? "cannot be won at all"
                    : result.BudgetLimited ? $"cannot be won within its budget of {budgetText} moves" : "cannot be won at all";
                if (firstLevel)
                    why += " (with only the fingers that hold a level-0 ring tappable, as the tutorial leaves them)";
                return new LevelVerdict(name, false, name + ": " + why, budget, result);
            default:
                return new LevelVerdict(name, false,
                    $"{name}: not provable within the solver's bound ({BoundText(result.Limit, solver)})", budget, result);
        }
    }

    /// <summary>
    /// The designer's report on a layout: the fewest moves that win it, the first moves that lead to dead ends
    /// within <paramref name="budget"/> (none chosen yet: within the budget the shipped pack would give), and that
    /// suggested budget. A layout that cannot be won says why; as level 1, also what it would be worth later.
    /// </summary>
    public static LevelReport Report(MergeMechanicContent content, int level, int? budget, LevelSolver solver)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(solver);
        var name = "level " + level.ToString(CultureInfo.InvariantCulture);
        var firstLevel = level == 1;
        var unlimited = WithBudget(content, MergeMechanicContent.UnlimitedMoves);
        var free = Check(unlimited, name, firstLevel, solver);
        if (!free.CanBeWon)
        {
            var text = free.Line;
            // Often only the first level's tutorial stands in the way; say what the layout is worth elsewhere.
            if (firstLevel && Check(unlimited, name, firstLevel: false, solver) is { CanBeWon: true } later)
                text += $"; as any later level: minimum {later.Result!.MinMoves} moves";
            return new LevelReport(text, -1);
        }

        var minMoves = free.Result!.MinMoves;
        var suggested = LevelPackRecipe.Budget(minMoves, level);
        var budgeted = Check(WithBudget(content, budget ?? suggested), name, firstLevel, solver);
        var dead = budgeted.CanBeWon ? DeadEnds(budgeted.Result!) : "cannot be won within it";
        var budgetText = budget is { } chosen
            ? $"budget {chosen}: {(budgeted.CanBeWon ? "dead ends " + dead : dead)}"
            : $"dead ends with the suggested budget: {dead}";
        return new LevelReport($"minimum {minMoves} moves; {budgetText}; suggested budget {suggested}" +
            (firstLevel ? " (checked as the tutorial leaves it)" : ""), suggested);
    }

    /// <summary>
    /// The layout as the first level's tutorial leaves it: every finger without a level-0 ring is untappable
    /// for the whole level, which to the solver is a closed finger.
    /// </summary>
    public static LevelLayout TutorialLayout(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var fingers = new IReadOnlyList<LayoutRing>[StackRules.FingerCount];
        var closed = new List<FingerType>();
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var type = (FingerType)finger;
            var rings = layout.GetRings(type);
            fingers[finger] = rings;
            var holdsLevel0 = false;
            foreach (var ring in rings)
                holdsLevel0 |= ring.Level == 0;
            if (layout.IsClosed(type) || !holdsLevel0)
                closed.Add(type);
        }
        return new LevelLayout(fingers, closed, layout.Budget, layout.MaxRingLevel);
    }

    /// <summary>The hand already holds exactly its target: the game never tests success before a fusion, so it can never be won.</summary>
    public static bool IsAlreadyWon(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return layout.CreateRules().IsSuccess(layout.ToHandState());
    }

    /// <summary>
    /// Some finger holds two adjacent equal plain rings below an iced ring. The ice-lock test stops at the ice and
    /// never sees that pair, so it can call a level lost that one landing would carry on.
    /// </summary>
    public static bool HasBuriedPair(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var rings = layout.GetRings((FingerType)finger);
            var highestIce = -1;
            for (var i = 0; i < rings.Count; i++)
            {
                if (rings[i].Iced)
                    highestIce = i;
            }
            for (var j = 0; j + 1 < highestIce; j++)
            {
                if (!rings[j].Iced && !rings[j + 1].Iced && rings[j].Level == rings[j + 1].Level)
                    return true;
            }
        }
        return false;
    }

    /// <summary>"2 of 9 first moves (22%)", with the first moves the bounds left open, if any.</summary>
    public static string DeadEnds(SolveResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!result.FirstMovesAnalysed || result.FirstMoves == 0)
            return "none counted";
        var share = (double)result.DeadEndFirstMoves / result.FirstMoves;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} of {1} first moves ({2:0}%)",
            result.DeadEndFirstMoves, result.FirstMoves, share * 100);
        if (result.UnknownFirstMoves > 0)
            text += string.Format(CultureInfo.InvariantCulture, ", {0} left open by the bounds", result.UnknownFirstMoves);
        return text;
    }

    private static MergeMechanicContent WithBudget(MergeMechanicContent content, int budget) => new()
    {
        EnvironmentType = content.EnvironmentType,
        NumberOfMoves = budget,
        RingData = content.RingData,
        ClosedFingers = content.ClosedFingers,
    };

    private static LevelVerdict Refused(string name, string why) => new(name, false, name + ": " + why, -1, null);

    private static string BoundText(SolveLimit limit, LevelSolver solver) => limit == SolveLimit.MaxDepth
        ? string.Format(CultureInfo.InvariantCulture, "{0} moves deep", solver.MaxDepth)
        : string.Format(CultureInfo.InvariantCulture, "{0:N0} states", solver.MaxStates);

    // Exception texts end with " (Parameter 'x')", which means nothing to a designer.
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" (Parameter", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }
}
