using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// Builds pack levels from their recipes. For each level it runs the generator from the recipe's seed upwards and
/// keeps the first layout that fits six rings a finger, holds the wanted number of rings, is not already its own
/// target, takes at least the wanted number of moves, keeps its ice honest, and is proven winnable within the
/// budget it is then given. Everything is deterministic: the same recipe gives the same levels.
/// </summary>
public sealed class LevelPacker
{
    /// <summary>Seeds tried per level before the recipe is declared impossible.</summary>
    public const int SeedSearchLimit = 20_000;

    /// <summary>Ways of placing the ice tried per layout.</summary>
    public const int IcePlacements = 12;

    /// <summary>
    /// The most states proving one level (first moves included) may take: a shipped level must be proven in a few
    /// milliseconds so that the whole pack is checked in well under two seconds.
    /// </summary>
    public const int MaxProofStates = 60_000;

    private readonly LevelSolver _solver;
    private readonly LevelGenerator _generator = new();

    /// <summary>
    /// The solver's bound while searching: a candidate it cannot settle within this many states is skipped, which
    /// keeps the search quick (proving a candidate without a win explores everything it can reach).
    /// </summary>
    public const int SearchStates = 250_000;

    public LevelPacker(LevelSolver? solver = null) => _solver = solver ?? new LevelSolver(SearchStates);

    /// <summary>The first <paramref name="count"/> levels of the shipped recipe.</summary>
    public List<PackedLevel> Build(int count)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A pack holds at least one level.");
        var levels = new List<PackedLevel>(count);
        for (var level = 1; level <= count; level++)
            levels.Add(Build(LevelPackRecipe.For(level)));
        return levels;
    }

    /// <exception cref="InvalidOperationException">No seed within the search limit gives a layout that passes.</exception>
    public PackedLevel Build(LevelRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (TryBuild(recipe, SeedSearchLimit, out var packed))
            return packed;
        var last = (long)recipe.Seed + SeedSearchLimit - 1;
        throw new InvalidOperationException(
            $"Level {recipe.Level}: no seed from {recipe.Seed} to {last} gives a layout that passes.");
    }

    /// <summary>
    /// Tries the seeds from the recipe's own upwards, at most <paramref name="seedTries"/> of them, and keeps the first
    /// layout that passes; false when none does. Seeds stop at the largest integer rather than wrapping round.
    /// </summary>
    /// <exception cref="InvalidOperationException">The generator makes nothing with the recipe's settings.</exception>
    public bool TryBuild(LevelRecipe recipe, int seedTries, out PackedLevel packed)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        _generator.TargetRingLevel = recipe.TargetRingLevel;
        _generator.MinRingLevel = recipe.MinRingLevel;
        _generator.MoveCount = recipe.MoveCount;
        _generator.DivideChance = recipe.DivideChance;
        _generator.ClosedFingers = [.. recipe.ClosedFingers];

        var tries = (int)Math.Min(seedTries, (long)int.MaxValue - recipe.Seed + 1);
        for (var i = 0; i < tries; i++)
        {
            var seed = recipe.Seed + i;
            var fingers = _generator.Generate(new SeededRandom(seed))
                ?? throw new InvalidOperationException($"Level {recipe.Level}: the generator makes nothing with these settings.");
            if (!Fits(fingers, recipe))
                continue;
            var content = _generator.ToContent(fingers);
            // The generator shares its own list with the content; the record keeps a copy of its own.
            content.ClosedFingers = [.. recipe.ClosedFingers];
            content.EnvironmentType = recipe.Environment;
            if (TryFinish(recipe, seed, content, out packed))
                return true;
        }
        packed = null!;
        return false;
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

        var free = _solver.Solve(layout, analyseFirstMoves: false);
        if (!free.IsSolved || free.MinMoves < recipe.MinMoves || free.MinMoves > recipe.MaxMoves)
            return false;
        if (recipe.Tutorial && !StartsAsTheTutorialShows(layout, free.MinMoves))
            return false;

        var budget = LevelPackRecipe.Budget(free.MinMoves, recipe.Level, recipe.Breather);
        if (budget < free.MinMoves)
            return false;
        content.NumberOfMoves = budget;
        var proof = _solver.Solve(Playable(LevelLayout.FromContent(content), recipe));
        if (!proof.IsSolved || proof.UnknownFirstMoves > 0 || proof.TotalStates > MaxProofStates)
            return false;

        var record = new LevelContentData
        {
            Level = recipe.Level,
            IncludedMechanics = [MechanicType.MergeMechanic],
            MechanicContents = [Copy(content)],
        };
        packed = new PackedLevel(record, recipe, seed, proof.MinMoves, budget, proof);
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
    private bool StartsAsTheTutorialShows(LevelLayout layout, int minMoves)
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
        var rest = _solver.Solve(hand, rules, LevelLayout.Unlimited, analyseFirstMoves: false);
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
