namespace Ringlet.Engine.Animation;

/// <summary>
/// An authored animation set an animator runs. Here it is a named asset shared by every animator
/// that uses it; the game's own pose components read the animator's parameters and move the objects.
/// </summary>
public class RuntimeAnimatorController : IAsset
{
    public RuntimeAnimatorController(string name = "Animator Controller")
    {
        Name = name;
    }

    public string Name { get; set; }

    public override string ToString() => Name;
}
