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
    public static LevelVerdict Check(LevelContentData record, string name, bool firstLevel, LevelAnalyser analyser)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(analyser);
        // What the game would refuse to play is refused here too, before the analyser is asked.
        if (!LevelRecordCheck.IsPlayable(record, out var problem))
            return Refused(name, "the game would not play it: " + problem);
        return Check(record.MergeContent!, name, firstLevel, analyser);
    }

    /// <summary>
    /// Checks a whole list at once, side by side on every core (one analyser per worker), and returns the verdicts
    /// in list order. <paramref name="ordered"/> is the list as the game plays it: its first record is level 1.
    /// </summary>
    public static LevelVerdict[] CheckAll(IReadOnlyList<LevelContentData> ordered, IReadOnlyList<string> names, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(ordered);
        ArgumentNullException.ThrowIfNull(names);
        if (names.Count != ordered.Count)
            throw new ArgumentException("Every record needs a name.", nameof(names));
        var verdicts = new LevelVerdict[ordered.Count];
        var workers = Math.Min(Environment.ProcessorCount, ordered.Count);
        var taken = -1;
        // One analyser per worker, sized once for the positions of a shipped level; the workers take the levels
        // from the end of the list, where the largest are, so that none is left with a long one at the close.
        Parallel.For(0, workers, new ParallelOptions { CancellationToken = cancel }, _ =>
        {
            var analyser = new LevelAnalyser(initialStates: LevelPacker.MaxRegionStates);
            for (var k = Interlocked.Increment(ref taken); k < ordered.Count; k = Interlocked.Increment(ref taken))
            {
                cancel.ThrowIfCancellationRequested();
                var i = ordered.Count - 1 - k;
                verdicts[i] = Check(ordered[i], names[i], firstLevel: i == 0, analyser);
            }
        });
        return verdicts;
    }

    /// <summary>Checks one merge layout with its budget.</summary>
    public static LevelVerdict Check(MergeMechanicContent content, string name, bool firstLevel, LevelAnalyser analyser, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(analyser);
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

        var result = analyser.Analyse(layout, cancel);
        switch (result.Status)
        {
            case SolveStatus.Solved:
                return new LevelVerdict(name, true, $"{name}: minimum {result.MinMoves} moves, budget {budgetText}, {Figures(result)}", budget, result);
            case SolveStatus.Unsolvable:
                var why = layout.IsUnlimited
                    ? "cannot be won at all"
                    : result.BudgetLimited ? $"cannot be won within its budget of {budgetText} moves" : "cannot be won at all";
                if (firstLevel)
                    why += " (with only the fingers that hold a level-0 ring tappable, as the tutorial leaves them)";
                return new LevelVerdict(name, false, name + ": " + why, budget, result);
            default:
                return new LevelVerdict(name, false,
                    $"{name}: not provable within the solver's bound ({BoundText(result.Limit, analyser.Solver)})", budget, result);
        }
    }

    /// <summary>
    /// The designer's report on a layout, with the figures `levels verify` gives: the fewest moves that win it, and
    /// within <paramref name="budget"/> (none chosen yet: within the budget the shipped pack would give) its dead
    /// ends, winning first moves, dead states and novice win rates, and that suggested budget. A layout that cannot
    /// be won says why; as level 1, also what it would be worth later.
    /// </summary>
    public static LevelReport Report(MergeMechanicContent content, int level, int? budget, LevelAnalyser analyser, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(analyser);
        var name = "level " + level.ToString(CultureInfo.InvariantCulture);
        var firstLevel = level == 1;
        var unlimited = WithBudget(content, MergeMechanicContent.UnlimitedMoves);
        var free = Proof(unlimited, name, firstLevel, analyser.Solver, cancel);
        if (free.MinMoves < 0)
        {
            var text = free.Line;
            // Often only the first level's tutorial stands in the way; say what the layout is worth elsewhere.
            if (firstLevel && Proof(unlimited, name, firstLevel: false, analyser.Solver, cancel) is { MinMoves: >= 0 } later)
                text += $"; as any later level: minimum {later.MinMoves} moves";
            return new LevelReport(text, -1);
        }

        var suggested = LevelPackRecipe.Budget(free.MinMoves, level);
        var budgeted = Check(WithBudget(content, budget ?? suggested), name, firstLevel, analyser, cancel);
        var figures = budgeted.CanBeWon ? Figures(budgeted.Measures!) : "cannot be won within it";
        var budgetText = budget is { } chosen
            ? $"budget {chosen}: {figures}"
            : $"with the suggested budget: {figures}";
        return new LevelReport($"minimum {free.MinMoves} moves; {budgetText}; suggested budget {suggested}" +
            (firstLevel ? " (checked as the tutorial leaves it)" : ""), suggested);
    }

    /// <summary>The fewest moves without a budget, by the solver alone (a region without a budget has no end).</summary>
    private static (int MinMoves, string Line) Proof(MergeMechanicContent content, string name, bool firstLevel, LevelSolver solver, CancellationToken cancel)
    {
        LevelLayout layout;
        try
        {
            layout = LevelLayout.FromContent(content);
        }
        catch (ArgumentException e)
        {
            return (-1, name + ": cannot be laid out: " + FirstSentence(e.Message));
        }
        if (firstLevel)
            layout = TutorialLayout(layout);
        if (IsAlreadyWon(layout))
            return (-1, name + ": cannot be won: it already holds its target, and success is only tested after a fusion");
        var result = solver.Solve(layout, cancel);
        return result.Status switch
        {
            SolveStatus.Solved => (result.MinMoves, ""),
            SolveStatus.Unsolvable => (-1, name + ": cannot be won at all" +
                (firstLevel ? " (with only the fingers that hold a level-0 ring tappable, as the tutorial leaves them)" : "")),
            _ => (-1, $"{name}: not provable within the solver's bound ({BoundText(result.Limit, solver)})"),
        };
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

    /// <summary>
    /// The difficulty figures of a won level: "dead ends 2 of 9 first moves (22%), winning first moves 5, dead
    /// states 61%, novices win 12% (uniform) and 48% (greedy)".
    /// </summary>
    public static string Figures(LevelMeasures measures)
    {
        ArgumentNullException.ThrowIfNull(measures);
        var novices = string.Format(CultureInfo.InvariantCulture, "novices win {0:0}% (uniform) and {1:0}% (greedy)",
            measures.UniformWinRate * 100, measures.GreedyWinRate * 100);
        return DeadEnds(measures) + ", " + novices;
    }

    /// <summary>"dead ends 2 of 9 first moves (22%), winning first moves 5, dead states 61%".</summary>
    public static string DeadEnds(LevelMeasures measures)
    {
        ArgumentNullException.ThrowIfNull(measures);
        var deadStates = measures.RegionComplete
            ? string.Format(CultureInfo.InvariantCulture, "dead states {0:0}%", measures.DeadShare * 100)
            : string.Format(CultureInfo.InvariantCulture, "dead states not counted (more than {0:N0} positions within the budget)", measures.RegionStates);
        if (!measures.FirstMovesCounted)
        {
            return "dead ends not counted (the solver's bounds left some first move open), " + deadStates;
        }
        if (measures.FirstMoves == 0)
        {
            return "dead ends none counted (no move allowed), " + deadStates;
        }
        var share = (double)measures.DeadEndFirstMoves / measures.FirstMoves;
        return string.Format(CultureInfo.InvariantCulture, "dead ends {0} of {1} first moves ({2:0}%), winning first moves {3}, {4}",
            measures.DeadEndFirstMoves, measures.FirstMoves, share * 100, measures.WinningFirstMoves, deadStates);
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
