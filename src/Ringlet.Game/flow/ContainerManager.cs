using Ringlet.Engine;

namespace Game.Installers;

/// <summary>Keeps the project-wide container where debug tools can reach it (for the running world).</summary>
public static class ContainerManager
{
    public static Container? MainContainer
    {
        get => World.Current?.Slots.Find<Holder>()?.Container;
        set => WorldSlots.Current.Get<Holder>().Container = value;
    }

    private sealed class Holder
    {
        public Container? Container;
    }
}
