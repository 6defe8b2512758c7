using System.Numerics;
using System.Text;
using Sinkhole.StageFormat;

namespace Sinkhole.LevelGenerator;

/// <summary>Writes placed blocks (in thousandths) as a stage text, through the stage format's writer.</summary>
public static class StageText
{
    public static string Write(IEnumerable<PlacedBlock> blocks)
    {
        var sb = new StringBuilder();
        foreach (PlacedBlock b in blocks)
            StageTextWriter.Append(sb, b.Shape, Units(b.Sx, b.Sy, b.Sz), Units(b.X, b.Y, b.Z), b.Heading, !b.Forbidden);
        return sb.ToString();
    }

    /// <summary>Thousandths as a decimal: 45 becomes "0.045", -400 "-0.4", 0 "0".</summary>
    public static string Number(int thousandths) => StageTextWriter.Number(thousandths / 1000f);

    private static Vector3 Units(int x, int y, int z) => new Vector3(x, y, z) / 1000f;
}
