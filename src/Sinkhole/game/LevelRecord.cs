using System.Globalization;

namespace Sinkhole.Game;

/// <summary>
/// What the game keeps of one won level: the stages of its run and the theme it was played in (enough to build the
/// run again), and the player's best clear and most stars on it. Kept as one text, "STAGES;THEME;BEST;STARS"
/// (stages separated by ','; an unknown theme, a missing best and no stars are empty), so a level's record is
/// written in one go.
/// </summary>
public readonly record struct LevelRecord(string Stages, string Theme, double? Best, int Stars)
{
    public string[] StageNames => Stages.Split(',');

    public string Format() => string.Join(';', Stages, Theme,
        Best is double b ? b.ToString("0.###", CultureInfo.InvariantCulture) : "",
        Stars > 0 ? Stars.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>A stored record, or null when it does not read (a record damaged outside the game).</summary>
    public static LevelRecord? Parse(string text)
    {
        string[] f = text.Split(';');
        if (f.Length != 4 || f[0].Length == 0 || f[0].Split(',').Any(s => s.Length == 0))
            return null;
        double? best = null;
        if (f[2].Length > 0)
        {
            if (!double.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double b) || !double.IsFinite(b) || b <= 0)
                return null;
            best = b;
        }
        int stars = 0;
        if (f[3].Length > 0 && (!int.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out stars) || stars > 3))
            return null;
        return new LevelRecord(f[0], f[1], best, stars);
    }
}
