namespace Game.LevelTools;

/// <summary>One ring of a <see cref="LevelLayout"/>: its level and whether it starts iced.</summary>
public readonly record struct LayoutRing(int Level, bool Iced = false)
{
    public override string ToString() => Iced ? "*" + Level : Level.ToString();
}
