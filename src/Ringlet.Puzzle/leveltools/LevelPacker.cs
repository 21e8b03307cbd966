using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// Builds pack levels from their recipes. For each level it runs the generator from the recipe's seed upwards and
/// keeps the first layout that fits six rings a finger, holds the wanted number of rings, shows no pair that looks
/// as if it should already have merged, keeps its ice honest, takes the wanted number of moves, is proven winnable
/// within the budget it is then given, has few positions from which it can still be won in time, and that the
/// greedy novice wins about as often as the level's place in the curve asks. Everything is deterministic: the same
/// recipe gives the same levels; the levels of a pack are built side by side, one worker per core.
/// <para>
/// Whether a layout passes depends only on exact facts about it, never on how hard the solver had to work: a
/// candidate the solver or the analyser cannot settle within its bounds stops the build with an error rather than
/// being skipped, so a faster solver can never change which seed a level is made from.
/// </para>
/// </summary>
public sealed class LevelPacker
{
    /// <summary>Seeds tried per level before the recipe is declared impossible.</summary>
    public const int SeedSearchLimit = 20_000;

    /// <summary>Ways of placing the ice tried per layout.</summary>
    public const int IcePlacements = 12;

    /// <summary>
    /// The most positions from which a shipped level can still be won within its budget (<see
    /// cref="LevelMeasures.LivePositions"/>): they are gathered to measure the level, and the whole pack must be
    /// verified in well under two seconds.
    /// </summary>
    public const int MaxRegionStates = 40_000;

    private readonly LevelSolver _solver = new();
    private readonly LevelAnalyser _analyser;
    private readonly LevelGenerator _generator = new();

    public LevelPacker() => _analyser = new LevelAnalyser(solver: _solver, initialStates: MaxRegionStates);

    /// <summary>The first <paramref name="count"/> levels of the shipped recipe, in order.</summary>
    /// <exception cref="InvalidOperationException">Some level's recipe finds no layout that passes.</exception>
    public List<PackedLevel> Build(int count, CancellationToken cancel = default)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A pack holds at least one level.");
        var levels = new PackedLevel[count];
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Environment.ProcessorCount };
        // Each worker keeps its own packer: solvers and analysers are not shared between threads.
        Parallel.For(0, count, options, () => new LevelPacker(), (i, _, packer) =>
        {
            levels[i] = packer.Build(LevelPackRecipe.For(i + 1));
            return packer;
        }, _ => { });
        return [.. levels];
    }

    /// <exception cref="InvalidOperationException">No seed within the search limit gives a layout that passes.</exception>
    public PackedLevel Build(LevelRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        for (var seed = recipe.Seed; seed < recipe.Seed + SeedSearchLimit; seed++)
        {
            if (TryPack(recipe, seed) is { } packed)
                return packed;
        }
        throw new InvalidOperationException(
            $"Level {recipe.Level}: no seed from {recipe.Seed} to {recipe.Seed + SeedSearchLimit - 1} gives a layout that passes.");
    }

    /// <summary>The level this seed gives under the recipe, or null when it does not pass.</summary>
    public PackedLevel? TryPack(LevelRecipe recipe, int seed)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        _generator.TargetRingLevel = recipe.TargetRingLevel;
        _generator.MinRingLevel = recipe.MinRingLevel;
        _generator.MoveCount = recipe.MoveCount;
        _generator.DivideChance = recipe.DivideChance;
        _generator.ClosedFingers = [.. recipe.ClosedFingers];
        var fingers = _generator.Generate(new SeededRandom(seed))
            ?? throw new InvalidOperationException($"Level {recipe.Level}: the generator makes nothing with these settings.");
        if (!Fits(fingers, recipe))
            return null;
        var content = _generator.ToContent(fingers);
        // The generator shares its own list with the content; the record keeps a copy of its own.
        content.ClosedFingers = [.. recipe.ClosedFingers];
        content.EnvironmentType = recipe.Environment;
        return TryFinish(recipe, seed, content, out var packed) ? packed : null;
    }

    private static bool Fits(IReadOnlyList<GeneratorFinger> fingers, LevelRecipe recipe)
    {
        var rings = 0;
        foreach (var finger in fingers)
        {
            if (finger.Rings.Count > StackRules.FingerCapacity)
                return false;
            rings += finger.Rings.Count;
        }
        return rings >= recipe.MinRings && rings <= recipe.MaxRings;
    }

    private bool TryFinish(LevelRecipe recipe, int seed, MergeMechanicContent content, out PackedLevel packed)
    {
        if (recipe.IcedRings <= 0)
            return TryProve(recipe, seed, content, out packed);

        var rings = content.RingData!;
        var count = Math.Min(recipe.IcedRings, rings.Count - 1);
        // Its own stream, so that the ice does not disturb the generator's draws.
        var random = new SeededRandom(unchecked(seed * 31 + 17));
        for (var attempt = 0; attempt < IcePlacements; attempt++)
        {
            foreach (var ring in rings)
                ring.RingSpeciality = RingSpeciality.none;
            for (var iced = 0; iced < count;)
            {
                var ring = rings[random.Next(0, rings.Count)];
                if (ring.RingSpeciality == RingSpeciality.iced)
                    continue;
                ring.RingSpeciality = RingSpeciality.iced;
                iced++;
            }
            if (TryProve(recipe, seed, content, out packed))
                return true;
        }
        packed = null!;
        return false;
    }

    private bool TryProve(LevelRecipe recipe, int seed, MergeMechanicContent content, out PackedLevel packed)
    {
        packed = null!;
        content.NumberOfMoves = LevelLayout.Unlimited;
        var layout = Playable(LevelLayout.FromContent(content), recipe);
        if (LevelVerifier.IsAlreadyWon(layout) || LevelVerifier.HasBuriedPair(layout) || HasTouchingPair(layout))
            return false;

        // A budget of the most moves wanted keeps a candidate that cannot be won from being searched to the end.
        var free = Decided(_solver.Solve(layout.ToHandState(), layout.CreateRules(), recipe.MaxMoves), recipe, seed);
        if (!free.IsSolved || free.MinMoves < recipe.MinMoves)
            return false;
        if (recipe.Tutorial && !StartsAsTheTutorialShows(layout, free.MinMoves, recipe, seed))
            return false;

        var budget = Math.Min(LevelPackRecipe.MaxBudget, free.MinMoves + recipe.Spare);
        content.NumberOfMoves = budget;
        // The novices first: most candidates miss the curve, and playing is cheaper than gathering the region.
        var played = Playable(LevelLayout.FromContent(content), recipe);
        var (_, greedy) = _analyser.NoviceWinRates(played.ToHandState(), played.CreateRules(), budget);
        if (greedy < recipe.MinNoviceRate || greedy > recipe.MaxNoviceRate)
            return false;
        var measures = _analyser.Analyse(Playable(LevelLayout.FromContent(content), recipe));
        if (!measures.RegionComplete)
        {
            throw new InvalidOperationException(
                $"Level {recipe.Level}, seed {seed}: more than {_analyser.MaxStates:N0} positions within the budget; the layout cannot be measured.");
        }
        if (!measures.IsSolved || measures.LivePositions > MaxRegionStates
            || measures.GreedyWinRate < recipe.MinNoviceRate || measures.GreedyWinRate > recipe.MaxNoviceRate)
        {
            return false;
        }

        var record = new LevelContentData
        {
            Level = recipe.Level,
            IncludedMechanics = [MechanicType.MergeMechanic],
            MechanicContents = [Copy(content)],
        };
        packed = new PackedLevel(record, recipe, seed, measures.MinMoves, budget, measures);
        return true;
    }

    /// <summary>
    /// Two equal plain rings lie on each other at the start. They fuse only when something lands on their finger,
    /// so a fresh level would show a pair that looks as if it should already have merged.
    /// </summary>
    private static bool HasTouchingPair(LevelLayout layout)
    {
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            var rings = layout.GetRings((FingerType)finger);
            for (var i = 1; i < rings.Count; i++)
            {
                if (rings[i] == rings[i - 1] && !rings[i].Iced)
                    return true;
            }
        }
        return false;
    }

    private static LevelLayout Playable(LevelLayout layout, LevelRecipe recipe) =>
        recipe.Tutorial ? LevelVerifier.TutorialLayout(layout) : layout;

    /// <summary>
    /// The tutorial points at the lowest level-0 ring of the first finger that has one, then at that of the
    /// second: both must be the top rings, and lifting the first onto the second must start a shortest win.
    /// </summary>
    /// <summary>The solver's answer, which must be a proof either way: a layout is never judged by a search cut short.</summary>
    private static SolveResult Decided(SolveResult result, LevelRecipe recipe, int seed) => result.Status != SolveStatus.Unknown
        ? result
        : throw new InvalidOperationException($"Level {recipe.Level}, seed {seed}: the solver could not decide the layout ({result}).");

    private bool StartsAsTheTutorialShows(LevelLayout layout, int minMoves, LevelRecipe recipe, int seed)
    {
        var first = -1;
        var second = -1;
        for (var finger = 0; finger < StackRules.FingerCount && second < 0; finger++)
        {
            var rings = layout.GetRings((FingerType)finger);
            var lowest = -1;
            for (var i = 0; i < rings.Count && lowest < 0; i++)
            {
                if (rings[i].Level == 0)
                    lowest = i;
            }
            if (lowest < 0)
                continue;
            if (lowest != rings.Count - 1 || rings[lowest].Iced)
                return false;
            if (first < 0)
                first = finger;
            else
                second = finger;
        }
        if (second < 0)
            return false;

        var hand = layout.ToHandState();
        var rules = layout.CreateRules();
        var outcome = hand.Move(first, second, rules);
        if (outcome == MoveOutcome.Won)
            return minMoves == 1;
        if (outcome != MoveOutcome.Merged)
            return false;
        var rest = Decided(_solver.Solve(hand, rules, LevelLayout.Unlimited), recipe, seed);
        return rest.IsSolved && rest.MinMoves == minMoves - 1;
    }

    private static MergeMechanicContent Copy(MergeMechanicContent content)
    {
        var rings = new List<RingData>(content.RingData!.Count);
        foreach (var ring in content.RingData)
            rings.Add(new RingData(ring.RingLevel, ring.OrderIndex, ring.FingerType, ring.RingSpeciality, ring.HandIndex));
        return new MergeMechanicContent
        {
            EnvironmentType = content.EnvironmentType,
            NumberOfMoves = content.NumberOfMoves,
            RingData = rings,
            ClosedFingers = content.ClosedFingers is null ? [] : [.. content.ClosedFingers],
        };
    }
}
