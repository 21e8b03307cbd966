/*
 * Checks the OrvoEvent channel, which keeps a plain handler list and a list of handlers that run
 * at the next firing only. SafeInvoke runs a snapshot of the plain list, then a snapshot of the
 * once-list taken after the plain run, and empties the once-list when that run has completed. The
 * tests mostly append names to the shared _log and compare the order, covering changes, exceptions
 * and further firings from inside a handler. The last test checks that firing allocates no memory.
 */
using Helpers;

namespace Ringlet.Game.Tests.Foundation;

public class OrvoEventTests
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Each call makes a new closure, so two results for the same name are different handlers. A
    /// test that removes or re-adds a handler must keep it in a variable.
    /// </summary>
    private Action Logs(string name) => () => _log.Add(name);

    [Fact]
    public void Firing_without_handlers_does_nothing_and_leaves_the_channel_usable()
    {
        var channel = new OrvoEvent();
        channel.SafeInvoke();
        channel += Logs("a");
        channel.SafeInvoke();
        Assert.Equal(new[] { "a" }, _log);
    }

    [Fact]
    public void Plain_handlers_run_once_per_subscription_and_minus_removes_the_last_occurrence()
    {
        var channel = new OrvoEvent();
        var a = Logs("a");
        channel += a;
        channel += Logs("b");
        channel += a;
        channel.SafeInvoke();
        Assert.Equal(new[] { "a", "b", "a" }, _log);

        _log.Clear();
        // The list a, b, a becomes a, b. Removing the first occurrence instead would give b, a.
        channel -= a;
        channel.SafeInvoke();
        Assert.Equal(new[] { "a", "b" }, _log);
    }

    private sealed class Listener
    {
        public int Calls;
        public void OnFired() => Calls++;
    }

    [Fact]
    public void Handlers_made_separately_from_the_same_owner_and_method_are_the_same_handler()
    {
        var channel = new OrvoEvent();
        var listener = new Listener();
        // Each use of the method group may create a new delegate, but delegates compare by target
        // and method, so the second subscription replaces the first and the removal below finds
        // it.
        channel.SubscribeOnce += listener.OnFired;
        channel.SubscribeOnce += listener.OnFired;
        channel.SafeInvoke();
        Assert.Equal(1, listener.Calls);

        channel -= listener.OnFired;
        channel.SafeInvoke();
        Assert.Equal(1, listener.Calls);

        // Closures over different state are different handlers.
        var count = 0;
        for (var i = 0; i < 2; i++)
        {
            // The copy gives each pass its own closure. Capturing i itself would share one
            // closure, the two delegates would be equal, and only one would remain. As it is they
            // add 1 and 2, giving 3.
            var local = i;
            channel.SubscribeOnce += () => count += local + 1;
        }
        channel.SafeInvoke();
        Assert.Equal(3, count);
    }

    [Fact]
    public void SubscribeOnce_does_not_double_and_moves_the_handler_to_the_end()
    {
        var channel = new OrvoEvent();
        var a = Logs("a");
        // += on a property reads the object, applies the operator and assigns the result back. The
        // object is kept here to show that this hands back the same instance.
        var handlerObject = channel.SubscribeOnce;
        channel.SubscribeOnce += a;
        channel += Logs("b");
        // Adding a again drops its earlier place before b and appends it, so the order becomes b,
        // a.
        channel.SubscribeOnce += a;
        Assert.Same(handlerObject, channel.SubscribeOnce);

        channel.SafeInvoke();
        channel.SafeInvoke();
        Assert.Equal(new[] { "b", "a", "b", "a" }, _log);
    }

    [Fact]
    public void InvokeOnce_runs_at_the_next_firing_only_and_once_even_if_added_twice()
    {
        var channel = new OrvoEvent();
        var once = Logs("once");
        var handlerObject = channel.InvokeOnce;
        channel.InvokeOnce += once;
        // The second add must not queue a second run, and the second firing finds the once-list
        // empty.
        channel.InvokeOnce += once;
        Assert.Same(handlerObject, channel.InvokeOnce);

        channel.SafeInvoke();
        channel.SafeInvoke();
        Assert.Equal(new[] { "once" }, _log);
    }

    [Fact]
    public void A_handler_both_plain_and_once_runs_plain_first_then_once_and_afterwards_plain_only()
    {
        var channel = new OrvoEvent();
        var count = 0;
        var order = new List<string>();
        Action handler = () => { count++; order.Add("h" + count); };
        // The once subscription is made first on purpose: order between the two lists depends on
        // the list, not on when a handler was added. Both subscriptions are kept, so the first
        // firing calls it twice and the second once more.
        channel.InvokeOnce += handler;
        channel += handler;
        channel += Logs("other");
        channel.SafeInvoke();
        Assert.Equal(2, count);
        Assert.Equal(new[] { "other" }, _log); // "other" ran between the plain and the once run
        Assert.Equal(new[] { "h1", "h2" }, order);

        channel.SafeInvoke();
        Assert.Equal(3, count);
    }

    [Fact]
    public void Minus_removes_a_once_handler_too()
    {
        var channel = new OrvoEvent();
        var once = Logs("once");
        channel.InvokeOnce += once;
        channel -= once;
        channel.SafeInvoke();
        Assert.Empty(_log);
    }

    [Fact]
    public void Changes_during_the_plain_run_follow_the_snapshot_rule()
    {
        var channel = new OrvoEvent();
        var late = Logs("late");
        var removedOnce = Logs("removed once");
        var c = Logs("c");
        // The plain snapshot is a, b, c, so removing c or appending late has no effect on this
        // run. The once-list is read only after the plain run, so it has already gained "added
        // once" and lost removedOnce.
        channel += () =>
        {
            _log.Add("a");
            channel -= c;                    // not reached yet: still runs in this firing
            channel += late;                 // appended during the run: not in this run
            channel.InvokeOnce += Logs("added once"); // a once-handler added now runs in step 2
            channel -= removedOnce;          // a once-handler removed now does not run
        };
        channel += Logs("b");
        channel += c;
        channel.InvokeOnce += removedOnce;

        channel.SafeInvoke();
        Assert.Equal(new[] { "a", "b", "c", "added once" }, _log);
    }

    [Fact]
    public void A_once_handler_added_by_a_once_handler_is_lost_but_plain_handlers_added_then_stay()
    {
        var channel = new OrvoEvent();
        // Declared before it is assigned so that the lambda can refer to itself.
        Action? selfRegistering = null;
        selfRegistering = () =>
        {
            _log.Add("once");
            // The once-list is emptied after its run, which also discards both once-handlers added
            // during it. The plain handler goes into the other list and therefore runs at the
            // second firing.
            channel.InvokeOnce += selfRegistering;
            channel.InvokeOnce += Logs("nested once");
            channel += Logs("plain from once");
        };
        channel.InvokeOnce += selfRegistering;

        channel.SafeInvoke();
        channel.SafeInvoke();
        Assert.Equal(new[] { "once", "plain from once" }, _log);
    }

    [Fact]
    public void Clear_drops_both_lists_and_later_subscriptions_work()
    {
        var channel = new OrvoEvent();
        channel += Logs("plain");
        channel.InvokeOnce += Logs("once");
        channel.Clear();
        channel.SafeInvoke();
        Assert.Empty(_log);

        channel.SubscribeOnce += Logs("after");
        channel.SafeInvoke();
        Assert.Equal(new[] { "after" }, _log);
    }

    [Fact]
    public void Null_handlers_are_ignored_by_every_operation()
    {
        var channel = new OrvoEvent<int>();
        channel += null;
        channel -= null;
        channel.SubscribeOnce += null;
        channel.InvokeOnce += null;
        // Had a null been stored, this firing would fail on it.
        channel.SafeInvoke(1);
        channel += v => _log.Add("got " + v);
        channel.SafeInvoke(2);
        Assert.Equal(new[] { "got 2" }, _log);
    }

    [Fact]
    public void A_failing_handler_stops_the_firing_and_keeps_the_once_handlers()
    {
        var channel = new OrvoEvent();
        var fail = true;
        channel += Logs("first");
        channel += () => { if (fail) throw new InvalidOperationException("boom"); };
        channel += Logs("after failure");
        channel.InvokeOnce += Logs("once");

        // The exception leaves SafeInvoke at once, so the later plain handler and the once run are
        // not reached. The once-handler stays queued and runs at the next firing that succeeds.
        Assert.Throws<InvalidOperationException>(channel.SafeInvoke);
        Assert.Equal(new[] { "first" }, _log);

        _log.Clear();
        fail = false;
        channel.SafeInvoke();
        Assert.Equal(new[] { "first", "after failure", "once" }, _log);
    }

    [Fact]
    public void A_failing_once_handler_leaves_the_once_list_for_the_next_firing()
    {
        var channel = new OrvoEvent();
        var fail = true;
        // The list is emptied only after the whole once run has completed, so a throw keeps the
        // handler for a retry. The third firing shows that it is gone after succeeding.
        channel.InvokeOnce += () => { if (fail) throw new InvalidOperationException(); _log.Add("once ok"); };
        Assert.Throws<InvalidOperationException>(channel.SafeInvoke);
        fail = false;
        channel.SafeInvoke();
        channel.SafeInvoke();
        Assert.Equal(new[] { "once ok" }, _log);
    }

    [Fact]
    public void A_nested_firing_is_a_full_firing_and_the_outer_one_keeps_its_snapshots()
    {
        var channel = new OrvoEvent();
        var depth = 0;
        var firings = 0;
        var p2 = Logs("p2");
        var o2 = Logs("o2");
        // The first outer firing logs p1, then the nested one logs p1 nested, p3 and o1 and
        // empties the once-list. The outer run goes on with p2 from its own snapshot and then
        // finds no once-handlers left. The two counters stop deeper nesting and keep later firings
        // from changing the lists again.
        channel += () =>
        {
            _log.Add(depth == 0 ? "p1" : "p1 nested");
            if (depth > 0 || firings++ > 0)
                return;
            depth++;
            channel -= p2;           // the outer run still has p2 in its snapshot
            channel += Logs("p3");   // the nested firing sees p3
            channel.SafeInvoke();    // runs p1, p3, then the once-handlers, and empties them
            depth--;
        };
        channel += p2;
        channel.InvokeOnce += Logs("o1");

        channel.SafeInvoke();
        Assert.Equal(new[] { "p1", "p1 nested", "p3", "o1", "p2" }, _log);

        _log.Clear();
        channel.SafeInvoke();
        Assert.Equal(new[] { "p1", "p3" }, _log);

        // Nested inside the once run: the outer once run goes on over its own snapshot.
        var once = new OrvoEvent();
        _log.Clear();
        var nested = false;
        // The outer run logs o1, the nested firing runs o1 and o2 and empties the list, and the
        // outer run still reaches o2. A once-handler can therefore run twice when a firing is
        // nested inside the once run.
        once.InvokeOnce += () =>
        {
            _log.Add("o1");
            if (nested)
                return;
            nested = true;
            once.SafeInvoke();
        };
        once.InvokeOnce += o2;
        once.SafeInvoke();
        Assert.Equal(new[] { "o1", "o1", "o2", "o2" }, _log);
        _log.Clear();
        once.SafeInvoke();
        Assert.Empty(_log);
    }

    [Fact]
    public void Every_handler_of_both_runs_gets_the_arguments_in_order()
    {
        var one = new OrvoEvent<string>();
        var two = new OrvoEvent<int, string>();
        one += v => _log.Add("plain " + v);
        one.InvokeOnce += v => _log.Add("once " + v);
        two += (a, b) => _log.Add($"plain {a} {b}");
        two.InvokeOnce += (a, b) => _log.Add($"once {a} {b}");

        one.SafeInvoke("x");
        two.SafeInvoke(7, "y");
        Assert.Equal(new[] { "plain x", "once x", "plain 7 y", "once 7 y" }, _log);
    }

    private struct Touch
    {
        public int Phase;
    }

    [Fact]
    public void A_value_argument_reaches_each_handler_as_its_own_copy()
    {
        var channel = new OrvoEvent<Touch>();
        var seen = new List<int>();
        // The struct is passed by value, so writing 99 changes only this handler's copy and the
        // next plain handler and the once-handler still see 3.
        channel += t => { seen.Add(t.Phase); t.Phase = 99; };
        channel += t => seen.Add(t.Phase);
        channel.InvokeOnce += t => seen.Add(t.Phase);
        channel.SafeInvoke(new Touch { Phase = 3 });
        Assert.Equal(new[] { 3, 3, 3 }, seen);
    }

    [Fact]
    public void The_subscription_handler_objects_cannot_be_replaced()
    {
        var channel = new OrvoEvent();
        var other = new OrvoEvent();
        // The setter exists so that += compiles, and accepts only the object it already holds.
        // Another channel's object or null is refused, as it would redirect or break later
        // subscriptions.
        Assert.Throws<InvalidOperationException>(() => channel.SubscribeOnce = other.SubscribeOnce);
        Assert.Throws<InvalidOperationException>(() => channel.InvokeOnce = null!);
    }

    [Fact]
    public void Firing_allocates_nothing_with_or_without_handlers_and_when_nested()
    {
        var none = new OrvoEvent();
        var one = new OrvoEvent<int>();
        var three = new OrvoEvent<Touch, string>();
        var sum = 0;
        one += v => sum += v;
        for (var i = 0; i < 3; i++)
            three += (t, s) => sum += t.Phase + s.Length;
        var nestedDepth = 0;
        var nesting = new OrvoEvent();
        // The depth goes from 0 to 2 and back to 0, so each outer firing nests exactly once,
        // including on repeated calls.
        nesting += () =>
        {
            if (nestedDepth++ == 0)
                nesting.SafeInvoke();
            nestedDepth--;
        };
        var onceChannel = new OrvoEvent();
        // The delegate is created once out here. A capturing lambda written inside FireAll would
        // allocate on each call and spoil the measurement.
        Action onceHandler = () => sum++;

        void FireAll()
        {
            none.SafeInvoke();
            one.SafeInvoke(1);
            three.SafeInvoke(new Touch { Phase = 2 }, "ab");
            nesting.SafeInvoke();
            onceChannel.InvokeOnce += onceHandler; // steady state: the once-list reuses its array
            onceChannel.SafeInvoke();
        }

        FireAll(); // warm up: first-call JIT and the once-list's first array
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            FireAll();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the handlers really ran, since a firing that did nothing would also allocate
        // nothing.
        Assert.True(sum > 0);
    }
}
