/*
 * Pins down what a clone of a template takes over, what it shares and what starts anew. The first
 * test gives one Part references inside the template, outside it and to an asset, plus plain
 * objects and private fields, then compares clone and template field by field. The second clones
 * under a parent and checks scene and placement. Both create the headless host first and go
 * through its World for templates and clones.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class InstantiateTests
{
    public sealed class FakeAsset : IAsset;

    /// <summary>
    /// Differs from Settings in lacking [Serializable]: the clone gets a new Channel with
    /// Subscribers at 0, not the template's 3, while Settings.Value arrives as 7.
    /// </summary>
    public sealed class Channel
    {
        public int Subscribers;
    }

    [Serializable]
    public sealed class Settings
    {
        public int Value;
    }

    public sealed class Part : Component
    {
        public Part? Sibling;
        public Transform? ChildPoint;
        public GameObject? Outside;
        public FakeAsset? Asset;
        public List<Part> Parts = new();
        public Settings Settings = new();
        public Channel Events = new();
        /// <summary>
        /// [SerializeField] makes this private field travel to the clone (5 stays 5); the unmarked
        /// _runtime below goes from 9 back to 0.
        /// </summary>
        [SerializeField] private int _hidden;
        private int _runtime;
        public bool AwakeSawSibling;

        public int Hidden { get => _hidden; set => _hidden = value; }
        public int Runtime { get => _runtime; set => _runtime = value; }

        /// <summary>
        /// True on a clone only if Sibling was already filled in when Awake ran, which fixes the
        /// order: copy the fields first, wake afterwards.
        /// </summary>
        protected internal override void Awake() => AwakeSawSibling = Sibling is not null;
    }

    [Fact]
    public void Clones_remap_inner_references_share_assets_and_start_runtime_state_fresh()
    {
        var host = Worlds.NewHost();
        var outside = new GameObject("outside");
        var template = host.World.CreateTemplate("ring");
        var a = template.AddComponent<Part>();
        // Lies under the template's transform, so it is cloned with it, whereas "outside" has no
        // tie to the template and must stay the same object.
        var child = new GameObject("tip", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var b = child.AddComponent<Part>();
        a.Sibling = b;
        a.ChildPoint = child.Transform;
        a.Outside = outside;
        a.Asset = new FakeAsset();
        a.Parts.Add(b);
        a.Settings.Value = 7;
        a.Events.Subscribers = 3;
        a.Hidden = 5;
        a.Runtime = 9;
        Assert.False(a.AwakeSawSibling); // templates never wake

        var clone = host.World.Instantiate(template);
        var ca = clone.GetComponent<Part>()!;
        var cb = clone.Transform.GetChild(0).GameObject.GetComponent<Part>()!;
        Assert.NotSame(b, cb);
        Assert.Same(cb, ca.Sibling);
        Assert.Same(cb.Transform, ca.ChildPoint);
        Assert.Same(outside, ca.Outside);
        Assert.Same(a.Asset, ca.Asset);
        Assert.Equal(new[] { cb }, ca.Parts);
        Assert.NotSame(a.Settings, ca.Settings);
        Assert.Equal(7, ca.Settings.Value);
        Assert.NotSame(a.Events, ca.Events);
        Assert.Equal(0, ca.Events.Subscribers);
        Assert.Equal(5, ca.Hidden);
        Assert.Equal(0, ca.Runtime);
        Assert.True(ca.AwakeSawSibling);
        Assert.Equal(new Vector3(0, 2, 0), cb.Transform.LocalPosition);
        Assert.Same(host.World.Scenes.ActiveScene, clone.Scene);
    }

    [Fact]
    public void A_clone_under_a_parent_lands_in_the_parents_scene_at_the_local_placement()
    {
        var host = Worlds.NewHost();
        var parent = new GameObject("finger");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = host.World.CreateTemplate("ring");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        var clone = host.World.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        // The template's local (0, 1, 0) is read relative to the parent at (10, 0, 0), which gives
        // (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), clone.Transform.Position);
        Assert.True(clone.ActiveInHierarchy);
    }
}
