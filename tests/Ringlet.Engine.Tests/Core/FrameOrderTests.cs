using System.Collections;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_start_update_routines_after_update_late_update_then_end_of_frame()
    {
        var host = Worlds.NewHost();
        var journal = new List<string>();
        var probe = new GameObject("probe").AddComponent<OrderProbe>();
        probe.Journal = journal;
        host.World.AfterUpdate += () => journal.Add("after-update systems");
        host.World.Renderer = new JournalRenderer(journal);
        journal.Clear();

        host.Step();
        Assert.Equal(new[]
        {
            "Start", "Update", "routine: next frame", "after-update systems", "LateUpdate", "render", "routine: end of frame",
        }, journal);
    }

    /// <summary>Arms one routine of each kind at creation, so both resume in the first stepped frame.</summary>
    private sealed class OrderProbe : Component
    {
        public List<string> Journal = new();

        protected internal override void Awake()
        {
            StartCoroutine(NextFrame());
            StartCoroutine(EndOfFrame());
        }

        protected internal override void Start() => Journal.Add("Start");
        protected internal override void Update() => Journal.Add("Update");
        protected internal override void LateUpdate() => Journal.Add("LateUpdate");

        private IEnumerator NextFrame()
        {
            yield return null;
            Journal.Add("routine: next frame");
        }

        private IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("routine: end of frame");
        }
    }

    private sealed class JournalRenderer(List<string> journal) : IWorldRenderer
    {
        public void Render(World world) => journal.Add("render");
    }
}
