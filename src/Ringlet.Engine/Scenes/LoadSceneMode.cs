namespace Ringlet.Engine;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene (objects that survive scene loads stay).</summary>
    Single,
    Additive,
}
