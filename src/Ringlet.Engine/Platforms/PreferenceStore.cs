using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Ringlet.Engine.Platforms;

/// <summary>
/// The key-value store of strings, kept in one JSON file in the data directory and rewritten atomically on
/// every change. A file that cannot be read (bad JSON, too large, not a regular file) is kept aside and the store starts empty; a write that fails
/// (full disk, read-only folder) keeps the value in memory, is reported once, and is retried at the next change.
/// The file is read and written with the JSON reader and writer alone: the reflection serializer, its emitted code and
/// its caches would cost the game's process more than a megabyte for one map of strings (bench memory).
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
            AtomicFile.WriteAllText(FilePath, ToJson(_values));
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
                ReadJson(text, _values);
                return;
            }
            catch (JsonException e)
            {
                _values.Clear();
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

    /// <summary>One compact JSON object of strings, escaped as the serializer's defaults would.</summary>
    private static string ToJson(Dictionary<string, string> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
                writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a JSON object of strings into <paramref name="values"/> (a later key wins, a null value is no value, a
    /// file of just null is empty); anything else, or anything after the object, throws <see cref="JsonException"/>.
    /// </summary>
    private static void ReadJson(string text, Dictionary<string, string> values)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        if (!reader.Read())
            throw new JsonException("the file is empty");
        if (reader.TokenType == JsonTokenType.Null)
        {
            End(ref reader);
            return;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("not a JSON object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    values[key] = reader.GetString()!;
                    break;
                case JsonTokenType.Null:
                    values.Remove(key);
                    break;
                default:
                    throw new JsonException($"the value of \"{key}\" is not a text");
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
            throw new JsonException("the object does not end");
        End(ref reader);
    }

    private static void End(ref Utf8JsonReader reader)
    {
        if (reader.Read())
            throw new JsonException("more text after the object");
    }
}
