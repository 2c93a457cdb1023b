using ScottPlot;

namespace TramTangle.Cli;

/// <summary>The image of `levels rate --plot`: each level's rating over its level number, with a running mean.</summary>
public static class RatingPlot
{
    public const int Width = 1600, Height = 600;

    /// <summary>Levels averaged in the running mean (centred on each level).</summary>
    public const int MeanWindow = 9;

    private static readonly string[] Names = ["easy", "medium", "hard", "very hard", "impossible"];

    /// <summary>Writes the PNG; ratings[i] is the rating of the level played at number i + 1 (for a
    /// level the solver did not solve, its file's tag, drawn as a cross).</summary>
    public static void Write(string path, IReadOnlyList<int> ratings, IReadOnlySet<int>? unsolvedNumbers = null)
    {
        var numbers = Enumerable.Range(1, ratings.Count).Select(n => (double)n).ToArray();
        var values = ratings.Select(r => (double)r).ToArray();

        var plot = new Plot();
        var line = plot.Add.Scatter(numbers, values);
        line.LineWidth = 1;
        line.MarkerSize = 6;
        line.LegendText = "rating";
        var mean = plot.Add.Scatter(numbers, RunningMean(values, MeanWindow));
        mean.LineWidth = 3;
        mean.MarkerSize = 0;
        mean.LegendText = $"mean of {MeanWindow} levels";
        if (unsolvedNumbers is { Count: > 0 })
        {
            var crosses = plot.Add.ScatterPoints(
                unsolvedNumbers.Order().Select(n => (double)n).ToArray(),
                unsolvedNumbers.Order().Select(n => values[n - 1]).ToArray());
            crosses.MarkerShape = MarkerShape.Eks;
            crosses.MarkerSize = 14;
            crosses.Color = Colors.Red;
            crosses.LegendText = "not solved (the file's tag)";
        }
        plot.ShowLegend(Alignment.UpperLeft);

        plot.Title("Difficulty over level number (built-in order)");
        plot.XLabel("level number");
        plot.YLabel("rating (LvDif)");
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            Enumerable.Range(0, Names.Length).Select(i => (double)i).ToArray(),
            Names.Select((n, i) => $"{i} {n}").ToArray());
        plot.Axes.SetLimits(0, Math.Max(2, ratings.Count + 1), -0.3, Names.Length - 0.7);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>The mean of the values within half a window either side of each one (fewer at the ends).</summary>
    public static double[] RunningMean(IReadOnlyList<double> values, int window)
    {
        var half = window / 2;
        var result = new double[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            var from = Math.Max(0, i - half);
            var to = Math.Min(values.Count - 1, i + half);
            var sum = 0.0;
            for (var k = from; k <= to; k++) sum += values[k];
            result[i] = sum / (to - from + 1);
        }
        return result;
    }
}
