using System.Globalization;

namespace Ringlet.Bench;

/// <summary>
/// The named measurements, each printed side by side with its floor as a ratio: `frame` (the showcase), `game`
/// (the game scene in the window), `engine` (headless frame and allocations), `audio` (the mix's cost and
/// allocations), `startup`, `memory`, `levels` (the shipped pack's verification, generated 22-ring layouts decided, generator throughput), or `all`.
/// </summary>
public static class BenchCommand
{
    public static readonly string[] Names = ["all", "frame", "game", "engine", "audio", "startup", "memory", "levels"];

    public static bool Handles(string[] args) =>
        args.Length > 0 && (Array.IndexOf(Names, args[0]) >= 0 || args[0] is StartupBench.EmptyWindowEntry or MemoryBench.ChildEntry);

    public static int Run(string[] args, TextWriter output)
    {
        switch (args[0])
        {
            case StartupBench.EmptyWindowEntry:
                return StartupBench.EmptyWindowChild();
            case MemoryBench.ChildEntry:
                return MemoryBench.Child(int.Parse(args[1], CultureInfo.InvariantCulture), args[2]);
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
                _ => Levels(output),
            };
            code = Math.Max(code, result);
        }
        return code;
    }

    private static int Levels(TextWriter output)
    {
        LevelPackBenchmarks.MeasureShippedPack(output);
        return HardLayoutBench.Run(output);
    }
}
