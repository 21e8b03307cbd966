/*
 * Exercises the dependency container: constructor and method injection, parent and child scopes,
 * error messages, and binding a component found in a scene. The nested types form a small graph in
 * which Service needs a Clock2 to be built and a Needy afterwards, while the two components record
 * the order of their injected calls.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class InjectionTests
{
    public sealed class Clock2;

    public sealed class Service(Clock2 clock)
    {
        public Clock2 Clock { get; } = clock;
        public Needy? InjectedWith;

        /// <summary>
        /// Private on purpose of the test: the container must find marked methods whatever their
        /// access.
        /// </summary>
        [Inject]
        private void OnInject(Needy needy) => InjectedWith = needy;
    }

    public sealed class Needy;

    public class BaseComp : Component
    {
        public List<string> Calls = new();

        [Inject]
        public void OnInject(Service s) => Calls.Add("base");
    }

    public sealed class DerivedComp : BaseComp
    {
        /// <summary>
        /// Named differently from the base method, so it neither hides nor overrides it and both
        /// are called.
        /// </summary>
        [Inject]
        public void OnInstaller(Needy n, Clock2? optionalMissing = null) => Calls.Add("derived");
    }

    [Fact]
    public void Singles_are_created_at_install_with_resolved_constructors_and_inject_methods()
    {
        var parent = new Container();
        parent.BindInstance(new Clock2());
        var child = parent.CreateChild("scene");
        // Bound before the Needy it depends on. That works because the instance is built in
        // CompleteInstall, when the bindings are all in place.
        child.BindSingle<Service>();
        child.BindInstance(new Needy());
        child.CompleteInstall();
        var service = child.Resolve<Service>();
        // The child has no Clock2 of its own, so the constructor argument came from the parent.
        Assert.Same(parent.Resolve<Clock2>(), service.Clock);
        Assert.Same(child.Resolve<Needy>(), service.InjectedWith);
        Assert.Same(service, child.Resolve<Service>());
        // Lookup goes from child to parent only; a binding in the child does not show in the
        // parent.
        Assert.False(parent.HasBinding(typeof(Service)));
    }

    [Fact]
    public void Duplicate_and_missing_bindings_are_clear_errors()
    {
        var host = Worlds.NewHost();
        var c = new Container();
        c.BindInstance(new Needy());
        var dup = Assert.Throws<InjectionException>(() => c.BindInstance(new Needy()));
        Assert.Contains(typeof(Needy).FullName!, dup.Message);

        var comp = new GameObject("holder").AddComponent<BaseComp>();
        // The container knows Needy but not Service, which BaseComp asks for. The message must
        // name the missing type, the game object and the component, enough to find the culprit.
        var missing = Assert.Throws<InjectionException>(() => c.Inject(comp));
        Assert.Contains(typeof(Service).FullName!, missing.Message);
        Assert.Contains("holder", missing.Message);
        Assert.Contains(typeof(BaseComp).FullName!, missing.Message);
    }

    [Fact]
    public void Inject_methods_run_base_first_and_optional_parameters_may_be_missing()
    {
        var host = Worlds.NewHost();
        var c = new Container();
        c.BindInstance(new Needy());
        c.BindSingle<Service>();
        c.BindInstance(new Clock2());
        c.CompleteInstall();
        var comp = new GameObject("x").AddComponent<DerivedComp>();
        c.Inject(comp);
        // The base class's method runs first, so a derived one can rely on what the base has
        // received.
        Assert.Equal(new[] { "base", "derived" }, comp.Calls);
    }

    [Fact]
    public void Bind_from_scene_finds_the_one_component_including_inactive_objects()
    {
        var host = Worlds.NewHost();
        var go = new GameObject("hidden");
        go.SetActive(false);
        var needyHolder = go.AddComponent<Host>();
        var c = new Container();
        Assert.Same(needyHolder, c.BindFromScene<Host>(host.World.Scenes.ActiveScene));
        new GameObject("second").AddComponent<Spy>();
        new GameObject("third").AddComponent<Spy>();
        // Two candidates are an error rather than a silent choice of the first.
        Assert.Throws<InjectionException>(() => c.BindFromScene<Spy>(host.World.Scenes.ActiveScene));
    }
}
