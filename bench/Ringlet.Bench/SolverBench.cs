using System.Diagnostics;
using System.Globalization;
using Game.Level;
using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Bench;

/// <summary>
/// The solver on the hard case it is built for: layouts of 22 rings (two free places on the whole hand) as the
/// generator makes them, not filtered to what the packer ships: touching equal pairs, equal pairs buried under ice,
/// closed fingers holding rings, up to six rings a finger; then random layouts of 22 to 24 rings. A winnable layout
/// is decided at one move less than its fewest (proven not winnable: every hand that could still make it is
/// searched), at its fewest, at two more and at no budget; one that cannot be won is decided at no budget and
/// within twelve moves. Each answer is checked: the line the solver gives is replayed and must win within the
/// budget in the fewest moves, and min − 1 must be proven not winnable.
/// <para>
/// The figure per decision is one <see cref="LevelSolver.Solve(in HandState, LevelRules, int, CancellationToken)"/>
/// call on one core: the bound's set-up, the search, any beam it starts and the replay of its line. Each decision
/// gets a new solver (its memos empty, its construction not timed), after one untimed run of the layout that finds
/// its fewest moves and compiles the code. Printed per layout, then per group and over all: the slowest decision
/// and the states it stored, against the one-second target.
/// </para>
/// </summary>
public static class SolverBench
{
    public const double TargetMs = 1000;
    public const int Rings = 22;

    /// <summary>
    /// Generator seeds (target 7, 40 inverse steps, divide chance 0.8) whose layouts hold 22 rings, at most six a
    /// finger: the first twelve from seed 0, as they come. 14035 ran to the state cap before the finger bound.
    /// </summary>
    public static readonly int[] GeneratedSeeds = [3746, 6395, 9258, 9424, 12724, 13087, 14035, 16046, 21898, 22076, 22314, 22690];

    private const int IcedRings = 2;
    private const int IcePlacements = 200;
    private const int ClosedLayouts = 6;
    private const int RandomLayouts = 12;
    private const int UnwinnableBudget = 12;

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var groups = new List<(string Name, List<(string Name, LevelLayout Layout)> Layouts)>
        {
            ("generated, 22 rings, touching pairs and all", Generated()),
            ("the same with two rings iced, burying an equal pair where a winnable placement does", GeneratedIced()),
            ("generated, 16 rings on three fingers and six on a closed one", GeneratedWithClosedFinger()),
            ("random, 22 to 24 rings of levels 0 to 5, one in twenty iced", Random()),
        };
        var slowest = new Decision("", 0, 0);
        var wrong = 0;
        var decisions = 0;
        long mostBytes = 0;
        foreach (var (groupName, layouts) in groups)
        {
            output.WriteLine($"// {groupName}:");
            var groupSlowest = new Decision("", 0, 0);
            foreach (var (name, layout) in layouts)
            {
                var hand = layout.ToHandState();
                var rules = layout.CreateRules();
                var minimum = new LevelSolver().Solve(hand, rules, LevelLayout.Unlimited).MinMoves;
                var line = new List<string>();
                foreach (var (budgetName, budget) in Budgets(minimum))
                {
                    var solver = new LevelSolver();
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var clock = Stopwatch.StartNew();
                    var result = solver.Solve(hand, rules, budget);
                    var ms = clock.Elapsed.TotalMilliseconds;
                    mostBytes = Math.Max(mostBytes, GC.GetAllocatedBytesForCurrentThread() - before);
                    decisions++;
                    var right = IsRight(result, hand, rules, budget, minimum);
                    if (!right)
                        wrong++;
                    var decision = new Decision($"{name}, {budgetName}", ms, result.States);
                    if (ms > groupSlowest.Ms)
                        groupSlowest = decision;
                    if (ms > slowest.Ms)
                        slowest = decision;
                    line.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{budgetName}: {Describe(result)}{(right ? "" : " (WRONG)")} in {ms:N0} ms ({result.States:N0} states)"));
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"//   {name}, {layout}: {string.Join("; ", line)}"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"//   slowest of the group: {groupSlowest.Ms:N0} ms, {groupSlowest.States:N0} states ({groupSlowest.Name})"));
        }
        var pass = wrong == 0 && slowest.Ms < TargetMs;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {decisions} decisions, one core, a new solver each: slowest {slowest.Ms:N0} ms with {slowest.States:N0} states ({slowest.Name}), " +
            $"{wrong} wrong or undecided; most memory allocated by one {mostBytes / (1024.0 * 1024):N0} MB " +
            $"(target: each under {TargetMs:N0} ms): {(pass ? "PASS" : "FAIL")}"));
        return pass ? 0 : 1;
    }

    /// <summary>
    /// Winnable: min − 1 proven not (budget-limited), min and above won in exactly min by a line that replays to a
    /// win within the budget. Not winnable: proven so at every budget.
    /// </summary>
    private static bool IsRight(SolveResult result, in HandState start, LevelRules rules, int budget, int minimum)
    {
        if (minimum < 0 || budget < minimum)
            return result.Status == SolveStatus.Unsolvable;
        if (!result.IsSolved || result.MinMoves != minimum || result.MinMoves > budget)
            return false;
        var hand = start;
        for (var i = 0; i < result.Moves.Count; i++)
        {
            var outcome = hand.Move(result.Moves[i].From, result.Moves[i].To, rules);
            var last = i == result.Moves.Count - 1;
            if (last ? outcome != MoveOutcome.Won : outcome is not (MoveOutcome.Moved or MoveOutcome.Merged))
                return false;
        }
        return true;
    }

    /// <summary>The seeds' layouts as the generator makes them.</summary>
    private static List<(string, LevelLayout)> Generated() =>
        [.. GeneratedSeeds.Select(seed => ($"seed {seed}", Layout(GenerateFingers(seed))))];

    /// <summary>
    /// The seeds' layouts with two rings iced, the places drawn from the seed: the first draw (of up to 200) that
    /// leaves the layout winnable with an iced ring over an equal plain pair, else the first that leaves it
    /// winnable, else the first.
    /// </summary>
    private static List<(string, LevelLayout)> GeneratedIced()
    {
        var layouts = new List<(string, LevelLayout)>();
        var solver = new LevelSolver();
        foreach (var seed in GeneratedSeeds)
        {
            var fingers = GenerateFingers(seed);
            var random = new SeededRandom(seed * 7 + 3);
            LevelLayout? first = null;
            LevelLayout? winnable = null;
            LevelLayout? buried = null;
            for (var draw = 0; draw < IcePlacements && buried is null; draw++)
            {
                var places = new HashSet<(int Finger, int Ring)>();
                while (places.Count < IcedRings)
                {
                    var finger = random.Next(0, fingers.Length);
                    if (fingers[finger].Count > 0)
                        places.Add((finger, random.Next(0, fingers[finger].Count)));
                }
                var layout = Layout(fingers, places);
                first ??= layout;
                if (solver.Solve(layout).IsSolved)
                {
                    winnable ??= layout;
                    if (LevelVerifier.HasBuriedPair(layout))
                        buried = layout;
                }
            }
            var chosen = buried ?? winnable ?? first!;
            var kind = chosen == buried ? "buried pair" : chosen == winnable ? "no buried pair" : "not winnable";
            layouts.Add(($"seed {seed} ({kind})", chosen));
        }
        return layouts;
    }

    /// <summary>
    /// The generator with one finger closed (the fingers in turn), keeping layouts of 16 rings on the three open
    /// fingers; the closed finger then holds six rings of distinct levels other than the target's, which it keeps
    /// for the whole level (they never fuse, and the target keeps them).
    /// </summary>
    private static List<(string, LevelLayout)> GeneratedWithClosedFinger()
    {
        var layouts = new List<(string, LevelLayout)>();
        for (var seed = 0; layouts.Count < ClosedLayouts; seed++)
        {
            var closed = (FingerType)(seed % StackRules.FingerCount);
            var generator = new LevelGenerator { TargetRingLevel = 7, MoveCount = 40, DivideChance = 0.8f, ClosedFingers = [closed] };
            var fingers = generator.Generate(new SeededRandom(seed))!;
            if (fingers.Sum(f => f.Rings.Count) != Rings - StackRules.FingerCapacity || fingers.Any(f => f.Rings.Count > StackRules.FingerCapacity))
                continue;
            var stacks = new List<LayoutRing>[StackRules.FingerCount];
            foreach (var finger in fingers)
                stacks[(int)finger.FingerType] = [.. finger.Rings.Select(level => new LayoutRing(level, false))];
            var levels = Enumerable.Range(0, StackRules.MaxRingLevel + 1).Where(level => level != generator.TargetRingLevel).ToList();
            var random = new SeededRandom(seed);
            stacks[(int)closed] = [];
            for (var i = 0; i < StackRules.FingerCapacity; i++)
            {
                var pick = random.Next(0, levels.Count);
                stacks[(int)closed].Add(new LayoutRing(levels[pick], false));
                levels.RemoveAt(pick);
            }
            layouts.Add(($"seed {seed}", new LevelLayout(stacks, [closed])));
        }
        return layouts;
    }

    /// <summary>Rings of levels 0 to 5 dropped on random fingers, one in twenty iced: 22, 23 and 24 rings in turn.</summary>
    private static List<(string, LevelLayout)> Random()
    {
        var layouts = new List<(string, LevelLayout)>();
        for (var seed = 0; layouts.Count < RandomLayouts; seed++)
        {
            var random = new SeededRandom(1_000_000 + seed);
            var fingers = new List<LayoutRing>[StackRules.FingerCount];
            for (var f = 0; f < fingers.Length; f++)
                fingers[f] = [];
            for (var i = 0; i < Rings + seed % 3; i++)
            {
                int finger;
                do
                    finger = random.Next(0, StackRules.FingerCount);
                while (fingers[finger].Count == StackRules.FingerCapacity);
                fingers[finger].Add(new LayoutRing(random.Next(0, 6), random.NextDouble() < 0.05));
            }
            layouts.Add(($"random {seed}", new LevelLayout(fingers)));
        }
        return layouts;
    }

    /// <summary>The ring levels per finger of a listed seed; a seed that no longer gives 22 rings stops the bench.</summary>
    private static List<int>[] GenerateFingers(int seed)
    {
        var generator = new LevelGenerator { TargetRingLevel = 7, MoveCount = 40, DivideChance = 0.8f };
        var generated = generator.Generate(new SeededRandom(seed))
            ?? throw new InvalidOperationException($"The generator gives no layout for seed {seed}.");
        var fingers = new List<int>[StackRules.FingerCount];
        for (var f = 0; f < fingers.Length; f++)
            fingers[f] = [];
        foreach (var finger in generated)
            fingers[(int)finger.FingerType].AddRange(finger.Rings);
        if (fingers.Sum(f => f.Count) != Rings || fingers.Any(f => f.Count > StackRules.FingerCapacity))
            throw new InvalidOperationException($"Seed {seed} no longer gives {Rings} rings at most six a finger: the generator changed.");
        return fingers;
    }

    private static LevelLayout Layout(List<int>[] fingers, IReadOnlySet<(int Finger, int Ring)>? iced = null) =>
        new([.. fingers.Select((rings, f) => rings.Select((level, i) => new LayoutRing(level, iced?.Contains((f, i)) == true)).ToList())]);

    private static IEnumerable<(string Name, int Budget)> Budgets(int minimum)
    {
        if (minimum < 0)
        {
            yield return ("no budget", LevelLayout.Unlimited);
            yield return ($"budget {UnwinnableBudget}", UnwinnableBudget);
            yield break;
        }
        yield return ($"budget {minimum - 1}", minimum - 1);
        yield return ($"budget {minimum}", minimum);
        yield return ($"budget {minimum + 2}", minimum + 2);
        yield return ("no budget", LevelLayout.Unlimited);
    }

    private static string Describe(SolveResult result) => result.Status switch
    {
        SolveStatus.Solved => $"won in {result.MinMoves}",
        SolveStatus.Unsolvable => "proven not",
        _ => "undecided",
    };

    private readonly record struct Decision(string Name, double Ms, int States);
}
