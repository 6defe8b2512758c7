using System.Globalization;
using System.Numerics;
using System.Text;

namespace Sinkhole.StageFormat;

/// <summary>
/// Writes stage records as every reader here takes them and the strict reader passes them: shape letter, scale and
/// position as x@y@z, heading, role "0" for a target or "1" for a forbidden block, ended by ';'; numbers are plain
/// decimals with '.' (no exponent, no sign on zero), no spaces and no line breaks.
/// </summary>
public static class StageTextWriter
{
    /// <summary>Appends one record to <paramref name="text"/>; numbers rounded to four places.</summary>
    public static StringBuilder Append(StringBuilder text, char shape, Vector3 scale, Vector3 position, float heading, bool target)
    {
        text.Append(shape).Append(',');
        Vector(text, scale).Append(',');
        Vector(text, position).Append(',');
        return text.Append(Number(heading)).Append(',').Append(target ? '0' : '1').Append(';');
    }

    /// <summary>A plain decimal of at most four places: no exponent, no "-0".</summary>
    public static string Number(float value)
    {
        double rounded = Math.Round(value, 4);
        if (rounded == 0)
            return "0";
        return rounded.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private static StringBuilder Vector(StringBuilder text, Vector3 v) =>
        text.Append(Number(v.X)).Append('@').Append(Number(v.Y)).Append('@').Append(Number(v.Z));
}
