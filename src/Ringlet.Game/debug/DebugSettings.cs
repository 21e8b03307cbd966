using Helpers;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// The debug panel's switch: off in a normal run, whatever the build. It is on when the program was started with
/// --debug (<see cref="EnableForWorld"/>), or when the data directory holds "debug.json" with
/// <c>{"panel_enabled": true}</c>. A missing or unreadable file leaves the panel off.
/// </summary>
public sealed class DebugSettings
{
    public const string FileName = "debug.json";
    public const string PanelEnabledKey = "panel_enabled";

    public bool PanelEnabled { get; init; }

    /// <summary>Turns the panel on for this world (the program's --debug), over whatever the file says.</summary>
    public static void EnableForWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.ProjectContainer.HasBinding(typeof(DebugSettings)))
            world.ProjectContainer.BindInstance(new DebugSettings { PanelEnabled = true });
    }

    /// <summary>Settings bound for the world (see <see cref="EnableForWorld"/>), else those of its data directory's file.</summary>
    public static bool IsPanelEnabled(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.ProjectContainer.TryResolve<DebugSettings>(out var bound))
            return bound.PanelEnabled;
        return Load(world.Platform.PersistentDataPath).PanelEnabled;
    }

    /// <summary>Reads "debug.json" in <paramref name="directory"/>; a file that cannot be read is reported and counts as off.</summary>
    public static DebugSettings Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        if (!DataFile.TryReadAllText(path, DataFile.SmallFileLimit, out var text, out var problem))
        {
            if (problem.Length == 0)
                return new DebugSettings();
            var aside = DataFile.KindOf(path) == DataFile.Kind.Other ? DataFile.SetAside(path) : null;
            LogManager.LogWarning(typeof(DebugSettings), "Cannot read " + path + " (" + problem + ")"
                                                         + (aside is null ? "" : "; kept aside as " + Path.GetFileName(aside))
                                                         + "; the debug panel stays off.");
            return new DebugSettings();
        }
        try
        {
            var value = JToken.Parse(text) is JObject root ? root[PanelEnabledKey] : null;
            if (value is { Type: JTokenType.Boolean })
                return new DebugSettings { PanelEnabled = value.Value<bool>() };
            LogManager.LogWarning(typeof(DebugSettings),
                path + " should be an object with \"" + PanelEnabledKey + "\": true or false; the debug panel stays off.");
            return new DebugSettings();
        }
        catch (JsonException e)
        {
            LogManager.LogWarning(typeof(DebugSettings), "Cannot read " + path + " (" + e.Message + "); the debug panel stays off.");
            return new DebugSettings();
        }
    }
}
