namespace Ringlet.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene (objects that survive scene loads stay).</summary>
    Single,
    Additive,
}
