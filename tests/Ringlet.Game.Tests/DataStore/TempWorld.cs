using Helpers.Config;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.DataStore;

/// <summary>A headless world with a data directory of its own, removed afterwards.</summary>
public sealed class TempWorld : IDisposable
{
    private readonly bool _ownsDirectory;

    /// <param name="directory">An existing data directory to start in again (a later run of the game); a new one when none.</param>
    /// <param name="backgroundWrites">Write saves on a worker, as the program does.</param>
    public TempWorld(bool online = false, string? directory = null, bool backgroundWrites = false)
    {
        _ownsDirectory = directory is null;
        Directory = directory ?? Path.Combine(Path.GetTempPath(), "ringlet-h8-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Host = new HeadlessHost(dataDirectory: Directory, backgroundFileWrites: backgroundWrites) { NetworkReachable = online };
    }

    public string Directory { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string PathOf(string fileName) => Path.Combine(Directory, fileName);

    public ClientEnvironment Environment(EnvironmentType type = EnvironmentType.Production)
    {
        var environment = new GameObject("ClientEnvironment").AddComponent<ClientEnvironment>();
        environment.EnvironmentType = type;
        return environment;
    }

    public int LogCount(string fragment) => Host.LogTail.Count(fragment);

    public void Dispose()
    {
        if (!_ownsDirectory)
            return;
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
