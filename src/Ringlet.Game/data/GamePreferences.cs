using Ringlet.Engine;

namespace Helpers.User;

/// <summary>
/// The game's one preference store per running world: the file "prefs.json" in the data directory. Every
/// reader and writer of preferences shares it, so one never overwrites another's keys with a stale copy. The store
/// is kept in the world's <see cref="WorldSlots"/>.
/// </summary>
public static class GamePreferences
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();

    /// <summary>The store of <paramref name="world"/>; made again if the data directory has moved since.</summary>
    public static PreferenceStore For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var path = Path.Combine(world.Platform.PersistentDataPath, FileName);
        lock (Gate)
        {
            var holder = world.Slots.Get<Holder>();
            if (holder.Store is { } store && string.Equals(store.FilePath, path, StringComparison.Ordinal))
                return store;
            holder.Store = new PreferenceStore(path, world.Log);
            return holder.Store;
        }
    }

    /// <summary>The store of the world running on this thread.</summary>
    public static PreferenceStore Current =>
        For(World.Current ?? throw new InvalidOperationException("No engine world is running."));

    private sealed class Holder
    {
        public PreferenceStore? Store;
    }
}
