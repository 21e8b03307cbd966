using Ringlet.Engine;

namespace Ringlet.Bench;

/// <summary>Frame times in milliseconds, kept in a list made up front so that recording allocates nothing.</summary>
internal sealed class FrameStats(int capacity)
{
    private double[] _ms = new double[Math.Max(16, capacity)];

    public int Count { get; private set; }

    public double MeanMs => Count == 0 ? double.NaN : Sum() / Count;

    public double WorstMs => Count == 0 ? double.NaN : Max();

    public double MedianMs => Percentile(0.5);

    /// <summary>The time that this share of the frames took at most (nearest rank).</summary>
    public double Percentile(double share)
    {
        if (Count == 0)
            return double.NaN;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(share * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public void Add(double ms)
    {
        if (Count == _ms.Length)
            Array.Resize(ref _ms, _ms.Length * 2);
        _ms[Count++] = ms;
    }

    /// <summary>One frame of the headless host, timed by the processor time of this thread.</summary>
    public void Step(HeadlessHost host)
    {
        var started = FrameClock.ThreadSeconds();
        host.Step();
        Add((FrameClock.ThreadSeconds() - started) * 1000);
    }

    private double Sum()
    {
        var sum = 0.0;
        for (var i = 0; i < Count; i++)
            sum += _ms[i];
        return sum;
    }

    private double Max()
    {
        var max = double.MinValue;
        for (var i = 0; i < Count; i++)
            max = Math.Max(max, _ms[i]);
        return max;
    }
}
