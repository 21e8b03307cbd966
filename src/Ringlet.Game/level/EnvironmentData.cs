using Ringlet.Engine;

namespace Game.Level;

/// <summary>The colours of one sky environment.</summary>
[Serializable]
public sealed class EnvironmentData
{
    public EnvironmentType EnvironmentType;
    public Color HorizonColor;
    public Color PoleColor;
    public Color CloudColor;
}
