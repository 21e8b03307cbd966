/*
 * Checks on a stepped clock that the connection monitor notices changes by polling at an interval,
 * not at the moment they happen. Each test builds a TempWorld, lets Monitor add the component,
 * then flips NetworkReachable and steps the host past a check to see which events, log lines and
 * status follow. Time carries over between steps, so the durations within a test form a running
 * sum.
 */
using Helpers.Config;
using Ringlet.Engine;
using Ringlet.Game.Tests.DataStore;

namespace Ringlet.Game.Tests.ConfigStore;

public class InternetConnectionTests
{
    private static InternetConnection Monitor(TempWorld world)
    {
        var monitor = new GameObject("InternetConnection").AddComponent<InternetConnection>();
        // Checks fall about every 2 s from here on; the step lengths in the tests are picked
        // around that.
        monitor.CheckDuration = 2f;
        world.Host.Step(); // starts it
        return monitor;
    }

    [Fact]
    public void Changes_are_logged_and_announced_at_the_next_check_only()
    {
        using var world = new TempWorld(online: false);
        var monitor = Monitor(world);
        var events = new List<string>();
        monitor.OnInternetReconnected += () => events.Add("up");
        monitor.OnInternetConnectionLost += () => events.Add("down");
        Assert.False(monitor.CurrentInternetStatus);
        Assert.Equal(0, world.LogCount("[INTERNET]"));

        world.Host.NetworkReachable = true;
        // 1.9 s stops short of the first check at 2 s; the next 0.2 s takes the clock to 2.1 s,
        // just past it.
        world.Host.StepSeconds(1.9);
        Assert.Empty(events);
        world.Host.StepSeconds(0.2);
        Assert.Equal(["up"], events);
        Assert.Contains((LogLevel.Info, InternetConnection.ReconnectedLine), world.Host.LogTail.Lines);

        // Same state at the following checks: nothing more.
        world.Host.StepSeconds(4);
        Assert.Equal(["up"], events);
        Assert.Equal(1, world.LogCount("[INTERNET]"));

        // A loss and recovery between two checks goes unnoticed.
        world.Host.NetworkReachable = false;
        // The clock stands near 6.1 s, so this one offline frame falls between the checks at 6 s
        // and 8 s.
        world.Host.Step();
        world.Host.NetworkReachable = true;
        world.Host.StepSeconds(2);
        Assert.Equal(["up"], events);

        world.Host.NetworkReachable = false;
        world.Host.StepSeconds(2);
        Assert.Equal(["up", "down"], events);
        Assert.Equal(1, world.LogCount(InternetConnection.LostLine));
    }

    [Fact]
    public void Without_listeners_a_change_is_still_logged_and_kept_and_a_failing_listener_does_not_end_the_checks()
    {
        using var world = new TempWorld(online: true);
        var monitor = Monitor(world);
        Assert.True(monitor.CurrentInternetStatus);

        world.Host.NetworkReachable = false;
        world.Host.StepSeconds(2.1);
        Assert.False(monitor.CurrentInternetStatus);
        Assert.Equal(1, world.LogCount(InternetConnection.LostLine));

        // A listener that fails does not end the checks.
        monitor.OnInternetReconnected += () => throw new InvalidOperationException("listener failed");
        // Keeps the listener's exception from surfacing in the stepping calls below, where it
        // would fail the test.
        world.World.RethrowExceptions = false;
        world.Host.NetworkReachable = true;
        world.Host.StepSeconds(2);
        world.Host.NetworkReachable = false;
        world.Host.StepSeconds(2);
        // The second loss line can only come from a check made after the one whose listener threw.
        Assert.Equal(2, world.LogCount(InternetConnection.LostLine));
    }
}
