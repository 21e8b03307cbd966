using Game.Ring;

namespace Game.LevelTools;

/// <summary>A move as the player makes it: lift the top ring of finger <see cref="From"/>, send it to <see cref="To"/>.</summary>
public readonly record struct FingerMove(int From, int To)
{
    public override string ToString() => $"{(FingerType)From} -> {(FingerType)To}";
}
