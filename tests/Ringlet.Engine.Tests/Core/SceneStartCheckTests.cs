/*
 * Loads small scenes with gaps in their bindings or fields and checks the exception text and how
 * far the start got. The Scene helper registers a scene made of an Installer plus the objects a
 * test supplies; LoadScene then builds it, runs the installer and checks it. The order of events
 * is read from one journal that Asking and Installer both write to, so it must be set before a
 * scene loads.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

/// <summary>
/// A scene is checked before it starts: its required scene-set fields before the installers run, then, once they
/// have bound, every required dependency of its components and of the services still to be made, and its scene
/// services. Each failure is one message that names every gap, and nothing of the scene has been injected or woken.
/// </summary>
public class SceneStartCheckTests
{
    public sealed class Clock;

    public sealed class Needy;

    /// <summary>A service the container makes: its constructor needs a clock.</summary>
    public sealed class Timed(Clock clock)
    {
        public Clock Clock { get; } = clock;
    }

    private sealed class Asking : Component
    {
        /// <summary>
        /// Static because the components are created inside a scene's build callback. Null until a
        /// test sets it, and the writers do not check for that. xUnit runs the tests of one class
        /// one after another, so each can put in its own list.
        /// </summary>
        public static List<string>? Journal;

        /// <summary>
        /// The nullable parameter with a default may stay unbound and must not be reported; needy
        /// has neither and is required.
        /// </summary>
        [Inject]
        public void OnInject(Needy needy, Clock? optional = null) => Journal!.Add("inject");

        protected internal override void Awake() => Journal!.Add("awake");
    }

    [SceneService]
    private sealed class Service : Component;

    private sealed class Authored : Component
    {
        /// <summary>
        /// "null!" only quiets the compiler; at run time the field is null. Its non-nullable type
        /// makes it required, while the nullable field below may stay unset.
        /// </summary>
        [SerializeField] internal Needy _required = null!;
        [SerializeField] internal Needy? _optional = null;
    }

    private sealed class Installer : SceneInstaller
    {
        /// <summary>
        /// What the current test wants bound. The Scene helper overwrites it on each call, with
        /// null when nothing is to be bound, so no binding carries over from an earlier test.
        /// </summary>
        public static Action<Container, Scene>? Bind;

        public override void InstallBindings()
        {
            // Logged before binding, so the journal shows that installers ran even if the load
            // fails later.
            Asking.Journal!.Add("install");
            Bind?.Invoke(Container, GameObject.Scene);
        }
    }

    /// <summary>
    /// Only registers the scene under the name "S"; nothing is built until the test calls
    /// LoadScene, which lets it catch the exception there.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) Scene(Action build, Action<Container, Scene>? bind = null)
    {
        var host = Worlds.NewHost();
        var journal = new List<string>();
        Asking.Journal = journal;
        Installer.Bind = bind;
        host.World.Scenes.Register("S", _ =>
        {
            new GameObject("root").AddComponent<Installer>();
            build();
        });
        return (host, journal);
    }

    [Fact]
    public void Every_unbound_requirement_is_named_in_one_message_before_anything_is_injected()
    {
        // Leaves three gaps: Timed is bound without its Clock, Asking lacks Needy, and Service is
        // not bound. With the heading that makes the four lines expected below.
        var (host, journal) = Scene(
            () =>
            {
                new GameObject("asker").AddComponent<Asking>();
                new GameObject("service").AddComponent<Service>();
            },
            (c, _) => c.BindSingle<Timed>());

        var error = Assert.Throws<InjectionException>(() => host.World.Scenes.LoadScene("S"));
        var lines = error.Message.Split(Environment.NewLine);
        Assert.Equal("Scene 'S' cannot start:", lines[0]);
        Assert.Equal(4, lines.Length);
        Assert.Contains(lines, l => l.Contains($"{typeof(Timed).FullName} needs {typeof(Clock).FullName} (parameter 'clock')"));
        Assert.Contains(lines, l => l.Contains($"{typeof(Asking).FullName} on 'asker' needs {typeof(Needy).FullName} (parameter 'needy')"));
        Assert.Contains(lines, l => l.Contains($"{typeof(Service).FullName} on 'service' serves the scene, but no installer binds it"));
        Assert.DoesNotContain("optional", error.Message);
        // The installer has run, but neither "inject" nor "awake" may follow it.
        Assert.Equal(new[] { "install" }, journal);
    }

    [Fact]
    public void With_every_requirement_bound_the_scene_starts_and_injects_as_before()
    {
        var (host, journal) = Scene(
            () =>
            {
                new GameObject("asker").AddComponent<Asking>();
                new GameObject("service").AddComponent<Service>();
            },
            (c, scene) =>
            {
                c.BindInstance(new Needy());
                c.BindInstance(new Clock());
                c.BindSingle<Timed>();
                c.BindFromScene<Service>(scene);
            });

        host.World.Scenes.LoadScene("S");
        Assert.Equal(new[] { "install", "inject", "awake" }, journal);
        // Contracts lists the bindings in the order in which the installer made them.
        Assert.Equal(new[] { typeof(Needy), typeof(Clock), typeof(Timed), typeof(Service) }, host.World.Scenes.ActiveScene.Container!.Contracts);
    }

    [Fact]
    public void An_unset_required_scene_field_stops_the_scene_before_its_installers_run()
    {
        var (host, journal) = Scene(() => new GameObject("authored").AddComponent<Authored>());

        var error = Assert.Throws<InjectionException>(() => host.World.Scenes.LoadScene("S"));
        Assert.Contains($"{typeof(Authored).FullName} on 'authored' has no {typeof(Needy).FullName} set in _required", error.Message);
        Assert.DoesNotContain("_optional", error.Message);
        // Without even "install" in the journal, the field check must have come before
        // InstallBindings.
        Assert.Empty(journal);
    }

    [Fact]
    public void A_binding_taken_out_after_the_installers_is_reported_and_scenes_without_an_installer_are_wired_by_hand()
    {
        var host = Worlds.NewHost();
        Asking.Journal = new List<string>();
        Installer.Bind = (c, _) => c.BindInstance(new Needy());
        host.World.Scenes.Register("S", _ =>
        {
            new GameObject("root").AddComponent<Installer>();
            new GameObject("asker").AddComponent<Asking>();
        });
        host.World.Scenes.Register("Plain", _ => new GameObject("service").AddComponent<Service>());
        // Runs between the installers and the check, so removing Needy here must be noticed
        // although the installer did bind it. The name test limits this to the scene that has the
        // binding.
        host.World.Scenes.BindingsInstalled += (scene, c) =>
        {
            if (scene.Name == "S")
                Assert.True(c.Unbind(typeof(Needy)));
        };

        var error = Assert.Throws<InjectionException>(() => host.World.Scenes.LoadScene("S"));
        Assert.Contains($"needs {typeof(Needy).FullName}", error.Message);
        // Unbind reports whether it removed something: true in the handler above, false on an
        // empty container.
        Assert.False(new Container().Unbind(typeof(Needy)));
        // Holds a scene service that nobody binds, yet must load, because without an installer
        // that rule does not apply.
        host.World.Scenes.LoadScene("Plain");
    }
}
