namespace Helpers.User;

/// <summary>The best a player has done on one level: the most stars and the fewest moves of any win.</summary>
public readonly record struct LevelRecord(int Stars, int Moves);
