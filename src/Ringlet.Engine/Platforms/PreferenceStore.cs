using System.Text.Json;

namespace Ringlet.Engine.Platforms;

/// <summary>
/// The key-value store of strings, kept in one JSON file in the data directory and rewritten atomically on
/// every change. A file that cannot be read is kept aside and the store starts empty; a write that fails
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
        if (!File.Exists(FilePath))
            return;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath));
            if (parsed is null)
                return;
            foreach (var (k, v) in parsed)
            {
                if (k is not null && v is not null)
                    _values[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
            }
            _log?.Warning($"Preferences file could not be read ({e.Message}); kept aside as {Path.GetFileName(aside)}.");
        }
    }
}
