/*
 * Tests the per-world store that holds one object per type, and the static access to the store of
 * the current world. Find only looks, while Get creates what is missing.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class WorldSlotsTests
{
    [Fact]
    public void Each_world_keeps_its_own_slots_made_once_on_first_use()
    {
        var a = Worlds.NewHost().World;
        var b = Worlds.NewHost().World;
        Assert.Null(a.Slots.Find<Counter>());

        a.Slots.Get<Counter>().Value = 3;
        Assert.Same(a.Slots.Get<Counter>(), a.Slots.Find<Counter>());
        Assert.Equal(0, b.Slots.Get<Counter>().Value);
        Assert.Equal(3, a.Slots.Get<Counter>().Value);

        // Setting null empties the slot, so the last Get makes a new Counter that starts at 0
        // again.
        a.Slots.Set<Counter>(null);
        Assert.Null(a.Slots.Find<Counter>());
        Assert.Equal(0, a.Slots.Get<Counter>().Value);
    }

    [Fact]
    public void The_current_slots_follow_the_running_world_and_reading_them_allocates_nothing()
    {
        var a = Worlds.NewHost();
        var b = Worlds.NewHost();
        // The world created last is current until another one steps.
        Assert.Same(b.World.Slots, WorldSlots.Current);
        a.Step();
        Assert.Same(a.World.Slots, WorldSlots.Current);

        // This first Get may create the counter, so it must come before the measurement starts.
        var counter = WorldSlots.Current.Get<Counter>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            WorldSlots.Current.Get<Counter>().Value++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, counter.Value);
    }

    private sealed class Counter
    {
        public int Value;
    }
}
