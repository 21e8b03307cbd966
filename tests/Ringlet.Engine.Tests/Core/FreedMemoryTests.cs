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
                thread = Environment.CurrentManagedThreadId;
                Interlocked.Increment(ref calls);
                ran.Set();
            },
        });

        world.ReturnFreedMemory();
        world.Tick(1 / 60f);
        Assert.True(ran.Wait(TimeSpan.FromSeconds(30)), "the native heap was never given back");
        world.Tick(1 / 60f);

        Assert.Equal(1, Volatile.Read(ref calls));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }
}
