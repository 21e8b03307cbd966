using System.Runtime.CompilerServices;

namespace Ringlet.Game.Tests.ConfigStore;

/// <summary>
/// The download tests wait on their transfers with the test thread blocked, while the local servers and the HTTP
/// client run on the thread pool. With every core's test blocked the same way, the pool adds threads only slowly and
/// a four-hop redirect could outlast the 30 s wait on a loaded machine: the pool starts with room for all of them.
/// </summary>
internal static class TestThreadPool
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var completions);
        var wanted = 4 * Environment.ProcessorCount;
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(completions, wanted));
    }
}
