/*
 * Checks when and where a world runs the callback that gives native memory back. The callbacks
 * count their calls with Interlocked, since they run on a worker, and events let the test thread
 * wait for them. One test covers a full memory return across two ticks; the other holds the first
 * native return open while more requests arrive.
 */
namespace Ringlet.Engine.Tests.Core;

public class FreedMemoryTests
{
    [Fact]
    public void A_memory_return_gives_the_native_heap_back_once_and_off_the_game_thread()
    {
        var calls = 0;
        var thread = 0;
        using var ran = new ManualResetEventSlim();
        var world = new World(new WorldOptions
        {
            ReturnFreedMemory = true,
            ReturnFreedNativeMemory = () =>
            {
                // Stored before the event is set, so the test thread sees the value once its wait
                // ends.
                thread = Environment.CurrentManagedThreadId;
                Interlocked.Increment(ref calls);
                ran.Set();
            },
        });

        world.ReturnFreedMemory();
        world.Tick(1 / 60f);
        Assert.True(ran.Wait(TimeSpan.FromSeconds(30)), "the native heap was never given back");
        // A second tick without a new request must not give the heap back again.
        world.Tick(1 / 60f);

        Assert.Equal(1, Volatile.Read(ref calls));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Requests_while_a_native_return_runs_are_absorbed_and_a_later_one_runs_again(bool firstThrows)
    {
        var calls = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var world = new World(new WorldOptions
        {
            ReturnFreedNativeMemory = () =>
            {
                // Only the first call blocks and possibly throws; later ones just count.
                if (Interlocked.Increment(ref calls) == 1)
                {
                    started.Set();
                    release.Wait();
                    // A failing return must neither end the process (it runs on a worker) nor stop later ones.
                    if (firstThrows)
                        throw new InvalidOperationException("no heap to trim");
                }
            },
        });

        world.ReturnFreedNativeMemory();
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        world.ReturnFreedNativeMemory();
        world.ReturnFreedNativeMemory();
        // The first call is still held at release, so neither extra request may have started a
        // second one.
        Assert.Equal(1, Volatile.Read(ref calls));
        release.Set();

        // Once the first has finished, a new request runs.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // The test cannot see the moment the first return finishes, and a request made too
            // early is absorbed. It therefore keeps asking until a second call is counted.
            world.ReturnFreedNativeMemory();
            return Volatile.Read(ref calls) >= 2;
        }, TimeSpan.FromSeconds(30)));
    }
}
