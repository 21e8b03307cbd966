using Game.LevelTools;
using ScottPlot;
using PlotColor = ScottPlot.Color;

namespace Ringlet.Tools;

/// <summary>
/// Draws a <see cref="LevelCurve"/>: the fewest moves and the budget on the left axis, the novices' win rates and
/// the share of dead states on the right one (in percent), against the level number, with a line where ice and
/// where closed fingers first appear.
/// </summary>
public static class LevelCurveChart
{
    public const int Width = 1600;
    public const int Height = 800;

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
        AddShare(plot, levels, curve.Rows.Select(row => row.GreedyWinRate), "greedy novice wins", Colors.OrangeRed);
        AddShare(plot, levels, curve.Rows.Select(row => row.UniformWinRate), "uniform novice wins", Colors.Orange);
        AddShare(plot, levels, curve.Rows.Select(row => row.DeadShare), "dead states", Colors.SteelBlue);
        Mark(plot, curve.FirstIceLevel, "ice begins", Colors.DeepSkyBlue);
        Mark(plot, curve.FirstClosedLevel, "closed fingers begin", Colors.MediumPurple);

        plot.Axes.SetLimitsY(0, 100, plot.Axes.Right);
        plot.Axes.SetLimitsX(0, Math.Max(1, levels.Length) + 1);
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperLeft;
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

    private static void AddShare(Plot plot, double[] levels, IEnumerable<double> shares, string label, PlotColor color)
    {
        var line = plot.Add.Scatter(levels, shares.Select(share => share * 100).ToArray());
        line.Axes.YAxis = plot.Axes.Right;
        line.LegendText = label;
        line.Color = color;
        line.MarkerSize = 3;
        line.LineWidth = 1;
    }

    private static void Mark(Plot plot, int level, string label, PlotColor color)
    {
        if (level < 0)
            return;
        var line = plot.Add.VerticalLine(level);
        line.Text = $"{label} ({level})";
        line.Color = color;
        line.LineWidth = 2;
        line.LinePattern = LinePattern.Dashed;
        line.LabelOppositeAxis = true;
    }
}
