using System.Globalization;
using System.Text;

namespace Sinkhole.Service.Telemetry;

/// <summary>
/// Each report as CSV (<c>/console/reports/NAME.csv?game=PKG</c>): the names and columns here are the ones the
/// README lists. Levels are as the player sees them (the first is 1, as on the win card).
/// </summary>
public static class ReportCsv
{
    public static readonly IReadOnlyDictionary<string, string> Headers = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["levels"] = "level,players,started,won,lost",
        ["days"] = "day,players,sessions,minutes",
        ["stages"] = "stage,losses",
        ["adverts"] = "network,kind,shown,closed,rewarded",
        ["rate"] = "answer,count",
        ["houseads"] = "video,shown,played",
        ["variants"] = "variant,players,started,won,return1,return7",
    };

    public static string Write(string name, StatsReport report)
    {
        var csv = new StringBuilder(Headers[name]).Append('\n');
        void Row(params object[] cells) => csv.AppendJoin(',', cells.Select(Cell)).Append('\n');
        switch (name)
        {
            case "levels":
                foreach (StatsReport.LevelRow r in report.Levels())
                    Row(r.Level, r.Players, r.Started, r.Won, r.Lost);
                break;
            case "days":
                foreach (StatsReport.DayRow r in report.PerDay())
                    Row(ReportRange.Text(r.Day), r.Players, r.Sessions, Math.Round(r.Minutes, 1));
                break;
            case "stages":
                foreach ((string stage, long losses) in report.LossesByStage())
                    Row(stage, losses);
                break;
            case "adverts":
                foreach (StatsReport.AdRow r in report.Adverts())
                    Row(r.Network, r.AdKind, r.Shown, r.Closed, r.Rewarded);
                break;
            case "rate":
                Row("shown", report.RatePrompts);
                foreach ((string answer, long count) in report.RateAnswers())
                    Row(answer, count);
                break;
            case "houseads":
                foreach (StatsReport.VideoRow r in report.HouseAdverts())
                    Row(r.Video, r.Shown, r.Played);
                break;
            case "variants":
                foreach (StatsReport.VariantRow r in report.ByVariant())
                    Row(r.Variant, r.Players, r.Started, r.Won, r.Return1, r.Return7);
                break;
        }
        return csv.ToString();
    }

    // Quoted when it holds a separator or a quote; a leading formula character is set off so a spreadsheet shows it as text.
    private static string Cell(object value)
    {
        string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@' && value is string)
            text = "'" + text;
        return text.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;
    }
}
