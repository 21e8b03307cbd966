using Ringlet.Engine;

namespace Game.Installers;

/// <summary>Keeps the project-wide container where debug tools can reach it.</summary>
public static class ContainerManager
{
    [ThreadStatic] private static Container? _mainContainer;

    public static Container? MainContainer
    {
        get => _mainContainer;
        set => _mainContainer = value;
    }
}
