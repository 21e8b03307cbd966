namespace SceneUtils;

/// <summary>The game's scenes; each member's name is its scene's name.</summary>
public enum OrvoScene
{
    None = 0,
    Opening = 1,
    Game = 2,
}
