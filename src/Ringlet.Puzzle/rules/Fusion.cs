namespace Game.Ring;

/// <summary>What one fusion made: the level of the new ring, and whether it broke the ice of the ring two below the pair.</summary>
public readonly record struct Fusion(int Level, bool IceBroken);
