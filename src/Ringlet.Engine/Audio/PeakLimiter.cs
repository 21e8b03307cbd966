namespace Ringlet.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter for interleaved float audio: no sample it lets out is above <see cref="Ceiling"/>. The
/// gain it needs for a loud frame is held over the look-ahead window and eased in with a moving average of the same
/// length, so the gain is already down when the peak leaves the delay line: no clipped edge, no overshoot. It
/// recovers with an exponential release. Not a number in the input comes out as silence.
/// </summary>
/// <remarks>
/// Allocation-free after construction and safe to run on the audio thread; one instance per stream, used by one
/// thread at a time. The output is delayed by <see cref="LatencyFrames"/>.
/// </remarks>
public sealed class PeakLimiter
{
    private readonly int _channels;
    private readonly int _window;
    private readonly float _releaseCoefficient;
    private readonly float[] _delay;
    private readonly float[] _boxValues;
    private readonly long[] _holdIndex;
    private readonly float[] _holdValue;
    private int _delayPosition;
    private int _boxPosition;
    private double _boxSum;
    private int _holdHead;
    private int _holdCount;
    private long _frame;
    private float _envelope = 1f;
    private float _lowestGain = 1f;
    private float _highestInput;

    /// <param name="sampleRate">Frames a second of the audio it will see.</param>
    /// <param name="channels">Interleaved channels; they share one gain, so the stereo image stays put.</param>
    /// <param name="ceilingDb">The highest level let out, in dBFS.</param>
    /// <param name="lookAheadSeconds">How early the gain starts to come down before a peak.</param>
    /// <param name="releaseSeconds">The time constant of the gain's recovery.</param>
    public PeakLimiter(int sampleRate, int channels = 2, float ceilingDb = -1f, float lookAheadSeconds = 0.003f,
        float releaseSeconds = 0.1f)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A limiter needs at least one channel.");
        if (!(ceilingDb <= 0f))
            throw new ArgumentOutOfRangeException(nameof(ceilingDb), ceilingDb, "The ceiling is at or below 0 dBFS.");
        if (!(lookAheadSeconds > 0f) || !(releaseSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(lookAheadSeconds), "Look-ahead and release must be positive times.");

        _channels = channels;
        CeilingDb = ceilingDb;
        Ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _window = Math.Max(1, (int)MathF.Round(lookAheadSeconds * sampleRate));
        _releaseCoefficient = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        // The gain a frame needs reaches the output after the moving average has fully taken it in: one window less
        // one frame of delay.
        _delay = new float[Math.Max(1, _window - 1) * channels];
        _boxValues = new float[_window];
        _boxValues.AsSpan().Fill(1f);
        _boxSum = _window;
        _holdIndex = new long[_window + 1];
        _holdValue = new float[_window + 1];
    }

    public float CeilingDb { get; }

    /// <summary>The ceiling as a linear amplitude.</summary>
    public float Ceiling { get; }

    /// <summary>How many frames later a sample comes out than it went in.</summary>
    public int LatencyFrames => _window - 1;

    /// <summary>The deepest gain reduction since creation or <see cref="ResetMeter"/>, in dB (0 = never acted).
    /// Written by the thread that processes; read it there, or once processing has stopped.</summary>
    public float MaxReductionDb => 20f * MathF.Log10(Math.Max(_lowestGain, 1e-6f));

    /// <summary>Samples the gain alone left over the ceiling, so the last-resort clamp cut them (a health check: the
    /// gain should always be low enough; only rounding may reach the clamp).</summary>
    public long ClampedSamples { get; private set; }

    /// <summary>The highest sample that came in since creation or <see cref="ResetMeter"/>, in dBFS.</summary>
    public float MaxInputDb => 20f * MathF.Log10(Math.Max(_highestInput, 1e-6f));

    public void ResetMeter()
    {
        _lowestGain = 1f;
        _highestInput = 0f;
        ClampedSamples = 0;
    }

    /// <summary>Limits <paramref name="interleaved"/> in place (whole frames of the channel count it was made for).</summary>
    public void Process(Span<float> interleaved)
    {
        var channels = _channels;
        var frames = interleaved.Length / channels;
        var delayFrames = _delay.Length / channels;
        var withDelay = _window > 1;
        for (var f = 0; f < frames; f++)
        {
            var frame = interleaved.Slice(f * channels, channels);
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var x = frame[c];
                if (!float.IsFinite(x))
                    frame[c] = x = 0f;
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            _highestInput = MathF.Max(_highestInput, peak);
            var needed = peak > Ceiling ? Ceiling / peak : 1f;

            var held = Hold(needed);
            _envelope = MathF.Min(held, _envelope + (1f - _envelope) * _releaseCoefficient);
            _boxSum += _envelope - _boxValues[_boxPosition];
            _boxValues[_boxPosition] = _envelope;
            _boxPosition = _boxPosition + 1 == _window ? 0 : _boxPosition + 1;
            var gain = (float)Math.Min(1.0, _boxSum / _window);
            _lowestGain = MathF.Min(_lowestGain, gain);

            for (var c = 0; c < channels; c++)
            {
                float delayed;
                if (withDelay)
                {
                    var at = _delayPosition * channels + c;
                    delayed = _delay[at];
                    _delay[at] = frame[c];
                }
                else
                {
                    delayed = frame[c];
                }
                var y = delayed * gain;
                if (MathF.Abs(y) > Ceiling)
                {
                    if (MathF.Abs(y) > Ceiling * 1.00001f)
                        ClampedSamples++;
                    y = MathF.CopySign(Ceiling, y);
                }
                frame[c] = y;
            }
            if (withDelay)
                _delayPosition = _delayPosition + 1 == delayFrames ? 0 : _delayPosition + 1;
            _frame++;
        }
    }

    /// <summary>The lowest gain needed by any of the last window's frames (a running minimum over a monotonic queue).</summary>
    private float Hold(float needed)
    {
        var capacity = _holdIndex.Length;
        // Drop from the back what the new value makes irrelevant, and from the front what left the window.
        while (_holdCount > 0 && _holdValue[(_holdHead + _holdCount - 1) % capacity] >= needed)
            _holdCount--;
        var tail = (_holdHead + _holdCount) % capacity;
        _holdIndex[tail] = _frame;
        _holdValue[tail] = needed;
        _holdCount++;
        while (_holdIndex[_holdHead] <= _frame - _window)
        {
            _holdHead = (_holdHead + 1) % capacity;
            _holdCount--;
        }
        return _holdValue[_holdHead];
    }
}
