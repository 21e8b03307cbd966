/*
 * Checks the debug panel window in a headless host: its toggle key, its queue of presses and
 * edits, and its drawing registration. Panel() builds the host first, because the window's object
 * is created in that world, and then gives the window a registry of its own. Queued work runs only
 * when the host steps, so tests queue, step and then look.
 */
using Game.Debug;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Debug;

public class DebugPanelTests
{
    private static (HeadlessHost Host, DebugPanelWindow Panel, DebugOptionsRegistry Registry) Panel()
    {
        var host = new HeadlessHost();
        var registry = new DebugOptionsRegistry();
        var panel = new GameObject("Panel").AddComponent<DebugPanelWindow>();
        panel.Registry = registry;
        return (host, panel, registry);
    }

    [Fact]
    public void F1_opens_and_closes_the_panel()
    {
        var (host, panel, _) = Panel();
        Assert.False(panel.IsOpen);

        // The first round opens and the second closes. The three steps after the key is released
        // show that only the press toggles.
        for (var i = 1; i <= 2; i++)
        {
            host.World.Input.ReportKey(Key.F1, true);
            host.Step();
            Assert.Equal(i == 1, panel.IsOpen);
            host.World.Input.ReportKey(Key.F1, false);
            host.Step(3);
            Assert.Equal(i == 1, panel.IsOpen);
        }
    }

    [Fact]
    public void Presses_and_edits_run_at_the_next_update_in_order()
    {
        var (host, panel, registry) = Panel();
        var log = new List<string>();
        var value = 0;
        var press = DebugOption.Button("A", "Press", () => log.Add("press:" + value));
        var number = DebugOption.Integer("A", "Number", () => value, v => value = v);
        registry.Add(press);
        registry.Add(number);

        // The edit is queued ahead of the press, so the press must see 5. In the reverse order it
        // would log press:0.
        panel.QueueInt(number, 5);
        panel.QueuePress(press);
        Assert.Empty(log);

        host.Step();
        Assert.Equal(["press:5"], log);
        host.Step();
        Assert.Single(log);
    }

    [Fact]
    public void A_throwing_option_ends_its_batch_once_and_is_not_run_again()
    {
        var (host, panel, registry) = Panel();
        var options = new DebugOptions();
        registry.AddContainer(options);
        var after = 0;
        panel.QueuePress(registry.Find("Exception")!);
        panel.QueuePress(DebugOption.Button("A", "After", () => after++));

        // The error leaves Step and the rest of the batch is dropped with it: After, queued
        // behind, does not run in the next step either.
        var error = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("test", error.Message);
        host.Step();

        Assert.Equal(0, after);
        Assert.Equal(0, panel.PendingCount);
    }

    [Fact]
    public void The_panel_draws_only_while_its_object_is_active()
    {
        var (host, panel, _) = Panel();
        // Compared with a starting count, since the world may have other drawers registered.
        var count = host.World.DevGui.Count;

        panel.GameObject.SetActive(false);
        Assert.Equal(count - 1, host.World.DevGui.Count);
        panel.GameObject.SetActive(true);
        Assert.Equal(count, host.World.DevGui.Count);
    }
}
