/*
 * Pins down the order of steps within a frame by having components, a renderer and an audio
 * backend append to one shared list. Stage builds the scene and steps it once so that everything
 * has started. The main test then presses in one frame, arms the probe, clears the journal and
 * releases in the next, so the list holds exactly the frame under test. A second test follows a
 * component through its first two frames.
 */
using System.Collections;
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Tests.Rendering;

namespace Ringlet.Engine.Tests.Core;

/// <summary>
/// Every step of one frame, as the hooks, routines, tweens, audio device, immediate GUI and renderer see it. The
/// frame under test releases a press, so the pointer reaches the UI (on a panel) or the scene (on a collider).
/// </summary>
public class FrameOrderTests
{
    [Theory]
    [InlineData("ui", "pointer: UI click")]
    [InlineData("scene", "pointer: scene tap")]
    public void One_frame_runs_every_step_in_order(string pressOn, string pointerStep)
    {
        var (host, journal, probe, panel, collider) = Stage();
        var point = pressOn == "ui" ? panel : collider;
        host.World.Input.ReportMousePosition(point);
        host.World.Input.ReportMouseButton(0, true);
        host.Step();
        // Armed after the press frame, so that the scheduled work falls due in the frame under
        // test and not before it.
        probe.ArmForNextFrame(host.World);
        journal.Clear();

        host.World.Input.ReportMouseButton(0, false);
        host.Step();

        // The whole list is compared, so a missing, repeated or extra step fails as well as a
        // misplaced one. In the UI case this also proves that the click did not reach the scene as
        // a tap.
        Assert.Equal(new[]
        {
            "FixedUpdate", pointerStep, "Update", "routine: next frame", "tween", "LateUpdate", "audio", "immediate GUI",
            "OnDestroy (destroyed in Update)", "render", "routine: end of frame", "OnDestroy (destroyed at end of frame)",
        }, journal);
    }

    [Fact]
    public void A_new_component_starts_after_the_fixed_steps_and_before_its_first_update()
    {
        // The probe that Stage creates writes to a different journal, so its hooks do not mix with
        // those of the new component.
        var (host, _, _, _, _) = Stage();
        var journal = new List<string>();
        new GameObject("late").AddComponent<OrderProbe>().Journal = journal;

        host.Step(2);
        // The first line is frame one, where no FixedUpdate is seen because the component has not
        // started yet; the second line is frame two.
        Assert.Equal(new[]
        {
            "Start", "Update", "LateUpdate", "immediate GUI",
            "FixedUpdate", "Update", "LateUpdate", "immediate GUI",
        }, journal);
    }

    private static (HeadlessHost Host, List<string> Journal, OrderProbe Probe, Vector2 Panel, Vector2 Collider) Stage()
    {
        var host = Rendering.Stage.NewHost();
        var journal = new List<string>();
        var camera = Rendering.Stage.AddCamera(new Vector3(0, 0, 10), Vector3.Zero);

        var canvas = UiObjects.CreateCanvas("Canvas", 0);
        var rect = UiObjects.Create("Panel", canvas.Transform);
        // With anchors and pivot at zero, the 100 by 100 panel starts at the corner of the canvas,
        // which puts the returned point (10, 10) inside it.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        rect.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<PointerJournal>().Journal = journal;

        var finger = new GameObject("finger");
        finger.Transform.Position = new Vector3(2, 0, 0);
        finger.AddComponent<SphereCollider>().Radius = 0.8f;
        finger.AddComponent<PointerJournal>().Journal = journal;

        var probe = new GameObject("probe").AddComponent<OrderProbe>();
        probe.Journal = journal;
        host.World.Audio = new JournalAudio(journal);
        host.World.Renderer = new JournalRenderer(journal);
        // This step gets Start out of the way; its entries are dropped later, when the test clears
        // the journal.
        host.Step();

        // The tap point is projected through the camera, so it stays on the sphere if the view
        // changes.
        var scene = camera.WorldToScreenPoint(finger.Transform.Position);
        return (host, journal, probe, new Vector2(10, 10), new Vector2(scene.X, scene.Y));
    }

    /// <summary>Journals its hooks once a frame each; armed, it schedules one of each kind of later work.</summary>
    private sealed class OrderProbe : Component, IImmediateGui
    {
        public List<string> Journal = new();
        private GameObject? _destroyInUpdate;

        /// <summary>
        /// Schedules a next-frame routine, an end-of-frame routine, a tween and an object to be
        /// destroyed in Update. Call it between steps, just before the frame to be examined.
        /// </summary>
        public void ArmForNextFrame(World world)
        {
            StartCoroutine(NextFrame());
            StartCoroutine(EndOfFrame(new GameObject("end-of-frame victim").AddComponent<DestroyJournal>()));
            _destroyInUpdate = new GameObject("update victim");
            _destroyInUpdate.AddComponent<DestroyJournal>().Journal = Journal;
            // The tweened value is a throwaway local; what counts is the OnUpdate callback.
            var value = 0f;
            world.Tweens.To(() => value, v => value = v, 1f, 1f).OnUpdate(() => Journal.Add("tween"));
        }

        protected internal override void Start() => Journal.Add("Start");

        protected internal override void FixedUpdate()
        {
            // A frame may hold several fixed steps, and consecutive ones collapse into one entry.
            // Three in a row still journal a single FixedUpdate, so the expected list does not
            // depend on the time step.
            if (Journal.Count == 0 || Journal[^1] != "FixedUpdate")
                Journal.Add("FixedUpdate");
        }

        protected internal override void Update()
        {
            Journal.Add("Update");
            // Destroy is requested here, yet the victim's OnDestroy is expected only after the
            // immediate GUI, because destruction is deferred. Clearing the field keeps later
            // frames from asking again.
            _destroyInUpdate?.Destroy();
            _destroyInUpdate = null;
        }

        protected internal override void LateUpdate() => Journal.Add("LateUpdate");

        public void OnGui(ImmediateGui gui) => Journal.Add("immediate GUI");

        private IEnumerator NextFrame()
        {
            yield return null;
            Journal.Add("routine: next frame");
        }

        private IEnumerator EndOfFrame(DestroyJournal victim)
        {
            // The victim gets its journal and label here, before the yield, so both are set when
            // it is destroyed.
            victim.Journal = Journal;
            victim.When = "at end of frame";
            yield return WaitForEndOfFrame.Instance;
            // Journaled before Destroy, so the victim's own entry must follow it, still within the
            // same step.
            Journal.Add("routine: end of frame");
            victim.GameObject.Destroy();
        }
    }

    private sealed class DestroyJournal : Component
    {
        public List<string> Journal = new();
        public string When = "in Update";

        protected internal override void OnDestroy() => Journal.Add($"OnDestroy (destroyed {When})");
    }

    /// <summary>
    /// Sits on both the panel and the sphere; the text it journals tells which route the pointer
    /// took.
    /// </summary>
    private sealed class PointerJournal : Component, IPointerClickHandler, IPointerTapHandler
    {
        public List<string> Journal = new();

        public void OnPointerClick(PointerEventData eventData) => Journal.Add("pointer: UI click");
        public void OnPointerTap() => Journal.Add("pointer: scene tap");
    }

    private sealed class JournalRenderer(List<string> journal) : IWorldRenderer
    {
        public void Render(World world) => journal.Add("render");
    }

    /// <summary>A silent device that notes when the world advances it.</summary>
    private sealed class JournalAudio(List<string> journal) : IAudioBackend
    {
        /// <summary>
        /// Zero stands for no voice, which matches IsPlaying returning false.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop) => 0;
        public void UpdateVoice(int voice, float volume, float pitch, bool loop) { }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void Update(float unscaledDeltaTime) => journal.Add("audio");
    }
}
