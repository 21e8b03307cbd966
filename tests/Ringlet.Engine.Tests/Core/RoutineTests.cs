/*
 * Covers routines from start to end: the first run up to a wait, the wait kinds, and the ways a
 * routine is dropped, stopped or fails. Most tests start the Record iterator on a Host component,
 * advance frames of 0.1 s and read the log to see how far it got. StartCoroutine runs the body at
 * once, so "started" appears before any step.
 */
using System.Collections;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Splits a routine into two visible halves around a single wait. The wait is yielded as given,
    /// and null means the next frame.
    /// </summary>
    private static IEnumerator Record(List<string> log, object? wait, string name = "done")
    {
        log.Add("started");
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        var host = Worlds.NewHost();
        var log = new List<string>();
        new GameObject("h").AddComponent<Host>().StartCoroutine(Record(log, null));
        Assert.Equal(new[] { "started" }, log);
        host.Step();
        Assert.Equal(new[] { "started", "done" }, log);
    }

    /// <summary>
    /// At 0.1 s per frame, 0.3 s takes three frames, and a wait of zero seconds still costs one,
    /// like null.
    /// </summary>
    public static TheoryData<string, object?, int> Waits => new()
    {
        // name, wait, frames (of 0.1 s) after which the routine has resumed
        { "next frame", null, 1 },
        { "zero seconds", new WaitForSeconds(0), 1 },
        { "0.3 seconds", new WaitForSeconds(0.3f), 3 },
        { "0.3 real seconds", new WaitForSecondsRealtime(0.3f), 3 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_at_the_earliest_in_the_next_frame(string name, object? wait, int frames)
    {
        var host = Worlds.NewHost();
        var log = new List<string>();
        new GameObject("h").AddComponent<Host>().StartCoroutine(Record(log, wait, name));
        // Stops one frame short to prove the routine does not resume early. With frames = 1 this
        // is Step(0), so the check comes before any frame has run.
        host.Step(frames - 1);
        Assert.DoesNotContain(name, log);
        host.Step();
        Assert.Contains(name, log);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame()
    {
        var host = Worlds.NewHost();
        var log = new List<string>();
        var starter = new GameObject("s").AddComponent<StartInUpdate>();
        // Started from within Update, so the end of that same frame is still ahead and one step
        // suffices for both entries.
        starter.Body = () => Record(log, WaitForEndOfFrame.Instance);
        host.Step();
        Assert.Equal(new[] { "started", "done" }, log);
    }

    [Fact]
    public void Deactivating_or_destroying_the_host_drops_its_routines_for_good()
    {
        var host = Worlds.NewHost();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        a.StartCoroutine(Record(log, new WaitForSeconds(0.2f), "a"));
        b.StartCoroutine(Record(log, new WaitForSeconds(0.2f), "b"));
        // Deactivation drops the routine at once, but Destroy is deferred and needs the step
        // below. Reactivating "a" must not bring its routine back, though the five frames that
        // follow outlast the 0.2 s wait.
        a.GameObject.SetActive(false);
        b.GameObject.Destroy();
        host.Step();
        a.GameObject.SetActive(true);
        host.Step(5);
        Assert.DoesNotContain("a", log);
        Assert.DoesNotContain("b", log);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_a_later_routine()
    {
        var host = Worlds.NewHost();
        var log = new List<string>();
        var h = new GameObject("h").AddComponent<Host>();
        var first = h.StartCoroutine(Record(log, null, "first"));
        host.Step(2); // first finishes; its routine object is recycled
        var second = h.StartCoroutine(Record(log, new WaitForSeconds(0.2f), "second"));
        Assert.False(first.IsRunning);
        // Both ways of stopping through the old handle must miss the second routine, even if it
        // now occupies the recycled object.
        first.Stop();
        h.StopCoroutine(first);
        Assert.True(second.IsRunning);
        host.Step(3);
        Assert.Contains("second", log);
    }

    [Fact]
    public void Nested_routines_conditions_tasks_and_failures()
    {
        var host = Worlds.NewHost();
        var log = new List<string>();
        var h = new GameObject("h").AddComponent<Host>();
        var flag = false;
        var tcs = new TaskCompletionSource();
        h.StartCoroutine(Outer());
        h.StartCoroutine(Failing());
        // Enough frames for Inner to finish and for Failing to throw. Outer continues only after
        // Inner has ended, then stays at WaitUntil because flag is still false.
        host.Step(2);
        Assert.Equal(new[] { "outer", "inner", "inner done" }, log);
        flag = true;
        host.Step();
        Assert.Equal("condition met", log[^1]);
        tcs.SetResult();
        host.Step();
        Assert.Equal("task done", log[^1]);
        // The exception ends its own routine and shows up in the log, while Outer runs on to its
        // end. No routine may be left counted as running.
        Assert.True(host.LogTail.Contains("failed"));
        Assert.Equal(0, host.World.Routines.RunningCount);

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            yield return new WaitUntil(() => flag);
            log.Add("condition met");
            yield return tcs.Task;
            log.Add("task done");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }

        // Yields first so that it throws during a step and not inside the StartCoroutine call.
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class StartInUpdate : Component
    {
        public Func<IEnumerator>? Body;

        protected internal override void Update()
        {
            if (Body is null)
                return;
            StartCoroutine(Body());
            // Cleared so that later frames do not start the routine again.
            Body = null;
        }
    }
}
