using System.Runtime.CompilerServices;

namespace Game.Content;

/// <summary>
/// A small mono room (parallel damped combs into series all-passes, the classic Schroeder–Moorer shape).
/// Enough to give the dry synth voices some air; not a concert hall.
/// </summary>
public sealed class Reverb
{
    // Mutually prime delays (samples at 44.1 kHz) so the echoes do not pile up into a pitched ring.
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassDelays = [556, 441, 341, 225];

    private const float InputGain = 0.015f;
    private const float OutputGain = 3f;
    private const float AllPassFeedback = 0.5f;

    private readonly float[][] _combs;
    private readonly float[] _combFilters;
    private readonly int[] _combIndex;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly float _feedback;
    private readonly float _damping;
    private readonly int _longestComb;

    /// <param name="roomSize">0..1: longer tails for larger rooms.</param>
    /// <param name="damping">0..1: how quickly the highs die away in the tail.</param>
    /// <param name="scale">Multiplies the delay lengths (below 1 a smaller, brighter room).</param>
    public Reverb(float roomSize = 0.6f, float damping = 0.4f, float scale = 1f)
    {
        _feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _damping = Math.Clamp(damping, 0f, 1f);
        var s = Math.Clamp(scale, 0.1f, 2f);
        _combs = new float[CombDelays.Length][];
        for (var i = 0; i < _combs.Length; i++)
            _combs[i] = new float[Math.Max(1, (int)(CombDelays[i] * s))];
        _longestComb = _combs.Max(c => c.Length);
        _combFilters = new float[CombDelays.Length];
        _combIndex = new int[CombDelays.Length];
        _allPasses = new float[AllPassDelays.Length][];
        for (var i = 0; i < _allPasses.Length; i++)
            _allPasses[i] = new float[Math.Max(1, (int)(AllPassDelays[i] * s))];
        _allPassIndex = new int[AllPassDelays.Length];
    }

    /// <summary>How long the room remembers a sound: the slowest echo path's fall to −90 dB.</summary>
    public float MemorySeconds => 90f / (-20f * MathF.Log10(_feedback) * SoundSynth.SampleRate / _longestComb);

    /// <summary>Adds the room to <paramref name="buffer"/> in place: dry + wet × reverberation. Leave room at the
    /// end of the buffer for the tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(Span<float> buffer, float wet)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] += wet * Next(buffer[i]);
    }

    /// <summary>
    /// Treats <paramref name="buffer"/> as one period of an endless loop: the room is first filled with the loop's
    /// last seconds, so the tail that wraps into the start is already there and the loop joins seamlessly.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ApplyLooped(Span<float> buffer, float wet)
    {
        var warmUp = Math.Min(buffer.Length, SoundSynth.Frames(MemorySeconds));
        foreach (var x in buffer[^warmUp..])
            Next(x);
        Apply(buffer, wet);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Next(float input)
    {
        var x = input * InputGain;
        var sum = 0f;
        for (var c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            var index = _combIndex[c];
            var output = line[index];
            _combFilters[c] = output * (1f - _damping) + _combFilters[c] * _damping;
            line[index] = x + _combFilters[c] * _feedback;
            _combIndex[c] = index + 1 == line.Length ? 0 : index + 1;
            sum += output;
        }
        for (var a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            var index = _allPassIndex[a];
            var delayed = line[index];
            line[index] = sum + delayed * AllPassFeedback;
            _allPassIndex[a] = index + 1 == line.Length ? 0 : index + 1;
            sum = delayed - sum;
        }
        return sum * OutputGain;
    }
}
