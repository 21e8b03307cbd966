namespace Ringlet.Engine.Resources;

/// <summary>
/// Resources by path: objects the game's content code registers (templates, clips) and text files shipped
/// under the program's "Resources" folder.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _pending = new();
    private readonly Func<int> _frame;

    public ResourceStore(Func<int> frame, string? root = null)
    {
        _frame = frame;
        Root = root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    /// <summary>The folder of shipped text resources.</summary>
    public string Root { get; set; }

    public void Register(string path, object asset) => _objects[Normalize(path)] = asset;

    /// <summary>Registers an asset that is made on first load (expensive content is built lazily).</summary>
    public void RegisterFactory(string path, Func<object> factory) => _factories[Normalize(path)] = factory;

    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (_objects.TryGetValue(path, out var o))
            return o as T;
        if (_factories.TryGetValue(path, out var f))
        {
            var made = f();
            _objects[path] = made;
            return made as T;
        }
        if (typeof(T) == typeof(string))
            return LoadText(path) as T;
        return null;
    }

    /// <summary>Everything registered directly under a folder path ("Rings/RingPrefabs").</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder) + "/";
        var result = new List<T>();
        foreach (var key in _factories.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            Load<T>(key);
        foreach (var (key, value) in _objects.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && value is T t)
                result.Add(t);
        }
        return result;
    }

    /// <summary>
    /// Releases assets no loaded object references. Everything here is small, shared and made in code, so there
    /// is nothing to release; the call is kept so scene changes read as they would with streamed assets.
    /// </summary>
    public void UnloadUnusedAssets()
    {
    }

    /// <summary>Loads an asset on the next frame, as a streaming load would.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest(() => Load<T>(path), _frame());
        _pending.Add(request);
        return request;
    }

    /// <summary>Completes the loads asked for in earlier frames.</summary>
    internal void Step()
    {
        if (_pending.Count == 0)
            return;
        var frame = _frame();
        for (var i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (r.RequestFrame < frame)
            {
                _pending.RemoveAt(i--);
                r.Finish();
            }
        }
    }

    /// <summary>Reads a shipped text resource ("Config/config" finds Config/config.json or .txt); null when missing.</summary>
    public string? LoadText(string path)
    {
        path = Normalize(path);
        if (_objects.TryGetValue(path, out var o) && o is string s)
            return s;
        foreach (var ext in new[] { "", ".json", ".txt" })
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file))
                return File.ReadAllText(file);
        }
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
