using Ringlet.Engine;

namespace Helpers;

/// <summary>A component that exists once per world: a second one removes its own object when it is created.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
            var holder = world.Slots.Get<Holder>();
            if (holder.Instance is null || holder.Instance.IsDestroyed)
                holder.Instance = world.FindObjectOfType<T>(includeInactive: true);
            holder.Instance ??= new GameObject(typeof(T).Name).AddComponent<T>();
            return holder.Instance;
        }
    }

    protected override void Awake()
    {
        var holder = World.Slots.Get<Holder>();
        if (holder.Instance is not null && holder.Instance != this && !holder.Instance.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        holder.Instance = (T)this;
    }

    // Nested in the generic class: one slot per singleton type.
    private sealed class Holder
    {
        public T? Instance;
    }
}
