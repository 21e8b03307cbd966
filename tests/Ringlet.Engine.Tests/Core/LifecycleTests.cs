/*
 * Checks when a component's hooks run as its object is created, activated, stepped and destroyed.
 * Most tests attach a Spy, drive the world with host.Step or a direct call, and compare the Spy's
 * journal with the expected entries. Creation and activation write to the journal at once, while
 * Start and the updates need a step.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_and_start_precedes_the_first_update_once()
    {
        var host = Worlds.NewHost();
        var spy = new GameObject("a").AddComponent<Spy>();
        Assert.Equal(new[] { "spy.Awake", "spy.OnEnable" }, spy.Journal);

        // Two frames must yield a single Start but two pairs of Update and LateUpdate.
        host.Step(2);
        Assert.Equal(new[] { "spy.Awake", "spy.OnEnable", "spy.Start", "spy.Update", "spy.LateUpdate", "spy.Update", "spy.LateUpdate" },
            spy.Journal);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated()
    {
        var host = Worlds.NewHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var spy = child.AddComponent<Spy>();
        // The child itself was never switched off; its inactive parent alone holds back even
        // Awake, and a passing frame does not change that.
        host.Step();
        Assert.Empty(spy.Journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "spy.Awake", "spy.OnEnable" }, spy.Journal);
        parent.SetActive(false);
        Assert.Equal("spy.OnDisable", spy.Journal[^1]);
    }

    [Fact]
    public void Deferred_destroy_happens_after_the_frames_updates()
    {
        var host = Worlds.NewHost();
        var killer = new GameObject("killer").AddComponent<DestroyOnUpdate>();
        var victim = new GameObject("victim").AddComponent<Spy>();
        killer.Target = victim.GameObject;
        host.Step();
        // The victim still updated in the frame in which its destruction was asked for.
        Assert.Contains("spy.Update", victim.Journal);
        Assert.Equal("spy.OnDestroy", victim.Journal[^1]);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        // Counted after the destruction, so the next frame must add nothing. In that frame the
        // killer calls Destroy again on the destroyed object.
        var count = victim.Journal.Count;
        host.Step();
        Assert.Equal(count, victim.Journal.Count);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_detaches()
    {
        var host = Worlds.NewHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform).AddComponent<Spy>();
        // Takes effect within the call: the checks follow without a step.
        parent.DestroyImmediate();
        Assert.True(child.IsDestroyed);
        Assert.Contains("spy.OnDisable", child.Journal);
        Assert.Contains("spy.OnDestroy", child.Journal);
        Assert.DoesNotContain(parent, host.World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_routines()
    {
        var host = Worlds.NewHost();
        var spy = new GameObject("a").AddComponent<Spy>();
        var ticks = 0;
        spy.StartCoroutine(Counting(() => ticks++));
        host.Step();
        spy.Enabled = false;
        var updates = spy.Journal.Count(j => j == "spy.Update");
        // Ticks come to 1 at the start, 1 in the first frame and 3 here, 5 in all. Had disabling
        // stopped the routine, the count would have stayed at 2.
        host.Step(3);
        Assert.Equal(updates, spy.Journal.Count(j => j == "spy.Update"));
        Assert.True(ticks >= 4);
    }

    /// <summary>
    /// Runs without end and ticks once when started, then once per frame, so the tick count
    /// measures how long the routine is kept alive.
    /// </summary>
    private static System.Collections.IEnumerator Counting(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class DestroyOnUpdate : Component
    {
        public GameObject? Target;

        protected internal override void Update() => Target?.Destroy();
    }
}
