using System.Globalization;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Helpers.Config;

/// <summary>
/// The numbers of one record that come from outside (a download, a remote value, the preference store, the progress
/// file), as a table: each row a key, the range the game can live with, and the default. A value outside its range
/// reads as the default, and the log names the key once per run. A new setting is a new field and a new row.
/// </summary>
/// <typeparam name="TRecord">The record whose fields the rows read and write.</typeparam>
public sealed class ValueBounds<TRecord> where TRecord : class
{
    private readonly List<Row> _rows = new();

    /// <param name="source">Names the record in the log: "economy_config", "remote value", "progress file".</param>
    public ValueBounds(string source) => Source = source;

    public string Source { get; }

    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>An integer setting.</summary>
    public ValueBounds<TRecord> Int(string key, int min, int max, int defaultValue, Func<TRecord, int> get, Action<TRecord, int> set) =>
        Add(new Row(key, min, max, defaultValue, wholeNumbers: true, r => get(r), (r, v) => set(r, (int)v)));

    /// <summary>A setting in seconds or any other fraction; read as a whole number when <paramref name="wholeNumbers"/> (a remote integer).</summary>
    public ValueBounds<TRecord> Float(string key, double min, double max, double defaultValue, Func<TRecord, float> get, Action<TRecord, float> set,
        bool wholeNumbers = false) =>
        Add(new Row(key, min, max, defaultValue, wholeNumbers, r => get(r), (r, v) => set(r, (float)v)));

    /// <summary>Gives every field of <paramref name="record"/> its default (a record's constructor, so the table holds the defaults once).</summary>
    public void SetDefaults(TRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        foreach (var row in _rows)
            row.Set(record, row.Default);
    }

    /// <summary>The first field outside its range, or none.</summary>
    public Row? FindRefused(TRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        foreach (var row in _rows)
        {
            if (!row.Allows(row.Get(record)))
                return row;
        }
        return null;
    }

    /// <summary>Puts every field outside its range back to its default and names it in the log; the number of fields refused.</summary>
    public int Apply(TRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var refused = 0;
        foreach (var row in _rows)
        {
            var value = row.Get(record);
            if (row.Allows(value))
                continue;
            refused++;
            row.Set(record, row.Default);
            Report(row, Text(value));
        }
        return refused;
    }

    /// <summary>
    /// Fills <paramref name="record"/> from a JSON object, key by key: a missing key (or null) keeps the field as it
    /// is, a number in range is taken, anything else (out of range, too large for the field, a fraction for a whole
    /// number, a text or a list) keeps it too and is named in the log. The number of keys refused.
    /// </summary>
    public int ReadJson(TRecord record, JObject json)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(json);
        var refused = 0;
        foreach (var row in _rows)
        {
            if (!json.TryGetValue(row.Key, StringComparison.Ordinal, out var token) || token.Type is JTokenType.Null or JTokenType.Undefined)
                continue;
            if (TryNumber(token, out var value) && row.Fits(value))
            {
                row.Set(record, value);
                continue;
            }
            refused++;
            Report(row, token.ToString(Newtonsoft.Json.Formatting.None));
        }
        return refused;
    }

    /// <summary>Reads every row's key from the remote values: a number in range is taken, anything else reads as the default.</summary>
    public int ReadRemote(TRecord record, RemoteConfigService remote)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(remote);
        var refused = 0;
        foreach (var row in _rows)
        {
            row.Set(record, row.Default);
            if (!remote.TryGetNumber(row.Key, out var value))
                continue;
            if (row.Fits(value))
            {
                row.Set(record, value);
                continue;
            }
            refused++;
            Report(row, Text(value));
        }
        return refused;
    }

    private static bool TryNumber(JToken token, out double value)
    {
        value = double.NaN;
        switch (token.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                // The explicit conversion also takes integers too large for 64 bits.
                value = (double)token;
                return true;
            case JTokenType.String:
                return double.TryParse((string?)token, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    private ValueBounds<TRecord> Add(Row row)
    {
        if (!(row.Min <= row.Default && row.Default <= row.Max))
            throw new ArgumentException($"The default of {row.Key} lies outside its own range.", nameof(row));
        foreach (var existing in _rows)
        {
            if (existing.Key == row.Key)
                throw new ArgumentException($"{row.Key} has a row already.", nameof(row));
        }
        _rows.Add(row);
        return this;
    }

    private void Report(Row row, string value)
    {
        var world = World.Current;
        if (world is not null && !world.Slots.Get<ReportedKeys>().Keys.Add(Source + "\n" + row.Key))
            return;
        LogManager.LogWarning(typeof(ValueBounds<TRecord>), string.Format(CultureInfo.InvariantCulture,
            "Refused {0} \"{1}\" = {2}: outside {3} to {4}; the default {5} is used.",
            Source, row.Key, value, Text(row.Min), Text(row.Max), Text(row.Default)));
    }

    private static string Text(double value) => value.ToString("0.############", CultureInfo.InvariantCulture);

    /// <summary>One key: its range (both ends allowed) and its default.</summary>
    public sealed class Row
    {
        internal Row(string key, double min, double max, double defaultValue, bool wholeNumbers, Func<TRecord, double> get, Action<TRecord, double> set)
        {
            Key = key;
            Min = min;
            Max = max;
            Default = defaultValue;
            WholeNumbers = wholeNumbers;
            Get = get;
            Set = set;
        }

        public string Key { get; }
        public double Min { get; }
        public double Max { get; }
        public double Default { get; }
        public bool WholeNumbers { get; }
        internal Func<TRecord, double> Get { get; }
        internal Action<TRecord, double> Set { get; }

        /// <summary>In range; NaN never is.</summary>
        public bool Allows(double value) => value >= Min && value <= Max;

        /// <summary>In range, and whole where the field holds whole numbers.</summary>
        internal bool Fits(double value) => Allows(value) && (!WholeNumbers || value == Math.Floor(value));
    }

    // Which keys this run has named already, per world.
    private sealed class ReportedKeys
    {
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
    }
}
