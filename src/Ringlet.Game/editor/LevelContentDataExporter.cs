using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Game.Level;

/// <summary>
/// The parent of an authored level list: turns its <see cref="LevelContentHolder"/> children into the level list
/// JSON of the configuration, puts it on the clipboard, and rebuilds the children from such a JSON.
/// </summary>
public sealed class LevelContentDataExporter : Component
{
    /// <summary>The level list JSON.</summary>
    public string Json = string.Empty;

    private readonly JsonSerializerSettings _jsonSettings = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        DefaultValueHandling = DefaultValueHandling.Ignore,
    };

    /// <summary>What the last operation found wrong, for the inspector; empty when it went well.</summary>
    public string LastError { get; private set; } = string.Empty;

    /// <summary>Every level component under the exporter, by level number ascending (equal numbers in object order).</summary>
    public List<LevelContentHolder> GetHolders()
    {
        var holders = GameObject.GetComponentsInChildren<LevelContentHolder>(includeInactive: true);
        holders.RemoveAll(h => h.IsDestroyed || h.GameObject.IsDestroyed);
        // List.Sort is not stable; equal numbers keep the object order.
        var ordered = new List<LevelContentHolder>(holders.Count);
        foreach (var holder in holders.OrderBy(h => h.Level))
            ordered.Add(holder);
        return ordered;
    }

    /// <summary>
    /// Writes the records of the level components as the level list, indented. One invalid record empties the
    /// text instead: a list with a broken level is never exported.
    /// </summary>
    public void UpdateJson()
    {
        LastError = string.Empty;
        var records = new List<LevelContentData>();
        foreach (var holder in GetHolders())
        {
            if (holder.LevelContentData is null)
                holder.CreateContentData();
            var record = holder.LevelContentData!;
            if (!record.IsValid(out var error))
            {
                Json = string.Empty;
                LastError = $"{holder.GameObject.Name}: {error}";
                return;
            }
            records.Add(record);
        }
        foreach (var record in records)
            record.Serialize();
        Json = JsonConvert.SerializeObject(records, Formatting.Indented, _jsonSettings);
    }

    /// <summary><see cref="Json"/> in one line; empty (with <see cref="LastError"/> set) when it is not JSON.</summary>
    public string JsonWithNoFormatting()
    {
        try
        {
            LastError = string.Empty;
            return JToken.Parse(Json).ToString(Formatting.None);
        }
        catch (JsonException e)
        {
            LastError = "the text is not JSON: " + e.Message;
            return string.Empty;
        }
    }

    /// <summary>Puts the one-line list on the clipboard. An empty or broken list is not copied over what the clipboard holds.</summary>
    public void CopyToClipboard()
    {
        var text = JsonWithNoFormatting();
        if (text.Length == 0)
        {
            if (LastError.Length == 0)
                LastError = "there is nothing to copy: run Update Json first";
            return;
        }
        World.Platform.SetClipboardText(text);
    }

    /// <summary>
    /// Rebuilds the level components from <see cref="Json"/>: clones the last one while there are fewer components
    /// than records, hands record i to component i, and destroys the surplus, from the last component to the first.
    /// </summary>
    public void UpdateChildren()
    {
        var holders = GetHolders();
        if (!LevelContentData.TryReadList(Json, out var records, out var error))
        {
            LastError = error;
            return;
        }
        LastError = string.Empty;
        while (records.Count > holders.Count)
        {
            // With no component to copy a fresh one is made.
            var clone = holders.Count > 0
                ? World.Instantiate(holders[^1].GameObject, holders[^1].Transform.Parent).GetComponent<LevelContentHolder>()!
                : new GameObject("Level", Transform).AddComponent<LevelContentHolder>();
            holders.Add(clone);
        }
        for (var i = holders.Count - 1; i >= 0; i--)
        {
            if (i < records.Count)
                holders[i].Update(records[i]);
            else
                holders[i].GameObject.DestroyImmediate();
        }
    }

    /// <summary>Adds a level at the end of the list (the editor's "Add to List").</summary>
    public LevelContentHolder AddLevel(LevelContentData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var holder = new GameObject("Level", Transform).AddComponent<LevelContentHolder>();
        holder.Update(record);
        return holder;
    }

    /// <summary>Does nothing: the list leaves the editor through the clipboard.</summary>
    public void SaveToFile()
    {
    }
}
