/*
 * Turns a list of curve points into one chart, two scatter lines over two fixed horizontal budget
 * lines, and writes it as an image file.
 */
using ScottPlot;

namespace Pinfall.Bench;

/// <summary>Draws frame time against live balls (median and p99) as a PNG, with the frame budgets marked.</summary>
internal static class CurvePlot
{
    public static void Save(string path, IReadOnlyList<CurvePoint> points, string title)
    {
        var plot = new Plot();
        var balls = points.Select(p => p.Balls).ToArray();
        var median = plot.Add.Scatter(balls, points.Select(p => p.MedianMs).ToArray());
        median.LegendText = "median";
        var p99 = plot.Add.Scatter(balls, points.Select(p => p.P99Ms).ToArray());
        p99.LegendText = "p99";
        var budget = plot.Add.HorizontalLine(16);
        budget.LegendText = "16 ms";
        budget.LinePattern = LinePattern.Dashed;
        var goal = plot.Add.HorizontalLine(6);
        goal.LegendText = "6 ms";
        goal.LinePattern = LinePattern.Dotted;
        plot.Title(title);
        plot.XLabel("live balls");
        plot.YLabel("frame ms");
        // The axis reaches at least 20 ms, so both budget lines stay in view: a worst p99 of 10
        // gives 11 and the top stays 20, while 30 gives 33. The count test is needed because Max
        // throws on an empty list.
        plot.Axes.SetLimitsY(0, Math.Max(20, points.Count == 0 ? 0 : points.Max(p => p.P99Ms) * 1.1));
        plot.ShowLegend(Alignment.UpperLeft);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        plot.SavePng(path, 800, 450);
    }
}
