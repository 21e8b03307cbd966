namespace Helpers;

/// <summary>
/// A caller-owned random source whose sequence is fixed by its seed, for results that must be reproducible
/// (the level generator). Kept apart from the engine's shared generator, which the game never seeds.
/// </summary>
public interface ISeededRandom
{
    /// <summary>Uniform integer in [minInclusive, maxExclusive).</summary>
    int Next(int minInclusive, int maxExclusive);
}
