using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>Keeps its object (its whole tree) across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Start() => World.DontDestroyOnLoad(GameObject);
}
