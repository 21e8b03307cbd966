namespace Ringlet.Engine;

/// <summary>
/// The engine's shared random generator for presentation choices. The game never seeds it;
/// tests may reseed the current thread's generator to make a run repeatable.
/// </summary>
public sealed class RandomSource
{
    [ThreadStatic] private static RandomSource? _shared;

    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>The shared generator of the current thread (the engine runs on one thread).</summary>
    public static RandomSource Shared => _shared ??= new RandomSource();

    /// <summary>Replaces this thread's shared generator with a seeded one.</summary>
    public static void ReseedShared(int seed) => _shared = new RandomSource(seed);

    /// <summary>Uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Uniform float in [min, max] (both bounds reachable).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float Value => (float)(_random.Next(0, 16777217) / 16777216.0);
}
