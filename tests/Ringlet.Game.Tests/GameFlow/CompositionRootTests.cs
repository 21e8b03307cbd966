using System.Text.RegularExpressions;
using Game.Scenes;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>
/// Every binding a composition root makes is needed by something in the game, and a scene that starts without one
/// of them fails at its start with a message naming what needs it and the type. The bindings come from the roots
/// themselves: one clean start records what each scene's installers bound, then the game starts again once per
/// binding with that one taken out.
/// </summary>
public class CompositionRootTests
{
    /// <summary>A requirement line of the container's message: the component (or service) that asks, then the type.</summary>
    private static readonly Regex NamesTheRequester =
        new(@"[\w.]+ (on '[^']+' )?(needs|serves the scene, but no installer binds it as) ");

    public enum Root
    {
        Opening,
        Game,
        Editor,
    }

    [Theory]
    [InlineData(Root.Opening)]
    [InlineData(Root.Game)]
    [InlineData(Root.Editor)]
    public void Each_binding_is_needed_and_a_scene_without_it_fails_at_start_naming_it(Root root)
    {
        var bindings = Record(root);
        Assert.NotEmpty(bindings);

        var outcomes = bindings.Select(contract => (contract, error: StartWithout(root, contract))).ToList();
        Assert.All(outcomes, o =>
        {
            Assert.True(o.error is not null, $"{root} started without its binding of {o.contract.FullName}");
            Assert.Contains("cannot start", o.error!.Message);
            var line = o.error.Message.Split(Environment.NewLine).FirstOrDefault(l => l.Contains(o.contract.FullName!));
            Assert.True(line is not null && NamesTheRequester.IsMatch(line), o.error.Message);
        });
    }

    /// <summary>The contracts the root's installers bind, in binding order, from a start with nothing taken out.</summary>
    private static List<Type> Record(Root root)
    {
        var recorded = new List<Type>();
        using var run = new Run(root);
        var before = new HashSet<Type>(run.World.ProjectContainer.Contracts);
        run.World.Scenes.BindingsInstalled += (scene, container) =>
        {
            if (scene.Name != SceneOf(root))
                return;
            // The opening binds into the project-wide container; the other roots (the game's level-file root among
            // them) into their scene's.
            if (root == Root.Opening)
                recorded.AddRange(container.Parent!.Contracts.Where(c => !before.Contains(c)));
            recorded.AddRange(container.Contracts);
        };
        Assert.Null(run.Start());
        return recorded;
    }

    /// <summary>Starts the root with one binding taken out as its installers finish; the error its start ends in, if any.</summary>
    private static InjectionException? StartWithout(Root root, Type contract)
    {
        using var run = new Run(root);
        run.World.Scenes.BindingsInstalled += (scene, container) =>
        {
            if (scene.Name == SceneOf(root))
                Assert.True(container.Unbind(contract), $"{contract.FullName} was not bound when {scene.Name} installed");
        };
        return run.Start();
    }

    private static string SceneOf(Root root) => root switch
    {
        Root.Opening => GameScenes.Opening,
        Root.Game => GameScenes.Game,
        _ => GameScenes.Editor,
    };

    /// <summary>The program's scenes on the headless host in a data directory of their own.</summary>
    private sealed class Run : IDisposable
    {
        private readonly string _directory = Path.Combine(Path.GetTempPath(), "ringlet-roots-" + Guid.NewGuid().ToString("N"));
        private readonly Root _root;
        private readonly HeadlessHost _host;

        public Run(Root root)
        {
            _root = root;
            Directory.CreateDirectory(_directory);
            _host = new HeadlessHost(frameTime: 1f / 64f, dataDirectory: _directory);
            GameScenes.Install(World, new GameSetup());
        }

        public World World => _host.World;

        /// <summary>
        /// Loads the root's first scene and (for the game) runs the start-up into the game scene; null when every scene
        /// on the way started, else the error that stopped one.
        /// </summary>
        public InjectionException? Start()
        {
            try
            {
                if (_root == Root.Editor)
                {
                    World.Scenes.LoadScene(GameScenes.Editor);
                    _host.Step(2);
                    return null;
                }
                World.Scenes.LoadScene(GameScenes.Opening);
                Assert.True(_host.StepUntil(() => World.Scenes.ActiveScene is { Name: GameScenes.Game, Container: not null }, 20),
                    "the game scene was not reached");
                _host.Step(2);
                return null;
            }
            catch (InjectionException e)
            {
                return e;
            }
        }

        public void Dispose()
        {
            try
            {
                Directory.Delete(_directory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
