using Game.LevelTools;
using ScottPlot;
using PlotColor = ScottPlot.Color;

namespace Ringlet.Tools;

/// <summary>
/// Draws a <see cref="LevelCurve"/>: the fewest moves and the budget on the left axis, the novices' win rates and
/// the share of dead states on the right one (in percent), against the level number, with a line where ice and
/// where closed fingers first appear. The greedy novice's rate jumps at every breather, so its running median
/// over nine levels is drawn over it: that is the curve the pack is tuned to.
/// </summary>
public static class LevelCurveChart
{
    public const int Width = 1600;
    public const int Height = 900;

    /// <summary>Levels in the running median of the greedy novice's rate.</summary>
    public const int MedianWindow = 9;

    public static byte[] Render(LevelCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var plot = new Plot();
        plot.Title("Level curve");
        plot.XLabel("level");
        plot.Axes.Left.Label.Text = "moves";
        plot.Axes.Right.Label.Text = "% of plays / positions";

        var levels = curve.Rows.Select(row => (double)row.Level).ToArray();
        AddMoves(plot, levels, curve.Rows.Select(row => row.MinMoves < 0 ? double.NaN : row.MinMoves), "fewest moves", Colors.Black);
        AddMoves(plot, levels, curve.Rows.Select(row => row.Budget is < 0 or LevelLayout.Unlimited ? double.NaN : row.Budget), "budget", Colors.Gray);
        AddShare(plot, levels, curve.Rows.Select(row => row.GreedyWinRate), "greedy novice wins", Colors.OrangeRed.WithAlpha(0.45));
        var trend = AddShare(plot, levels, RunningMedian(curve.Rows.Select(row => row.GreedyWinRate).ToArray()),
            $"greedy novice wins, median of {MedianWindow} levels", Colors.DarkRed);
        trend.LineWidth = 3;
        trend.MarkerSize = 0;
        AddShare(plot, levels, curve.Rows.Select(row => row.UniformWinRate), "uniform novice wins", Colors.Orange);
        AddShare(plot, levels, curve.Rows.Select(row => row.DeadShare), "dead states", Colors.SteelBlue);
        Mark(plot, curve.FirstIceLevel, "ice begins", Colors.DeepSkyBlue, top: false);
        Mark(plot, curve.FirstClosedLevel, "closed fingers begin", Colors.MediumPurple, top: true);

        var most = curve.Rows.Select(row => row.Budget is < 0 or LevelLayout.Unlimited ? Math.Max(0, row.MinMoves) : row.Budget).DefaultIfEmpty(0).Max();
        plot.Axes.SetLimitsY(0, most + 2, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Right);
        plot.Axes.SetLimitsX(0, Math.Max(1, levels.Length) + 1);
        plot.ShowLegend(Edge.Bottom);
        return plot.GetImageBytes(Width, Height, ImageFormat.Png);
    }

    private static void AddMoves(Plot plot, double[] levels, IEnumerable<double> values, string label, PlotColor color)
    {
        var line = plot.Add.Scatter(levels, values.ToArray());
        line.LegendText = label;
        line.Color = color;
        line.MarkerSize = 3;
        line.LineWidth = 1.5f;
    }

    private static ScottPlot.Plottables.Scatter AddShare(Plot plot, double[] levels, IEnumerable<double> shares, string label, PlotColor color)
    {
        var line = plot.Add.Scatter(levels, shares.Select(share => share * 100).ToArray());
        line.Axes.YAxis = plot.Axes.Right;
        line.LegendText = label;
        line.Color = color;
        line.MarkerSize = 3;
        line.LineWidth = 1;
        return line;
    }

    /// <summary>The median of each level's window of <see cref="MedianWindow"/> levels around it (unknown values left out).</summary>
    private static double[] RunningMedian(double[] values)
    {
        var medians = new double[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var window = values.Skip(Math.Max(0, i - MedianWindow / 2)).Take(MedianWindow).Where(v => !double.IsNaN(v)).OrderBy(v => v).ToArray();
            medians[i] = window.Length == 0 ? double.NaN : window[window.Length / 2];
        }
        return medians;
    }

    // Two labels at the start of the pack would cover each other: one goes above the plot, one below.
    private static void Mark(Plot plot, int level, string label, PlotColor color, bool top)
    {
        if (level < 0)
        {
            return;
        }
        var line = plot.Add.VerticalLine(level);
        line.Text = $"{label} at {level}";
        line.LegendText = $"{label} (level {level})";
        line.Color = color;
        line.LineWidth = 2;
        line.LinePattern = LinePattern.Dashed;
        line.LabelOppositeAxis = top;
    }
}
