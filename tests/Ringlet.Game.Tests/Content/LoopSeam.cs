namespace Ringlet.Game.Tests.Content;

/// <summary>
/// Measures how a loop's end meets its start. A click is a kink: the second difference across the seam stands out
/// from the second differences everywhere else in the loop.
/// </summary>
internal static class LoopSeam
{
    /// <summary>The larger seam second difference, in units of the loop's RMS second difference.</summary>
    public static double KinkRatio(ReadOnlySpan<float> x)
    {
        var n = x.Length;
        double sum = 0;
        for (var i = 1; i < n - 1; i++)
        {
            var d = x[i + 1] - 2.0 * x[i] + x[i - 1];
            sum += d * d;
        }
        var rms = Math.Sqrt(sum / (n - 2));
        var acrossEnd = Math.Abs(x[0] - 2.0 * x[n - 1] + x[n - 2]);
        var acrossStart = Math.Abs(x[1] - 2.0 * x[0] + x[n - 1]);
        return Math.Max(acrossEnd, acrossStart) / rms;
    }
}
