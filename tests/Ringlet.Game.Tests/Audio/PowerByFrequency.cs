using System.Numerics;

namespace Ringlet.Game.Tests.Audio;

/// <summary>The power at each frequency of a mono clip (a Hann-windowed FFT over the whole clip, zero-padded).</summary>
internal sealed class PowerByFrequency
{
    private readonly double[] _power;

    public PowerByFrequency(ReadOnlySpan<float> x, int sampleRate)
    {
        var n = 1;
        while (n < x.Length)
            n <<= 1;
        n <<= 1; // finer bins for the peak search
        var a = new Complex[n];
        for (var i = 0; i < x.Length; i++)
            a[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, x.Length - 1)));
        Fft(a);
        _power = new double[n / 2];
        for (var k = 0; k < _power.Length; k++)
            _power[k] = a[k].Magnitude * a[k].Magnitude;
        BinHz = sampleRate / (double)n;
    }

    public double BinHz { get; }

    /// <summary>The share of the power between two frequencies.</summary>
    public double Share(double fromHz, double toHz)
    {
        double band = 0, all = 0;
        for (var k = 1; k < _power.Length; k++)
        {
            all += _power[k];
            if (k * BinHz >= fromHz && k * BinHz < toHz)
                band += _power[k];
        }
        return band / all;
    }

    /// <summary>The strongest frequency between two frequencies (refined between bins).</summary>
    public double PeakHz(double fromHz, double toHz)
    {
        var best = -1;
        for (var k = Math.Max(1, (int)(fromHz / BinHz)); k < Math.Min(_power.Length - 1, (int)(toHz / BinHz)); k++)
        {
            if (best < 0 || _power[k] > _power[best])
                best = k;
        }
        // A parabola through the log powers around the top bin.
        double l = Math.Log(_power[best - 1] + 1e-30), c = Math.Log(_power[best] + 1e-30), r = Math.Log(_power[best + 1] + 1e-30);
        var shift = 0.5 * (l - r) / (l - 2 * c + r);
        return (best + shift) * BinHz;
    }

    /// <summary>The note of a sound made of a fundamental and its octaves: the strongest partial, or the octave under
    /// it while that one still carries a tenth of its power.</summary>
    public double FundamentalHz(double fromHz, double toHz)
    {
        var hz = PeakHz(fromHz, toHz);
        while (hz / 2 >= fromHz && PowerNear(hz / 2) >= 0.1 * PowerNear(hz))
            hz = PeakHz(hz / 2 * 0.97, hz / 2 * 1.03);
        return hz;
    }

    private double PowerNear(double hz)
    {
        var k = (int)Math.Round(hz / BinHz);
        var best = 0.0;
        for (var i = Math.Max(1, k - 3); i <= Math.Min(_power.Length - 1, k + 3); i++)
            best = Math.Max(best, _power[i]);
        return best;
    }

    /// <summary>Cents from the nearest note of C major (negative: flat).</summary>
    public static double CentsOffKey(double hz)
    {
        var midi = 69 + 12 * Math.Log2(hz / 440);
        int[] scale = [0, 2, 4, 5, 7, 9, 11];
        var best = double.MaxValue;
        for (var octave = -1; octave < 11; octave++)
        {
            foreach (var s in scale)
            {
                var off = 100 * (midi - (12 * octave + s));
                if (Math.Abs(off) < Math.Abs(best))
                    best = off;
            }
        }
        return best;
    }

    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (a[i], a[j]) = (a[j], a[i]);
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (var i = 0; i < n; i += length)
            {
                var wk = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + length / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + length / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
