namespace Game.LevelTools;

/// <summary>
/// Knuth's subtractive generator, written out so that a level's seed gives the same layout on every runtime and
/// version. All arithmetic is 32-bit with wrap-around.
/// </summary>
public sealed class SeededRandom : Helpers.ISeededRandom
{
    private const int Modulus = int.MaxValue;
    private const int SeedBase = 161803398;

    private readonly int[] _state = new int[56];
    private int _inext;
    private int _inextp;

    public SeededRandom(int seed)
    {
        Seed = seed;
        unchecked
        {
            var t = seed == int.MinValue ? Modulus : Math.Abs(seed);
            var mj = SeedBase - t;
            _state[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                var ii = 21 * i % 55;
                _state[ii] = mk;
                mk = mj - mk;
                if (mk < 0)
                    mk += Modulus;
                mj = _state[ii];
            }
            for (var pass = 0; pass < 4; pass++)
            {
                for (var i = 1; i < 56; i++)
                {
                    _state[i] -= _state[1 + (i + 30) % 55];
                    if (_state[i] < 0)
                        _state[i] += Modulus;
                }
            }
        }
        _inext = 0;
        _inextp = 21;
    }

    public int Seed { get; }

    /// <summary>One raw draw in [0, 2147483647).</summary>
    public int NextRaw()
    {
        if (++_inext >= 56)
            _inext = 1;
        if (++_inextp >= 56)
            _inextp = 1;
        var r = unchecked(_state[_inext] - _state[_inextp]);
        if (r == Modulus)
            r--;
        if (r < 0)
            r += Modulus;
        _state[_inext] = r;
        return r;
    }

    /// <summary>One unit draw in [0, 1).</summary>
    public double NextDouble() => NextRaw() * (1.0 / Modulus);

    /// <summary>
    /// <paramref name="minInclusive"/> plus one unit draw times the range, truncated; the range may be at most
    /// 2147483647 wide. An empty range gives its lower end (the draw is still taken).
    /// </summary>
    public int Next(int minInclusive, int maxExclusive)
    {
        var range = (long)maxExclusive - minInclusive;
        if (range < 0 || range > Modulus)
        {
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive,
                $"The range [{minInclusive}, {maxExclusive}) must be ordered and at most {Modulus} wide.");
        }
        return (int)(minInclusive + (long)(NextDouble() * range));
    }
}
