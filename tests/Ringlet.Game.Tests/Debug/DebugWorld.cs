/*
 * Provides the shared world for tests of the debug options, with a temporary data directory of its
 * own. The constructor's order matters: the host comes first, then the scene, the environment and
 * the store that needs it, then the container bindings, and DebugOptions.OnStartup last. Tests act
 * through Options and read the effects from Progress, SavedProgress, SceneBuilds and Analytics.
 * Dispose must run, because the main container is static and would otherwise stay set for the next
 * test.
 */
using Game.Debug;
using Game.Installers;
using Helpers.Ads;
using Helpers.Analytics;
using Helpers.Config;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Debug;

/// <summary>
/// A headless world wired as the opening scene leaves it for the debug tools: a main container with the player
/// data store (and optionally the ad manager), analytics recorded, the options freshly started, and a registered
/// scene to reload.
/// </summary>
public sealed class DebugWorld : IDisposable
{
    public const string SceneName = "DebugTestScene";

    public DebugWorld(bool withAds = false)
    {
        Directory = Path.Combine(Path.GetTempPath(), "ringlet-h12-" + Guid.NewGuid().ToString("N"));
        // Written in full because the Directory property of this class hides the System.IO type.
        System.IO.Directory.CreateDirectory(Directory);
        Host = new HeadlessHost(dataDirectory: Directory);
        World.Scenes.Register(SceneName, _ =>
        {
            // Runs on each load of the scene, so the counter tells a reload from no reload. The
            // load below makes it 1.
            SceneBuilds++;
            new GameObject("Hand");
        });
        World.Scenes.LoadScene(SceneName);

        Environment = new GameObject("ClientEnvironment").AddComponent<ClientEnvironment>();
        // Keeps the environment alive when a test reloads the scene, since the store and
        // SavedProgress go on using it.
        World.DontDestroyOnLoad(Environment.GameObject);
        Environment.EnvironmentType = EnvironmentType.Local;
        Store = new UserDataManager(Environment);
        Store.Initialize(new ConfigData());
        Host.Step();

        World.ProjectContainer.BindInstance(Store);
        ContainerManager.MainContainer = World.ProjectContainer;
        AnalyticsManager.Initialize(Analytics);

        if (withAds)
        {
            Ads = new AdManager(new GameObject("InternetConnection").AddComponent<InternetConnection>());
            // The 30 is the interval in seconds that the interstitial test steps across.
            Ads.Initialize("player", new ConfigData { InterTimer = 30 }, EnvironmentType.Local);
            World.ProjectContainer.BindInstance(Ads);
        }

        DebugOptions.OnStartup();
        // Taken once. A later OnStartup replaces Current, but this property keeps the object
        // created here.
        Options = DebugOptions.Current!;
    }

    public string Directory { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ClientEnvironment Environment { get; }
    public UserDataManager Store { get; }
    public AdManager? Ads { get; }
    public DebugOptions Options { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public int SceneBuilds { get; private set; }

    public UserProgress Progress => Store.Progress!;

    /// <summary>The progress as a later start of the game would read it from the file.</summary>
    public UserProgress? SavedProgress() => new PrefsManager(Environment).LoadUserData();

    /// <summary>
    /// A directory that cannot be deleted because of an IOException is left behind, so that
    /// cleaning up does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        ContainerManager.MainContainer = null;
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed class RecordingAnalytics : IAnalyticsSdk
    {
        /// <summary>
        /// Holds transactions in call order, as tuples that tests can compare whole; the other
        /// events are dropped.
        /// </summary>
        public List<(string Name, int Amount, int FinalAmount, string Source)> Transactions { get; } = new();

        public void LevelStarted(int level, IReadOnlyList<AnalyticsParameter> parameters) { }
        public void LevelCompleted(int level, IReadOnlyList<AnalyticsParameter> parameters) { }
        public void LevelFailed(int level, IReadOnlyList<AnalyticsParameter> parameters) { }
        public void LevelRestarted(int level, IReadOnlyList<AnalyticsParameter> parameters) { }
        public void CustomEvent(string name, int level, IReadOnlyList<AnalyticsParameter> parameters) { }

        public void Transaction(string name, int level, int amount, int finalAmount, string source) =>
            Transactions.Add((name, amount, finalAmount, source));
    }
}
