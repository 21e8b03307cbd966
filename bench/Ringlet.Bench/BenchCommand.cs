using System.Globalization;

namespace Ringlet.Bench;

/// <summary>
/// The named measurements, each printed side by side with its floor as a ratio: `frame` (the showcase), `game`
/// (the game scene in the window), `engine` (headless frame and allocations), `audio` (the mix's cost and
/// allocations), `startup`, `memory`, `levels` (the shipped pack's verification, generator throughput), `solver`
/// (generated 22-ring layouts decided within every kind of budget), or `all`.
/// </summary>
public static class BenchCommand
{
    public static readonly string[] Names = ["all", "frame", "game", "engine", "audio", "startup", "memory", "levels", "solver"];

    public static bool Handles(string[] args) =>
        args.Length > 0 && (Array.IndexOf(Names, args[0]) >= 0 || args[0] is StartupBench.EmptyWindowEntry);

    public static int Run(string[] args, TextWriter output)
    {
        switch (args[0])
        {
            case StartupBench.EmptyWindowEntry:
                return StartupBench.EmptyWindowChild(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 0);
        }

        var code = 0;
        foreach (var name in args[0] == "all" ? Names[1..] : [args[0]])
        {
            output.WriteLine($"== {name}");
            var result = name switch
            {
                "frame" => FrameBench.Run(output),
                "game" => GameFrameBench.Run(output),
                "engine" => EngineBench.Run(output),
                "audio" => AudioBench.Run(output),
                "startup" => StartupBench.Run(output),
                "memory" => MemoryBench.Run(output),
                "solver" => SolverBench.Run(output),
                _ => LevelPackBenchmarks.MeasureShippedPack(output),
            };
            code = Math.Max(code, result);
        }
        return code;
    }
}
