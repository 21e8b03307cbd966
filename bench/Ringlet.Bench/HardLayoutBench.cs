using System.Diagnostics;
using System.Globalization;
using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Bench;

/// <summary>
/// The solver on the hard case it is built for: generated layouts of 22 rings (two free places on the whole hand),
/// the first ten the generator makes from seed 0 upwards that fit six rings a finger and that the packer could ship
/// (no two equal plain rings already lying on each other, which look as if they should have merged, and no pair
/// hidden under ice). Each is decided three times,
/// timed one by one with a solver that has already run: within its fewest moves plus two (a budget as the pack
/// gives, proven winnable), within one move less than its fewest (proven not winnable: every hand that could still
/// make it is searched), and without a budget (the fewest moves found and proven). The minimum itself is found
/// first, untimed. Printed per layout, then the slowest decision against the one-second target.
/// </summary>
public static class HardLayoutBench
{
    public const int Rings = 22;
    public const int Layouts = 10;
    public const double TargetMs = 1000;

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var generator = new LevelGenerator { TargetRingLevel = 7, MoveCount = 40, DivideChance = 0.8f };
        var solver = new LevelSolver();
        var slowest = 0.0;
        var undecided = 0;
        var found = 0;
        for (var seed = 0; found < Layouts; seed++)
        {
            var fingers = generator.Generate(new SeededRandom(seed))!;
            if (fingers.Sum(f => f.Rings.Count) != Rings || fingers.Any(f => f.Rings.Count > StackRules.FingerCapacity) || HasTouchingPair(fingers))
            {
                continue;
            }
            var layout = LevelLayout.FromContent(generator.ToContent(fingers));
            if (LevelVerifier.HasBuriedPair(layout))
            {
                continue;
            }
            found++;
            var hand = layout.ToHandState();
            var rules = layout.CreateRules();
            var minimum = solver.Solve(hand, rules, LevelLayout.Unlimited).MinMoves;
            var line = new List<string>();
            foreach (var (name, budget) in Budgets(minimum))
            {
                var clock = Stopwatch.StartNew();
                var result = solver.Solve(hand, rules, budget);
                var ms = clock.Elapsed.TotalMilliseconds;
                if (result.Status == SolveStatus.Unknown)
                    undecided++;
                slowest = Math.Max(slowest, ms);
                line.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {Describe(result)} in {ms:N0} ms ({result.States:N0} states)"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// 22 rings, seed {seed}, {layout}: {string.Join("; ", line)}"));
        }
        var pass = undecided == 0 && slowest < TargetMs;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Layouts} generated {Rings}-ring layouts: slowest decision {slowest:N0} ms, {undecided} undecided (target: each under {TargetMs:N0} ms): {(pass ? "PASS" : "FAIL")}"));
        return pass ? 0 : 1;
    }

    private static bool HasTouchingPair(IReadOnlyList<GeneratorFinger> fingers)
    {
        foreach (var finger in fingers)
        {
            for (var i = 1; i < finger.Rings.Count; i++)
            {
                if (finger.Rings[i] == finger.Rings[i - 1])
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static IEnumerable<(string Name, int Budget)> Budgets(int minimum)
    {
        if (minimum < 0)
        {
            yield return ("no budget", LevelLayout.Unlimited);
            yield break;
        }
        yield return ($"budget {minimum + 2}", minimum + 2);
        yield return ($"budget {minimum - 1}", minimum - 1);
        yield return ("no budget", LevelLayout.Unlimited);
    }

    private static string Describe(SolveResult result) => result.Status switch
    {
        SolveStatus.Solved => $"won in {result.MinMoves}",
        SolveStatus.Unsolvable => "proven not",
        _ => "undecided",
    };
}
