/*
 * Checks the order, merging, threading and error handling of a queue of file writes, using
 * delegates that record their runs in place of real writes.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class FileWriteQueueTests
{
    [Fact]
    public void Writes_run_on_a_worker_in_order_a_waiting_one_gives_way_to_a_newer_one_for_its_file_and_flush_waits()
    {
        var queue = new FileWriteQueue(background: true);
        var done = new List<string>();
        var threads = new HashSet<int>();
        var started = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        void Record(string what)
        {
            // Record runs on the worker while the test thread may be reading the list.
            lock (done)
            {
                done.Add(what);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        queue.Enqueue("a", () =>
        {
            started.Set();
            release.Wait();
            Record("a1");
        });
        // The first write must be running, not waiting, before more are queued; otherwise a2 could
        // replace a1.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        queue.Enqueue("b", () => Record("b1"));
        queue.Enqueue("a", () => Record("a2"));
        queue.Enqueue("b", () => Record("b2"));
        lock (done)
            Assert.Empty(done);

        release.Set();
        queue.Flush();

        // b2 replaces the waiting b1 and runs after a2, so it takes its own place in the queue
        // rather than b1's. a2 cannot replace a1, which has already started.
        Assert.Equal(["a1", "a2", "b2"], done);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }

    [Fact]
    public void A_write_that_throws_does_not_stop_the_next_and_immediate_mode_writes_at_once()
    {
        var queue = new FileWriteQueue(background: true);
        var ran = false;
        queue.Enqueue("a", () => throw new IOException("disk full"));
        queue.Enqueue("b", () => ran = true);
        queue.Flush();
        Assert.True(ran);

        var now = new FileWriteQueue(background: false);
        var at = -1;
        now.Enqueue("a", () => at = Environment.CurrentManagedThreadId);
        // Without a worker, the write has run on the calling thread by the time Enqueue returns.
        Assert.Equal(Environment.CurrentManagedThreadId, at);
    }
}
