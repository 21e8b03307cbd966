namespace Ringlet.Engine.Core;

/// <summary>
/// The state that class-wide facades keep for one world (the game's flags, its single instances, its shared
/// services): one slot per key type, owned by the world, so a new world starts clean and worlds running side by
/// side never see each other's state. Give each facade a private class of its own as the key; reading a slot is an
/// array index and allocates nothing.
/// </summary>
public sealed class WorldSlots
{
    private static int s_keyCount;

    private object?[] _slots = new object?[Math.Max(16, Volatile.Read(ref s_keyCount))];

    internal WorldSlots()
    {
    }

    /// <summary>The slots of the world running on this thread.</summary>
    public static WorldSlots Current =>
        (World.Current ?? throw new InvalidOperationException("No engine world is running.")).Slots;

    /// <summary>The slot's value, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        var index = Key<T>.Index;
        if (index < _slots.Length && _slots[index] is T value)
            return value;
        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>The slot's value, or null when it holds none.</summary>
    public T? Find<T>() where T : class
    {
        var index = Key<T>.Index;
        return index < _slots.Length ? (T?)_slots[index] : null;
    }

    /// <summary>Puts <paramref name="value"/> in the slot of <typeparamref name="T"/>; null empties it.</summary>
    public void Set<T>(T? value) where T : class
    {
        var index = Key<T>.Index;
        if (index >= _slots.Length)
            Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }

    // One index per key type for the whole process, handed out on first use.
    private static class Key<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_keyCount) - 1;
    }
}
