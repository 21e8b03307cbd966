/*
 * Checks that a collision detector passes the physics engine's enter, stay and exit notices to its
 * callbacks, for solid contacts and trigger overlaps alike. Thing places a circle with a detector,
 * and Listen records what that detector hears as lines of text. The tests then move or destroy
 * objects between host steps and compare the recorded lines, in order. They also cover detectors
 * without callbacks and objects destroyed while touching.
 */
using System.Numerics;
using Helpers.Camera;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.CameraControl;

public class CollisionDetectorTests
{
    // One fixed step a frame, so each frame is one begin, stay or end.
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    /// <summary>
    /// The trigger flag decides which family of callbacks fires: one trigger in a pair is enough to
    /// make both sides hear overlaps instead of contacts.
    /// </summary>
    private static (CollisionDetector Detector, Collider2D Collider) Thing(string name, Vector3 position, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.IsTrigger = trigger;
        return (go.AddComponent<CollisionDetector>(), collider);
    }

    /// <summary>
    /// Returns a live list that keeps filling as the host steps. The callbacks are assigned, not
    /// added, so a second call for the same detector would silence the first list.
    /// </summary>
    private static List<string> Listen(CollisionDetector detector)
    {
        var heard = new List<string>();
        detector.ContactEnterEvent = c => heard.Add($"contact enter {c.Collider.Name} ({c.OwnCollider.Name})");
        detector.ContactStayEvent = c => heard.Add($"contact stay {c.Collider.Name}");
        // The suffix appears only if the other collider is already destroyed when the exit
        // arrives. The expected lines lack it, so a late exit would fail the comparison.
        detector.ContactExitEvent = c => heard.Add($"contact exit {c.Collider.Name}{(c.Collider.IsDestroyed ? " destroyed" : "")}");
        detector.OverlapEnterEvent = other => heard.Add($"overlap enter {other.Name}");
        detector.OverlapStayEvent = other => heard.Add($"overlap stay {other.Name}");
        detector.OverlapExitEvent = other => heard.Add($"overlap exit {other.Name}{(other.IsDestroyed ? " destroyed" : "")}");
        return heard;
    }

    [Theory]
    [InlineData(false, "contact")]
    [InlineData(true, "overlap")]
    public void Each_callback_relays_its_own_notification_on_both_objects(bool trigger, string kind)
    {
        var (mover, moverCollider) = Thing("Mover", new Vector3(5, 0, 0));
        var (area, _) = Thing("Area", Vector3.Zero, trigger);
        var fromMover = Listen(mover);
        var fromArea = Listen(area);

        // The first step runs with the circles 5 apart and must record nothing. At 0.6 apart they
        // touch, so two steps give an enter and a stay; back at 5, two steps give one exit and
        // then silence.
        _host.Step();
        moverCollider.Transform.Position = new Vector3(0.6f, 0, 0);
        _host.Step(2);
        moverCollider.Transform.Position = new Vector3(5, 0, 0);
        _host.Step(2);

        // Only a contact carries the listener's own collider, hence the name in brackets for solid
        // pairs and none for overlaps.
        Assert.Equal([$"{kind} enter Area{(trigger ? "" : " (Mover)")}", $"{kind} stay Area", $"{kind} exit Area"], fromMover);
        Assert.Equal([$"{kind} enter Mover{(trigger ? "" : " (Area)")}", $"{kind} stay Mover", $"{kind} exit Mover"], fromArea);
    }

    [Fact]
    public void A_detector_with_no_callbacks_ignores_every_contact()
    {
        // Silent and Trigger touch each other too, with nobody listening on either side.
        Thing("Silent", Vector3.Zero);
        Thing("Trigger", new Vector3(0.5f, 0, 0), trigger: true);
        var (other, otherCollider) = Thing("Other", new Vector3(-0.6f, 0, 0));
        // Other is 0.6 from Silent but 1.1 from Trigger, so it touches Silent alone and hears
        // solid contacts only.
        var fromOther = Listen(other);

        _host.Step(2);
        otherCollider.Transform.Position = new Vector3(-9, 0, 0);
        _host.Step();

        Assert.Equal(["contact enter Silent (Other)", "contact stay Silent", "contact exit Silent"], fromOther);
        // An exception or warning caused by an unassigned callback would leave a line in the log.
        Assert.Empty(_host.LogTail.Lines);
    }

    [Theory]
    [InlineData(false, "contact")]
    [InlineData(true, "overlap")]
    public void An_object_destroyed_mid_contact_ends_it_once_and_is_never_named_after(bool trigger, string kind)
    {
        var (stays, _) = Thing("Stays", Vector3.Zero, trigger);
        var (goes, goesCollider) = Thing("Goes", new Vector3(0.5f, 0, 0));
        var fromStays = Listen(stays);
        var fromGoes = Listen(goes);
        _host.Step();

        // Destroy is deferred, so the first step after it still delivers a stay before the exit.
        // The remaining steps show that the exit is not repeated.
        goesCollider.GameObject.Destroy();
        _host.Step(3);

        // The contact lasts until the frame's deferred destruction, which ends it while the collider is still whole.
        Assert.Equal([$"{kind} enter Goes", $"{kind} stay Goes", $"{kind} exit Goes"],
            fromStays.Select(h => h.Replace(" (Stays)", "")));
        // The destroyed object's own detector hears the stay of its last frame but no exit.
        Assert.Equal([$"{kind} enter Stays", $"{kind} stay Stays"], fromGoes.Select(h => h.Replace(" (Goes)", "")));
        // No pair may linger in the physics world after one of its colliders is gone.
        Assert.Equal(0, _host.World.Physics.ContactCount2D);
    }

    [Fact]
    public void The_detectors_own_object_destroyed_mid_contact_hears_nothing_more()
    {
        var (doomed, doomedCollider) = Thing("Doomed", Vector3.Zero);
        var (witness, _) = Thing("Witness", new Vector3(0.5f, 0, 0), trigger: true);
        var fromDoomed = Listen(doomed);
        var fromWitness = Listen(witness);
        _host.Step();

        // DestroyImmediate acts before the next step, so unlike the deferred case neither side
        // hears a stay. Only the survivor is told that the overlap ended.
        doomedCollider.GameObject.DestroyImmediate();
        _host.Step(2);

        Assert.Equal(["overlap enter Witness"], fromDoomed);
        Assert.Equal(["overlap enter Doomed", "overlap exit Doomed"], fromWitness);
    }
}
