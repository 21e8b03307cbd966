using Ringlet.Engine;

namespace Helpers;

/// <summary>A component that exists once: a second one removes its own object when it is created.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    [ThreadStatic] private static T? m_instance;

    public static T Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
            if (m_instance is null || m_instance.IsDestroyed || m_instance.World != world)
                m_instance = world.FindObjectOfType<T>(includeInactive: true);
            m_instance ??= new GameObject(typeof(T).Name).AddComponent<T>();
            return m_instance;
        }
    }

    protected override void Awake()
    {
        if (m_instance is not null && m_instance != this && !m_instance.IsDestroyed && m_instance.World == World)
        {
            GameObject.Destroy();
            return;
        }
        m_instance = (T)this;
    }
}
