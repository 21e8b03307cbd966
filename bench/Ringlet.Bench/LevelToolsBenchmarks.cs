/*
 * Setup generates a fixed pack of layouts from consecutive seeds, which the proving and analysing
 * benchmarks and the final report then walk through. Generate derives its settings from the seed
 * alone, and the benchmark of generation calls it directly without using the pack. One generator,
 * one solver and one analyser are shared by the whole class.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Bench;

/// <summary>
/// Throughput of the level tools on a pack the size of the shipped one: 150 generated levels, targets 3 to 7,
/// 4 to 10 inverse steps, a closed finger in every fourth. Per-level times; levels per second is their inverse.
/// The solver's states per second are printed after the run.
/// </summary>
[MemoryDiagnoser]
public class LevelToolsBenchmarks
{
    private const int PackSize = 150;

    private readonly LevelGenerator _generator = new();
    private readonly LevelSolver _solver = new();
    private readonly LevelAnalyser _analyser = new();
    private LevelLayout[] _pack = [];

    [GlobalSetup]
    public void Setup()
    {
        var pack = new List<LevelLayout>(PackSize);
        // Layouts with an overfull finger are skipped, so the seed may run past 149 before 150
        // layouts are kept.
        for (var seed = 0; pack.Count < PackSize; seed++)
        {
            var fingers = Generate(seed);
            if (fingers.Any(finger => finger.Rings.Count > StackRules.FingerCapacity))
                continue;
            pack.Add(LevelLayout.FromContent(_generator.ToContent(fingers)));
        }
        _pack = pack.ToArray();
    }

    [Benchmark(OperationsPerInvoke = PackSize)]
    public int GenerateLevel()
    {
        var rings = 0;
        // Takes seeds 0 to 149 as they come, including those Setup skips. The sum is returned so
        // that the work has a used result.
        for (var seed = 0; seed < PackSize; seed++)
            rings += Generate(seed).Count;
        return rings;
    }

    [Benchmark(OperationsPerInvoke = PackSize)]
    public int ProveLevel()
    {
        var moves = 0;
        foreach (var layout in _pack)
            moves += _solver.Solve(layout).MinMoves;
        return moves;
    }

    [Benchmark(OperationsPerInvoke = PackSize)]
    public int AnalyseLevel()
    {
        var deadEnds = 0;
        foreach (var layout in _pack)
            deadEnds += _analyser.Analyse(layout).DeadEndFirstMoves;
        return deadEnds;
    }

    /// <summary>
    /// Runs after the measured iterations, so this extra timed pass does not enter their results.
    /// </summary>
    [GlobalCleanup]
    public void ReportStates()
    {
        long states = 0;
        var clock = Stopwatch.StartNew();
        foreach (var layout in _pack)
            states += _solver.Solve(layout).States;
        clock.Stop();
        Console.WriteLine($"// LevelSolver: {states:N0} states for {_pack.Length} levels in {clock.Elapsed.TotalMilliseconds:N1} ms = {states / clock.Elapsed.TotalSeconds:N0} states/s");
    }

    private IReadOnlyList<GeneratorFinger> Generate(int seed)
    {
        // The generator is shared, so each setting is assigned on every call. Seed 8 gives target
        // 3 + 3 = 6, 4 + 1 = 5 moves and a closed Pinky3.
        _generator.TargetRingLevel = 3 + seed % 5;
        _generator.MoveCount = 4 + seed % 7;
        _generator.ClosedFingers = seed % 4 == 0 ? [FingerType.Pinky3] : [];
        return _generator.Generate(new SeededRandom(seed))!;
    }
}
