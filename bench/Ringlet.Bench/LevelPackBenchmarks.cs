using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Game.Level;
using Game.LevelTools;
using Game.Ring;
using Ringlet.Tools;

namespace Ringlet.Bench;

/// <summary>
/// The level tools at the size of the shipped pack: generating and proving levels (levels per second is the
/// inverse of the per-level time), proving every shipped level as `levels verify` does, and the whole verify
/// command. After the run it prints the solver's states per second and one measured proof of the shipped pack
/// against its two-second allowance. Run with `dotnet run -c Release --project bench/Ringlet.Bench -- --filter *LevelPack*`.
/// </summary>
[MemoryDiagnoser]
public class LevelPackBenchmarks
{
    /// <summary>Every shipped level must be proven within this, in total.</summary>
    public const double ShippedPackAllowanceMs = 2000;

    private const int Batch = 210;

    private readonly LevelSolver _solver = new();
    private readonly LevelGenerator _generator = new();
    private string _shippedPath = "";
    private LevelLayout[] _shipped = [];

    [GlobalSetup]
    public void Setup()
    {
        _shippedPath = FindShippedPack();
        _shipped = LoadShippedPack(_shippedPath);
    }

    /// <summary>
    /// Generate a level with the settings of a pack level and prove it (fewest moves, no first-move analysis);
    /// layouts the pack would not keep for their size are skipped, as the pack skips them.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int GenerateAndProveLevel()
    {
        var proven = 0;
        for (var seed = 0; seed < Batch; seed++)
        {
            var recipe = LevelPackRecipe.For(1 + seed % LevelPackRecipe.ShippedCount);
            var fingers = Generate(recipe, seed);
            if (!Fits(fingers, recipe))
                continue;
            if (_solver.Solve(LevelLayout.FromContent(_generator.ToContent(fingers))).IsSolved)
                proven++;
        }
        return proven;
    }

    /// <summary>Prove every shipped level's minimum within its budget, one core.</summary>
    [Benchmark]
    public int ProveShippedPack()
    {
        var moves = 0;
        foreach (var layout in _shipped)
            moves += _solver.Solve(layout).MinMoves;
        return moves;
    }

    /// <summary>The whole `levels verify` command over the shipped file: reading, checking, reporting.</summary>
    [Benchmark]
    public int VerifyShippedFile() => LevelCommands.Verify(_shippedPath, TextWriter.Null, TextWriter.Null);

    [GlobalCleanup]
    public void Report() => _ = MeasureShippedPack(Console.Out);

    /// <summary>
    /// One measured pass, printed as "//" lines: the whole `levels verify` work on the shipped file (reading it,
    /// then proving and measuring every level side by side on every core, novices included), against its
    /// two-second allowance; then the generator's and the solver's throughput. Returns 1 when the pack failed its
    /// verification or its allowance.
    /// </summary>
    public static int MeasureShippedPack(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var bench = new LevelPackBenchmarks();
        bench.Setup();
        // A first pass compiles the search loops on every worker; the measured pass is the one after it.
        bench.VerifyShippedFile();
        var clock = Stopwatch.StartNew();
        var code = bench.VerifyShippedFile();
        clock.Stop();
        var ms = clock.Elapsed.TotalMilliseconds;
        var pass = code == 0 && ms < ShippedPackAllowanceMs;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// shipped pack: {bench._shipped.Length} levels verified (every level proven within its budget and measured) in {ms:N1} ms " +
            $"on {Environment.ProcessorCount} cores (allowance {ShippedPackAllowanceMs:N0} ms): {(pass ? "PASS" : "FAIL")}"));

        long states = 0;
        clock.Restart();
        foreach (var layout in bench._shipped)
            states += bench._solver.Solve(layout).States;
        clock.Stop();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// LevelSolver alone, one core: the {bench._shipped.Length} shipped minimums in {clock.Elapsed.TotalMilliseconds:N1} ms, {states:N0} states = {states / clock.Elapsed.TotalSeconds:N0} states/s"));

        clock.Restart();
        var proven = bench.GenerateAndProveLevel();
        clock.Stop();
        var seconds = clock.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// generate and prove: {Batch} levels generated and the {proven} of pack size proven in {seconds * 1000:N1} ms = {Batch / seconds:N0} generated/s, {proven / seconds:N0} proven/s"));
        return pass ? 0 : 1;
    }

    private IReadOnlyList<GeneratorFinger> Generate(LevelRecipe recipe, int seed)
    {
        _generator.TargetRingLevel = recipe.TargetRingLevel;
        _generator.MinRingLevel = recipe.MinRingLevel;
        _generator.MoveCount = recipe.MoveCount;
        _generator.DivideChance = recipe.DivideChance;
        _generator.ClosedFingers = [.. recipe.ClosedFingers];
        return _generator.Generate(new SeededRandom(seed))!;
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

    /// <summary>The shipped layouts as verify checks them: the first level as its tutorial leaves it.</summary>
    private static LevelLayout[] LoadShippedPack(string path)
    {
        if (!LevelContentData.TryReadList(File.ReadAllText(path), out var levels, out var error))
            throw new InvalidOperationException($"{path}: {error}");
        LevelContentData.SortByLevel(levels);
        var layouts = new LevelLayout[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var layout = LevelLayout.FromContent(levels[i].MergeContent!);
            layouts[i] = i == 0 ? LevelVerifier.TutorialLayout(layout) : layout;
        }
        return layouts;
    }

    // The benchmark host runs from a build folder of its own; the file is found next to it or in the source tree.
    private static string FindShippedPack()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "level_contents_new.json");
        if (File.Exists(copied))
            return copied;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Ringlet.Game", LevelPackRecipe.ShippedPath);
            if (File.Exists(source))
                return source;
        }
        throw new FileNotFoundException("The shipped level list was not found.", copied);
    }
}
