using Game.Level;

namespace Game.LevelTools;

/// <summary>One level as the packer made it: the record, the seed that made it and what the solver proved.</summary>
public sealed record PackedLevel(LevelContentData Record, LevelRecipe Recipe, int Seed, int MinMoves, int Budget, LevelMeasures Proof);
