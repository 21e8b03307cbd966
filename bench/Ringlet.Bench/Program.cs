using BenchmarkDotNet.Running;

namespace Ringlet.Bench;

public static class Program
{
    /// <summary>A named entry (see <see cref="BenchCommand"/>), or BenchmarkDotNet's switcher for the benchmark classes.</summary>
    public static int Main(string[] args)
    {
        if (BenchCommand.Handles(args))
            return BenchCommand.Run(args, Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
