using System.Globalization;
using ScottPlot;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// The Reports page's charts, drawn on the server as SVG by ScottPlot (no script in the page). Every chart has its
/// numbers in a table below it as well, for screen readers and for copying.
/// </summary>
public static class ReportCharts
{
    public const int Width = 640;
    public const int Height = 260;

    private static readonly Color[] VariantColours = [Color.FromHex("#2563eb"), Color.FromHex("#f97316")];

    /// <summary>Bars for each label, one series per variant side by side.</summary>
    public static string Bars(string title, IReadOnlyList<string> labels, IReadOnlyList<(string Name, double[] Values)> series, string? yLabel = null)
    {
        var plot = new Plot();
        plot.Title(title, size: 14);
        double width = 0.8 / Math.Max(1, series.Count);
        for (int s = 0; s < series.Count; s++)
        {
            var bars = new List<Bar>();
            for (int i = 0; i < labels.Count; i++)
            {
                bars.Add(new Bar
                {
                    Position = i + (s - (series.Count - 1) / 2.0) * width,
                    Value = series[s].Values[i],
                    Size = width * 0.9,
                    FillColor = VariantColours[s % VariantColours.Length],
                    LineWidth = 0,
                });
            }
            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = series.Count > 1 ? "variant " + series[s].Name : "";
        }
        Tick[] ticks = [.. labels.Select((label, i) => new Tick(i, label)).Where((_, i) => labels.Count <= 16 || i % (labels.Count / 12 + 1) == 0)];
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Margins(bottom: 0);
        if (yLabel is not null)
            plot.YLabel(yLabel, size: 12);
        if (series.Count > 1)
            plot.ShowLegend(Alignment.UpperRight);
        return plot.GetSvgXml(Width, Height);
    }

    /// <summary>A label from what a client sent (a video name), kept to plain characters before it goes into the drawing.</summary>
    public static string Label(string text) =>
        new([.. text.Take(24).Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or ' ' ? c : '?')]);

    public static string DayLabel(DateOnly day) => day.ToString("MM-dd", CultureInfo.InvariantCulture);
}
