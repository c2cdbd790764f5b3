using ScottPlot;

namespace Bench;

/// <summary>Three stacked charts over game minutes, one line per seed: level, gold, energy.</summary>
public static class BalancePlot
{
    static readonly (string key, string title)[] Panels =
    {
        ("level", "Player level"),
        ("gold", "Gold"),
        ("energy", "Energy"),
    };

    /// <summary>The cap from the shipped constants table (60 when it cannot be read).</summary>
    static int EnergyCap
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Resources", "Json", "cf_const.json");
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
                return doc.RootElement.GetProperty("energeMaxTimeRecover").GetInt32();
            }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return 60;
            }
        }
    }

    public static void Draw(List<(int seed, List<Dictionary<string, int>> lines)> games, string png)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(Panels.Length);
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < Panels.Length; i++)
        {
            Plot plot = multiplot.GetPlot(i);
            var (key, title) = Panels[i];
            for (int g = 0; g < games.Count; g++)
            {
                var (seed, lines) = games[g];
                double[] xs = lines.Select(l => (double)l["minute"]).ToArray();
                double[] ys = lines.Select(l => (double)l[key]).ToArray();
                var line = plot.Add.ScatterLine(xs, ys, palette.GetColor(g));
                line.LineWidth = 1.5f;
                if (i == 0) line.LegendText = "seed " + seed;
            }
            if (key == "level")
            {
                // The goals: level 5 by minute 30, level 10 by minute 180.
                mark(plot.Add.VerticalLine(30));
                mark(plot.Add.HorizontalLine(5));
                mark(plot.Add.HorizontalLine(10));
            }
            // The regeneration cap and the low mark the games should dip under once an hour.
            if (key == "energy")
            {
                mark(plot.Add.HorizontalLine(EnergyCap));
                mark(plot.Add.HorizontalLine(20));
            }
            plot.Title(title);
            plot.YLabel(title.ToLowerInvariant());
            plot.XLabel(i == Panels.Length - 1 ? "game minutes" : "");
            plot.Axes.Margins(0.01, 0.05);
            if (i == 0) plot.ShowLegend(Alignment.LowerRight);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(png))!);
        multiplot.SavePng(png, 1200, 1500);
    }

    /// <summary>A thin dashed grey guide, unlabelled: a label box would hide the axis numbers.</summary>
    static void mark(ScottPlot.Plottables.AxisLine line)
    {
        line.Color = Colors.Gray;
        line.LinePattern = LinePattern.Dashed;
        line.LineWidth = 1;
    }
}
