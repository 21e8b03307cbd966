namespace Ringlet.Engine.Mathematics;

/// <summary>
/// The engine's random generator for presentation choices. Each world has one (<see cref="World.Random"/>); the game
/// never seeds it; tests may reseed the running world's generator to make a run repeatable.
/// </summary>
public sealed class RandomSource
{
    // Outside any world (a tool, a test without one): the runtime's thread-safe generator.
    private static readonly RandomSource Unseeded = new(System.Random.Shared);

    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    private RandomSource(Random random) => _random = random;

    /// <summary>The generator of the world running on this thread (an unseeded one when none runs).</summary>
    public static RandomSource Shared => World.Current?.Random ?? Unseeded;

    /// <summary>Reseeds the generator of the world running on this thread.</summary>
    public static void ReseedShared(int seed) =>
        (World.Current ?? throw new InvalidOperationException("No engine world is running.")).Random.Reseed(seed);

    /// <summary>Starts this generator's sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        if (ReferenceEquals(this, Unseeded))
            throw new InvalidOperationException("The generator outside any world is shared across threads and cannot be seeded.");
        _random = new Random(seed);
    }

    /// <summary>Uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Uniform float in [min, max] (both bounds reachable).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float Value => (float)(_random.Next(0, 16777217) / 16777216.0);
}
