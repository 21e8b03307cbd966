/*
 * Pins down when delayed callbacks run and what cancels them. Callbacks are scheduled either on an
 * ordinary component, whose fate they share, or on the OrvoCoroutine runner, which lives on across
 * scene loads. Time moves only when the host steps, so each test schedules, steps a known number
 * of frames and looks at what was called.
 */
using Helpers;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Scheduling;

public class SchedulingTests
{
    /// <summary>
    /// An empty component, there to give the scheduling methods an owner that can be deactivated or
    /// destroyed.
    /// </summary>
    private sealed class Host : Component;

    /// <summary>
    /// Stands in for the renderer and writes to the same log as the callbacks, so their order
    /// relative to rendering becomes visible.
    /// </summary>
    private sealed class Recorder : IWorldRenderer
    {
        public List<string> Log = new();
        public void Render(World world) => Log.Add("render");
    }

    [Fact]
    public void No_callback_runs_inside_the_scheduling_call_and_end_of_frame_runs_after_render()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var renderer = new Recorder();
        host.World.Renderer = renderer;
        var h = new GameObject("h").AddComponent<Host>();
        h.InvokeNextFrame(() => renderer.Log.Add("next frame"));
        h.InvokeWithDelay(0, () => renderer.Log.Add("delay 0"));
        OrvoCoroutine.Instance.Timer(TimeSpan.Zero, () => renderer.Log.Add("timer 0"));
        OrvoCoroutine.Instance.WaitForFrame(() => renderer.Log.Add("end of frame"));
        // Even a zero delay must wait for a frame, so the log is still empty here. One step then
        // runs everything: three callbacks before the render, the end-of-frame one after it.
        Assert.Empty(renderer.Log);

        host.Step();
        Assert.Equal(new[] { "next frame", "delay 0", "timer 0", "render", "end of frame" }, renderer.Log);
    }

    [Fact]
    public void A_deactivated_host_drops_its_delayed_call_but_the_runner_survives_scene_loads()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        host.World.Scenes.Register("Next", _ => { });
        var calls = new List<string>();
        var h = new GameObject("h").AddComponent<Host>();
        h.InvokeWithDelay(0.2f, () => calls.Add("host"));
        OrvoCoroutine.Instance.Timer(TimeSpan.FromSeconds(0.3), () => calls.Add("runner"));
        // Deactivation comes before the 0.2 s are up, and the scene load then destroys the
        // component. Five frames of 0.1 s pass both due times, yet only the runner's callback at
        // 0.3 s arrives.
        h.GameObject.SetActive(false);
        host.World.Scenes.LoadScene("Next");
        Assert.True(h.IsDestroyed);
        host.Step(5);
        Assert.Equal(new[] { "runner" }, calls);
    }

    [Fact]
    public void Stopping_unset_or_finished_timers_and_unset_callbacks_are_harmless()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var runner = OrvoCoroutine.Instance;
        // A default handle stands for a timer that was never started. Stopping it, stopping a
        // finished one and running a timer with a null callback must all pass without an
        // exception.
        runner.StopTimer(default);
        var done = runner.Timer(TimeSpan.Zero, null);
        host.Step(2);
        Assert.False(done.IsRunning);
        runner.StopTimer(done);
        new GameObject("h").AddComponent<Host>().SafeStop(default);

        var fired = false;
        var pending = runner.Timer(TimeSpan.FromSeconds(0.5), () => fired = true);
        runner.StopTimer(pending);
        // Ten frames make 1 s, twice the delay, so a timer that had not been stopped would have
        // fired.
        host.Step(10);
        Assert.False(fired);
    }

    [Fact]
    public void The_runner_is_made_once_and_an_existing_one_is_reused()
    {
        var host = new HeadlessHost();
        var existing = new GameObject("Runner").AddComponent<OrvoCoroutine>();
        Assert.Same(existing, OrvoCoroutine.Instance);
        Assert.Same(existing, OrvoCoroutine.Instance);

        // A new host brings a new world, where the earlier runner does not count. The first access
        // to Instance creates one there, in the scene that survives loads, and later accesses
        // return the same object.
        var fresh = new HeadlessHost();
        var made = OrvoCoroutine.Instance;
        Assert.Same(made, OrvoCoroutine.Instance);
        Assert.Equal("OrvoCoroutine", made.GameObject.Name);
        Assert.Single(fresh.World.FindObjectsOfType<OrvoCoroutine>());
        Assert.Same(fresh.World.Scenes.SurviveLoadsScene, made.GameObject.Scene);
    }
}
