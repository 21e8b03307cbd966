using Game.Level;

namespace Helpers.Config;

/// <summary>
/// The copies of the configuration shipped with the game (the configuration record of each build environment, the
/// level list with every level's contents, the economy) read and parsed on a worker from the program's start, while
/// the window opens: parsing them on the main thread was most of the opening's first frame. The program's first
/// configuration manager takes them, each once (what it takes it goes on to change); a later one, and every test,
/// reads the files itself as before. Only files are read there, and nothing is said: a copy that does not read is
/// left for the taker, who reads it and says what is wrong with it.
/// </summary>
public static class ShippedConfigPreload
{
    private static readonly object s_gate = new();
    private static Task<Dictionary<string, object>>? s_task;
    private static string? s_root;

    /// <summary>The resource paths read, each under the "Config/" folder of <c>Resources</c>.</summary>
    public static readonly string[] Paths =
    [
        "Config/config", "Config/config_development", "Config/" + GameConfigManager.LevelContentsKey,
        "Config/" + GameConfigManager.EconomyConfigKey,
    ];

    /// <summary>Starts reading once per process (later calls do nothing).</summary>
    public static void Start(string resourcesRoot)
    {
        lock (s_gate)
        {
            if (s_task is not null)
                return;
            s_root = Path.GetFullPath(resourcesRoot);
            var root = s_root;
            s_task = Task.Run(() => ReadAll(root));
        }
    }

    /// <summary>
    /// The parsed copy of <paramref name="path"/> read from <paramref name="resourcesRoot"/>, waiting for the worker if
    /// need be; false when no preload was started there, the copy was taken already, or it did not read.
    /// </summary>
    internal static bool TryTake<T>(string resourcesRoot, string path, out T? value) where T : class
    {
        value = null;
        Task<Dictionary<string, object>> task;
        lock (s_gate)
        {
            if (s_task is null || s_root != Path.GetFullPath(resourcesRoot))
                return false;
            task = s_task;
        }
        var parsed = task.GetAwaiter().GetResult();
        lock (parsed)
        {
            if (!parsed.Remove(path, out var found) || found is not T typed)
                return false;
            value = typed;
            return true;
        }
    }

    private static Dictionary<string, object> ReadAll(string root)
    {
        var parsed = new Dictionary<string, object>();
        try
        {
            foreach (var path in Paths)
            {
                var file = Path.Combine(root, path + ".json");
                if (!File.Exists(file))
                    continue;
                var text = File.ReadAllText(file);
                object? value = path.EndsWith(GameConfigManager.LevelContentsKey, StringComparison.Ordinal)
                    ? ConfigJson.TryRead<List<LevelContentData>>(text, out var levels) ? levels : null
                    : path.EndsWith(GameConfigManager.EconomyConfigKey, StringComparison.Ordinal)
                        ? ConfigJson.TryRead<EconomyConfig>(text, out var economy) ? economy : null
                        : ConfigJson.TryReadConfig(text, out var config) ? config : null;
                if (value is not null)
                    parsed[path] = value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What was not read here is read by the taker, who says what is wrong with it.
        }
        return parsed;
    }
}
