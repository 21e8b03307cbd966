/*
 * Tests loading scenes by name, directly and in the background, and searching the objects of the
 * loaded world. HostWithScenes registers scene "A", with an installer and an injected component,
 * and scene "B", with one bare object. The build callback, the installer and the component all
 * write to one journal, which shows the order of the steps.
 */
using System.Collections;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class SceneTests
{
    private sealed class JournalInstaller : SceneInstaller
    {
        /// <summary>
        /// Static, since the scene creates the component itself and a test cannot hand it a list.
        /// HostWithScenes sets it before registering, and Injected writes to it too.
        /// </summary>
        public static List<string>? Journal;

        public override void InstallBindings()
        {
            Journal!.Add("install");
            // Satisfies the parameter of Injected.OnInject; nothing else in scene "A" supplies a
            // Needy.
            Container.BindInstance(new InjectionTests.Needy());
        }
    }

    private sealed class Injected : Component
    {
        [Inject]
        public void OnInject(InjectionTests.Needy needy) => JournalInstaller.Journal!.Add("inject");

        protected internal override void Awake() => JournalInstaller.Journal!.Add("awake");
    }

    private static HeadlessHost HostWithScenes(List<string> journal)
    {
        var host = Worlds.NewHost();
        JournalInstaller.Journal = journal;
        host.World.Scenes.Register("A", scene =>
        {
            journal.Add("build A");
            new GameObject("installer").AddComponent<JournalInstaller>();
            new GameObject("thing").AddComponent<Injected>();
        });
        host.World.Scenes.Register("B", _ => new GameObject("b-thing"));
        return host;
    }

    [Fact]
    public void Building_installs_then_injects_every_component_before_any_creation_hook()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        var scene = host.World.Scenes.LoadScene("A");
        Assert.Equal(new[] { "build A", "install", "inject", "awake" }, journal);
        Assert.Same(scene, host.World.Scenes.ActiveScene);
        Assert.NotNull(scene.Container);
        // The scene's own container has the project container as its parent.
        Assert.Same(host.World.ProjectContainer, scene.Container!.Parent);
    }

    [Fact]
    public void Async_load_reports_progress_holds_activation_and_replaces_the_scene()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        host.World.Scenes.LoadScene("A");
        // Both this object and the runner are taken out of scene "A", or they would go with it
        // when "B" replaces it. The runner has to last longest: its routine sets done only after
        // the switch.
        var survivor = new GameObject("survivor");
        host.World.DontDestroyOnLoad(survivor);
        var runner = new GameObject("runner").AddComponent<Host>();
        host.World.DontDestroyOnLoad(runner.GameObject);

        var op = host.World.Scenes.LoadSceneAsync("B");
        // Set before any frame runs, so the load cannot switch scenes before it is told to wait.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        var done = false;
        runner.StartCoroutine(Watch());
        // More frames than the load needs: it must sit at 0.9 with "A" still active until
        // activation is allowed, and then finish in one frame.
        host.Step(6);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("A", host.World.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(done);
        Assert.Equal("B", host.World.Scenes.ActiveScene.Name);
        // "thing" belonged to "A" and must have gone with it.
        Assert.Empty(host.World.FindObjectsWithName("thing"));
        Assert.Single(host.World.FindObjectsWithName("survivor"));
        // Equal to its own sorted copy, so the reported progress never went backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);

        IEnumerator Watch()
        {
            while (!op.IsDone)
            {
                seen.Add(op.Progress);
                yield return null;
            }
            done = true;
        }
    }

    [Fact]
    public void Unknown_scene_is_a_clear_error()
    {
        var host = Worlds.NewHost();
        var e = Assert.Throws<InvalidOperationException>(() => host.World.Scenes.LoadScene("Nope"));
        Assert.Contains("Nope", e.Message);
    }
    private sealed class Marker : Component;

    [Fact]
    public void Finding_one_object_takes_the_first_in_hierarchy_order_across_scenes_and_skips_inactive_and_destroyed()
    {
        var host = HostWithScenes(new List<string>());
        host.World.Scenes.LoadScene("B");
        var world = host.World;
        Assert.Null(world.FindObjectOfType<Marker>());

        var survivor = new GameObject("survivor").AddComponent<Marker>();
        world.DontDestroyOnLoad(survivor.GameObject);
        Assert.Same(survivor, world.FindObjectOfType<Marker>());

        var parent = new GameObject("parent");
        parent.SetActive(false);
        var hidden = new GameObject("hidden", parent.Transform).AddComponent<Marker>();
        Assert.Same(survivor, world.FindObjectOfType<Marker>());
        // The hidden object was created after the survivor yet is found first: the active scene is
        // searched before the objects kept across loads.
        Assert.Same(hidden, world.FindObjectOfType<Marker>(includeInactive: true));

        // Comes after "parent" in the scene, but "hidden" is skipped as inactive, so this is the
        // first match.
        var shown = new GameObject("shown").AddComponent<Marker>();
        Assert.Same(shown, world.FindObjectOfType<Marker>());
        // Removed within the call, so the next search already falls back to the survivor without a
        // step.
        shown.GameObject.DestroyImmediate();
        Assert.Same(survivor, world.FindObjectOfType<Marker>());
    }
}
