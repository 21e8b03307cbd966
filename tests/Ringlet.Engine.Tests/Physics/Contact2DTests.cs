/*
 * Drives the physics world's 2D contacts through real colliders and checks what handlers on both
 * sides hear: outline geometry, begin/stay/end order, triggers, colliders that leave, failing
 * handlers and allocations. Tests build colliders with Shape, attach a Recorder, Counter or
 * Thrower, then advance time with Physics.Simulate or with _host.Step, which runs several fixed
 * steps. Handlers keep what they heard as text or counts, and the assertions compare that
 * afterwards. Shape passes no world to the objects it makes, so the host has to exist before them;
 * the field initialiser sees to that.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Tests.Rendering;

namespace Ringlet.Engine.Tests.Physics;

public class Contact2DTests
{
    private const float Step = 0.02f;

    private readonly HeadlessHost _host = Stage.NewHost();

    /// <summary>
    /// Read through the host on each use, so it is the world of _host and not of a second host that
    /// a test may create.
    /// </summary>
    private PhysicsWorld Physics => _host.World.Physics;

    // Shapes: "c r" a circle of radius r, "b w h" a box; then x y, and an optional z rotation in degrees.
    [Theory]
    [InlineData("c 0.5", 0, 0, "c 0.5", 1.01f, 0, 0f, false, 0f)]
    [InlineData("c 0.5", 0, 0, "c 0.5", 1, 0, 0f, true, 0f)] // touching counts
    [InlineData("c 0.5", 0, 0, "c 0.5", 0.8f, 0, 0f, true, -0.2f)]
    [InlineData("b 1 1", 0, 0, "b 1 1", 1, 0.5f, 0f, true, 0f)] // edge to edge
    [InlineData("b 1 1", 0, 0, "b 1 1", 0.9f, 0.2f, 0f, true, -0.1f)]
    [InlineData("b 1 1", 0, 0, "b 1 1", 1.21f, 0, 45f, false, 0f)] // a diamond's tip stops 0.5 + 0.707 from the centre
    [InlineData("b 1 1", 0, 0, "b 1 1", 1.18f, 0, 45f, true, -0.027f)]
    [InlineData("b 1 1", 0, 0, "c 0.5", 1, 0, 0f, true, 0f)]
    [InlineData("b 1 1", 0, 0, "c 0.5", 0.9f, 0.9f, 0f, false, 0f)] // beside the corner: the boxes of the outlines overlap, the outlines do not
    [InlineData("b 1 1", 0, 0, "c 0.5", 0.8f, 0.8f, 0f, true, -0.076f)]
    [InlineData("b 1 1", 0, 0, "c 0.1", 0.1f, 0, 0f, true, -0.5f)] // centre inside: out through the right edge
    [InlineData("b 1 1", 0, 0, "b 4 1", 0.3f, 2.2f, 90f, true, -0.3f)] // turned a quarter, the long box stands up and reaches down
    public void Outlines_touch_or_overlap_on_the_plane(string first, float x1, float y1, string second, float x2, float y2,
        float secondTurn, bool touching, float separation)
    {
        // A stays unrotated, so the expected separations can be worked out from its plain outline.
        // Two boxes 0.9 apart in x and 0.2 in y overlap by 0.1 and 0.8, and the smaller overlap
        // gives -0.1. A circle at (0.8, 0.8) is 0.424 from the corner (0.5, 0.5), so with radius
        // 0.5 it gives -0.076.
        var a = Shape(first, "A", new Vector3(x1, y1, 0));
        var b = Shape(second, "B", new Vector3(x2, y2, 7)); // far apart in z: the plane is all that counts
        b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, secondTurn * MathF.PI / 180);
        // One recorder per side, because both objects must be told of the same contact, each with
        // the other as the partner.
        var fromA = a.GameObject.AddComponent<Recorder>();
        var fromB = b.GameObject.AddComponent<Recorder>();

        Physics.Simulate(Step);

        // An empty list is the expectation for a miss, so a stray stay or exit would fail as well
        // as a false enter.
        Assert.Equal(touching ? new[] { "enter B" } : [], fromA.Heard);
        Assert.Equal(touching ? new[] { "enter A" } : [], fromB.Heard);
        // Without a contact Last was never set, so there is no geometry to compare.
        if (!touching)
            return;
        var seen = fromB.Last;
        // The table rounds its separations to three decimals, for example 1.18 - 1.2071 = -0.0271
        // written as -0.027, hence the tolerance of 0.002.
        Assert.Equal(separation, seen.Separation, 0.002f);
        // Compared without tolerance: both sides must carry the very same separation, and the next
        // line wants the same normal with its sign turned.
        Assert.Equal(fromA.Last.Separation, seen.Separation);
        Assert.Equal(-fromA.Last.Normal, seen.Normal);
        Assert.Equal(1f, seen.Normal.Length(), 1e-4f);
        // B is told to move away from A: along the normal the centres grow apart.
        Assert.True(Vector2.Dot(seen.Normal, new Vector2(x2 - x1, y2 - y1)) > 0, $"normal {seen.Normal}");
        // A loose bound on purpose: when edges lie along each other, many points are equally
        // valid, so the point only has to be within one unit of the midpoint between the centres.
        Assert.True(Vector2.Distance(seen.Point, new Vector2(x1 + x2, y1 + y2) / 2) < 1f, $"point {seen.Point}");
    }

    /// <summary>
    /// The box reaches x = 1.5 through its scale of 3, and the circle's left edge lies at 1.85 +
    /// 0.1 - 0.5 = 1.45, so they overlap by 0.05.
    /// </summary>
    [Fact]
    public void Scale_offset_and_broken_numbers()
    {
        var box = Shape("b 1 1", "Box", Vector3.Zero);
        box.Transform.LocalScale = new Vector3(3, 1, 1);
        var circle = Shape("c 0.5", "Circle", new Vector3(1.85f, 0, 0));
        circle.Offset = new Vector2(0.1f, 0); // a circle at 1.95 reaches the box only through its scale (it ends at 1.5)
        // Comparisons with NaN are false, so an overlap test written as "not apart" would report a
        // hit here. A collider at NaN must touch nothing.
        var lost = Shape("c 0.5", "Lost", new Vector3(float.NaN, 0, 0));
        var fromBox = box.GameObject.AddComponent<Recorder>();
        var fromLost = lost.GameObject.AddComponent<Recorder>();

        Physics.Simulate(Step);

        // The exact list also shows that the NaN collider neither adds a contact nor keeps the
        // valid pair from being found.
        Assert.Equal(["enter Circle"], fromBox.Heard);
        Assert.Empty(fromLost.Heard);
    }

    /// <summary>
    /// B visits three places: over A, over the area, then clear of both. Two steps at each place
    /// separate the begin from the stay, and the last extra step shows that an ended contact is not
    /// reported again.
    /// </summary>
    [Fact]
    public void A_contact_begins_stays_each_step_and_ends_on_both_sides_and_triggers_say_so()
    {
        var a = Shape("c 0.5", "A", Vector3.Zero);
        var b = Shape("c 0.5", "B", new Vector3(5, 0, 0));
        var area = Shape("b 2 2", "Area", new Vector3(0, 5, 0));
        // Only the area is marked as a trigger, yet both sides are expected to get the trigger
        // callbacks: one flagged collider is enough for the pair.
        area.IsTrigger = true;
        var fromA = a.GameObject.AddComponent<Recorder>();
        var fromB = b.GameObject.AddComponent<Recorder>();
        var fromArea = area.GameObject.AddComponent<Recorder>();

        // B is 5 away from A and clear of the area, so this step must report nothing; the first
        // entry comes from the next one.
        Physics.Simulate(Step);
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        Physics.Simulate(Step);
        Physics.Simulate(Step);
        b.Transform.Position = new Vector3(0.5f, 4.5f, 0); // out of A, into the area
        // One step both ends the contact with A and begins the one with the area. B's expected
        // list fixes the order: the exit is heard before the new enter.
        Physics.Simulate(Step);
        Physics.Simulate(Step);
        b.Transform.Position = new Vector3(9, 9, 0);
        Physics.Simulate(Step);
        Physics.Simulate(Step);

        Assert.Equal(["enter B", "stay B", "exit B"], fromA.Heard);
        Assert.Equal(["enter A", "stay A", "exit A", "trigger enter Area", "trigger stay Area", "trigger exit Area"], fromB.Heard);
        Assert.Equal(["trigger enter B", "trigger stay B", "trigger exit B"], fromArea.Heard);
        Assert.Equal(0, Physics.ContactCount2D);
    }

    [Fact]
    public void Contacts_come_with_the_fixed_steps_and_only_enabled_handlers_hear_them()
    {
        var a = Shape("c 0.5", "A", Vector3.Zero);
        Shape("c 0.5", "B", new Vector3(0.5f, 0, 0));
        var on = a.GameObject.AddComponent<Recorder>();
        var off = a.GameObject.AddComponent<Recorder>();
        // Both recorders sit on the same object, so the enabled flag is the only difference
        // between them.
        off.Enabled = false;

        _host.Step(); // 0.1 s: five fixed steps of 0.02 s

        // The first of the five steps begins the contact and the other four each report a stay.
        Assert.Equal(["enter B", "stay B", "stay B", "stay B", "stay B"], on.Heard);
        Assert.Empty(off.Heard);
    }

    /// <summary>
    /// The circle and the box share one object and so one position, where they would surely overlap
    /// if the pair were tested.
    /// </summary>
    [Fact]
    public void Colliders_of_one_object_never_touch_each_other()
    {
        var a = Shape("c 0.5", "A", Vector3.Zero);
        a.GameObject.AddComponent<BoxCollider2D>();
        var heard = a.GameObject.AddComponent<Recorder>();

        Physics.Simulate(Step);

        Assert.Empty(heard.Heard);
        Assert.Equal(0, Physics.ContactCount2D);
    }

    /// <summary>
    /// Each way of leaving runs as its own test case with a fresh host, because xUnit makes a new
    /// class instance per case.
    /// </summary>
    public static TheoryData<string> Leavings => new() { "collider off", "object off", "destroyed", "destroyed at once" };

    /// <summary>
    /// Whichever way a collider leaves, the side that stays must hear one exit while the other is
    /// still intact, and the side that leaves hears no exit. The contact is gone straight away,
    /// without waiting for another step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_collider_that_leaves_mid_contact_ends_it_at_once_and_the_other_side_hears_it_whole(string how)
    {
        var stays = Shape("c 0.5", "Stays", Vector3.Zero);
        var leaves = Shape("c 0.5", "Leaves", new Vector3(0.5f, 0, 0));
        var fromStays = stays.GameObject.AddComponent<Recorder>();
        var fromLeaves = leaves.GameObject.AddComponent<Recorder>();
        Physics.Simulate(Step);

        switch (how)
        {
            case "collider off": leaves.Enabled = false; break;
            case "object off": leaves.GameObject.SetActive(false); break;
            // Destroy only takes effect during the host's frame, so this case needs a Step before
            // the exit can be heard. The other three act within the call itself.
            case "destroyed": leaves.GameObject.Destroy(); _host.Step(); break;
            default: leaves.GameObject.DestroyImmediate(); break;
        }

        // A deferred destruction waits for the frame's end, so the contact stays through that frame's steps.
        Assert.Equal(["enter Leaves", "exit Leaves"], fromStays.Heard.Where(h => !h.StartsWith("stay")));
        // Stays are filtered out above, so this checks separately that none follows the exit.
        Assert.Equal("exit Leaves", fromStays.Heard[^1]);
        Assert.False(fromStays.OtherWasDestroyed);
        Assert.DoesNotContain(fromLeaves.Heard, h => h.StartsWith("exit"));
        Assert.Equal(0, Physics.ContactCount2D);
        // The count is remembered so the next step can prove that the ended contact is neither
        // repeated nor ended twice.
        var heard = fromStays.Heard.Count;
        Physics.Simulate(Step);
        Assert.Equal(heard, fromStays.Heard.Count);

        // Only a switched-off collider can return; a destroyed one cannot be enabled again.
        if (how is "collider off" or "object off")
        {
            // Back again while still overlapping: a new contact.
            leaves.Enabled = true;
            // Each case switched off just one of the two, so setting both restores either case
            // without a further branch.
            leaves.GameObject.SetActive(true);
            Physics.Simulate(Step);
            Assert.Equal(["enter Leaves", "exit Leaves", "enter Leaves"], fromStays.Heard.Where(h => !h.StartsWith("stay")));
        }
    }

    /// <summary>
    /// B at 0.5 and C at -0.6 both overlap A but are 1.1 apart, more than the two radii together,
    /// so the contacts are A with B and A with C. Destroying a partner inside its enter callback
    /// changes the contacts while they are being reported.
    /// </summary>
    [Fact]
    public void A_handler_that_destroys_the_other_object_as_it_enters_leaves_nothing_behind()
    {
        var a = Shape("c 0.5", "A", Vector3.Zero);
        var b = Shape("c 0.5", "B", new Vector3(0.5f, 0, 0));
        var c = Shape("c 0.5", "C", new Vector3(-0.6f, 0, 0));
        var fromA = a.GameObject.AddComponent<Recorder>();
        // B goes whole; of C only the collider goes, so C's own handler is still there to be (wrongly) told.
        fromA.OnEnter = other =>
        {
            if (other.Name == "B")
                other.GameObject.DestroyImmediate();
            else
                other.DestroyImmediate();
        };
        // These recorders must stay silent: the partner is destroyed from A's callback before its
        // own turn to be told.
        var fromB = b.GameObject.AddComponent<Recorder>();
        var fromC = c.GameObject.AddComponent<Recorder>();

        Physics.Simulate(Step);
        // A second step would bring to light any contact or collider left over from the first.
        Physics.Simulate(Step);

        // A heard each begin first and took the other away; the other was gone before it could hear anything.
        Assert.Equal(["enter B", "exit B", "enter C", "exit C"], fromA.Heard);
        Assert.False(fromA.OtherWasDestroyed);
        Assert.Empty(fromB.Heard);
        Assert.Empty(fromC.Heard);
        Assert.False(fromC.OtherWasDestroyed);
        Assert.Equal((1, 0), (Physics.Collider2DCount, Physics.ContactCount2D));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        // This host logs handler exceptions instead of rethrowing them. It has to be created
        // before the shapes, because the step below runs in its world and not in that of _host.
        var host = new HeadlessHost(rethrowExceptions: false);
        var a = Shape("c 0.5", "A", Vector3.Zero);
        Shape("c 0.5", "B", new Vector3(0.5f, 0, 0));
        // Added ahead of the recorder, so that with handlers called in component order the
        // exception comes before the recorder's turn.
        a.GameObject.AddComponent<Thrower>();
        var after = a.GameObject.AddComponent<Recorder>();

        host.World.Physics.Simulate(Step);

        Assert.Equal(["enter B"], after.Heard);
        Assert.Equal(1, host.LogTail.Count($"{typeof(Thrower).FullName}.OnCollisionEnter2D on 'A' failed"));
    }

    /// <summary>
    /// Neighbours stand 0.6 apart with a reach of 1, so each overlaps the next; the ones after
    /// that, at 1.2, do not. Circles, boxes and triggers are mixed so that different shape pairs
    /// and both callback kinds are exercised.
    /// </summary>
    [Fact]
    public void Steps_allocate_nothing_once_running()
    {
        var counters = new List<Counter>();
        for (var i = 0; i < 12; i++)
        {
            var shape = Shape(i % 2 == 0 ? "c 0.5" : "b 1 1", "S" + i, new Vector3(i * 0.6f, 0, 0));
            shape.IsTrigger = i % 3 == 0;
            counters.Add(shape.GameObject.AddComponent<Counter>());
        }

        // Takes a range of step numbers so the warm-up and the measured run continue one four-step
        // rhythm: two steps in the row, two steps at y = 3.
        void Steps(int from, int to)
        {
            for (var s = from; s < to; s++)
            {
                // Every other object hops away and back, so contacts begin and end as well as stay.
                for (var i = 1; i < counters.Count; i += 2)
                    counters[i].Transform.Position = new Vector3(i * 0.6f, s % 4 < 2 ? 0 : 3, 0);
                Physics.Simulate(Step);
            }
        }

        // Five full rounds of the rhythm let buffers grow and code be compiled before measuring
        // starts.
        Steps(0, 20);
        // Counted for this thread only, so tests running in parallel on other threads do not
        // disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(20, 220);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: a run in which no contacts came or went would also
        // allocate nothing.
        Assert.True(counters.Sum(c => c.Begins) > 100 && counters.Sum(c => c.Ends) > 100, "contacts came and went");
    }

    /// <summary>
    /// Builds a named object with one collider from the short text form. Numbers are parsed with
    /// the invariant culture, so "0.5" reads the same on a machine that writes decimals with a
    /// comma.
    /// </summary>
    private static Collider2D Shape(string shape, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var parts = shape.Split(' ');
        if (parts[0] == "c")
        {
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            return circle;
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
        return box;
    }

    /// <summary>
    /// Writes each callback down as text, such as "enter B", so a test can compare the whole
    /// sequence in order, including callbacks that should not have come.
    /// </summary>
    private sealed class Recorder : Component, ICollisionHandler2D, ITriggerHandler2D
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Set by OnCollisionEnter2D alone, so it holds the geometry of the latest begin and not
        /// that of a stay or exit.
        /// </summary>
        public Collision2D Last;
        /// <summary>
        /// Once true it stays true, so one check at the end covers all callbacks heard.
        /// </summary>
        public bool OtherWasDestroyed;
        /// <summary>
        /// Runs after the enter has been written down, so an exit caused by the action lands behind
        /// it in Heard.
        /// </summary>
        public Action<Collider2D>? OnEnter;

        private void Hear(string what, Collider2D other)
        {
            Heard.Add(what + " " + other.Name);
            // Both are checked, since a collider can be destroyed while its object lives on.
            OtherWasDestroyed |= other.IsDestroyed || other.GameObject.IsDestroyed;
        }

        public void OnCollisionEnter2D(Collision2D collision)
        {
            OtherWasDestroyed |= collision.OwnCollider.IsDestroyed;
            Last = collision;
            // Holds for objects with a single collider; with several, GetComponent could return a
            // different one from the one that touched.
            Assert.Same(GetComponent<Collider2D>(), collision.OwnCollider);
            Hear("enter", collision.Collider);
            OnEnter?.Invoke(collision.Collider);
        }

        public void OnCollisionStay2D(Collision2D collision) => Hear("stay", collision.Collider);

        public void OnCollisionExit2D(Collision2D collision)
        {
            OtherWasDestroyed |= collision.OwnCollider.IsDestroyed;
            Hear("exit", collision.Collider);
        }

        public void OnTriggerEnter2D(Collider2D other) => Hear("trigger enter", other);
        public void OnTriggerStay2D(Collider2D other) => Hear("trigger stay", other);
        public void OnTriggerExit2D(Collider2D other) => Hear("trigger exit", other);
    }

    /// <summary>
    /// Counts instead of writing text, because the strings and the growing list of Recorder would
    /// themselves allocate and spoil the measurement. Solid and trigger contacts go into the same
    /// totals.
    /// </summary>
    private sealed class Counter : Component, ICollisionHandler2D, ITriggerHandler2D
    {
        public int Begins;
        public int Ends;

        public void OnCollisionEnter2D(Collision2D collision) => Begins++;
        public void OnCollisionExit2D(Collision2D collision) => Ends++;
        public void OnTriggerEnter2D(Collider2D other) => Begins++;
        public void OnTriggerExit2D(Collider2D other) => Ends++;
    }

    /// <summary>
    /// Fails on enter only; its type name and method name appear in the log line the test looks
    /// for.
    /// </summary>
    private sealed class Thrower : Component, ICollisionHandler2D
    {
        public void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("boom");
    }
}
