using System.Text.Json;

namespace Ringlet.Engine.Platforms;

/// <summary>
/// The key-value store of strings, kept in one JSON file in the data directory and rewritten atomically on
/// every change. A file that cannot be read (bad JSON, too large, not a regular file) is kept aside and the store starts empty; a write that fails
/// (full disk, read-only folder) keeps the value in memory, is reported once, and is retried at the next change.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _writeFailureReported;

    public PreferenceStore(string filePath, Log? log = null)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True while the last write failed and changes live only in memory.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public void SetString(string key, string value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public void Save()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_values));
            HasUnsavedChanges = false;
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            HasUnsavedChanges = true;
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log?.Warning($"Preferences could not be saved ({e.Message}); keeping them in memory and retrying at the next change.");
            }
        }
    }

    private void Load()
    {
        string problem;
        if (DataFile.TryReadAllText(FilePath, DataFile.SmallFileLimit, out var text, out problem))
        {
            try
            {
                var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
                if (parsed is null)
                    return;
                foreach (var (k, v) in parsed)
                {
                    if (k is not null && v is not null)
                        _values[k] = v;
                }
                return;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                problem = e.Message;
            }
        }
        if (problem.Length == 0)
            return;

        // Whatever stands in the file's place (bad JSON, a directory, a FIFO, a huge file) is kept for a look, and the
        // next save writes a good file there.
        var aside = DataFile.SetAside(FilePath);
        _log?.Warning(aside is null
            ? $"Preferences file could not be read ({problem}), nor moved aside; starting with empty preferences."
            : $"Preferences file could not be read ({problem}); kept aside as {Path.GetFileName(aside)}.");
    }
}
