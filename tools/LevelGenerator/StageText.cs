using System.Globalization;
using System.Text;

namespace Sinkhole.LevelGenerator;

/// <summary>
/// Writes blocks as a stage text: "Shape,sx@sy@sz,px@py@pz,heading,role;" per block, role "0" for a target and
/// "1" for a forbidden block, '.' decimals, no spaces and no line break.
/// </summary>
public static class StageText
{
    public static string Write(IEnumerable<PlacedBlock> blocks)
    {
        var sb = new StringBuilder();
        foreach (PlacedBlock b in blocks)
        {
            sb.Append(b.Shape).Append(',');
            Vector(sb, b.Sx, b.Sy, b.Sz).Append(',');
            Vector(sb, b.X, b.Y, b.Z).Append(',');
            sb.Append(b.Heading.ToString(CultureInfo.InvariantCulture)).Append(',');
            sb.Append(b.Forbidden ? '1' : '0').Append(';');
        }
        return sb.ToString();
    }

    /// <summary>Thousandths as a decimal: 45 becomes "0.045", -400 "-0.4", 0 "0".</summary>
    public static string Number(int thousandths) => (thousandths / 1000m).ToString("0.###", CultureInfo.InvariantCulture);

    private static StringBuilder Vector(StringBuilder sb, int x, int y, int z) =>
        sb.Append(Number(x)).Append('@').Append(Number(y)).Append('@').Append(Number(z));
}
