using System.Globalization;
using System.Text;
using Sinkhole.StageFormat;

namespace Sinkhole.Service.Stages;

/// <summary>
/// A shared stage seen from above, drawn from its records as SVG: the platform's playing area (x from -1 to 1, z from
/// -1.4 to 2, far side up), each block as its footprint turned by its heading, targets white, forbidden blocks dark
/// and hatched, higher blocks drawn later. Blocks off the platform show where they stand, outside its outline.
/// </summary>
public static class StagePicture
{
    private const double HalfWidth = 1.0, NearZ = -1.4, FarZ = 2.0, Margin = 0.35;
    private const double Scale = 60; // pixels per unit

    public static string Svg(string stageText, string label)
    {
        StageParseResult parsed = StrictStageParser.Parse(stageText);
        double minX = -HalfWidth - Margin, maxX = HalfWidth + Margin, minZ = NearZ - Margin, maxZ = FarZ + Margin;
        foreach (ParsedBlock b in parsed.Blocks)
        {
            minX = Math.Min(minX, b.X - 0.3);
            maxX = Math.Max(maxX, b.X + 0.3);
            minZ = Math.Min(minZ, b.Z - 0.3);
            maxZ = Math.Max(maxZ, b.Z + 0.3);
        }
        // A hostile file's far-off block must not make the picture huge: clamp the frame.
        minX = Math.Max(minX, -6); maxX = Math.Min(maxX, 6); minZ = Math.Max(minZ, -6); maxZ = Math.Min(maxZ, 8);
        double width = (maxX - minX) * Scale, height = (maxZ - minZ) * Scale;
        var svg = new StringBuilder();
        svg.Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" role=\"img\" viewBox=\"0 0 {width:0} {height:0}\" width=\"{width / 2:0}\" height=\"{height / 2:0}\">"));
        svg.Append("<title>").Append(System.Net.WebUtility.HtmlEncode(label)).Append("</title>");
        svg.Append("<defs><pattern id=\"hatch\" width=\"6\" height=\"6\" patternUnits=\"userSpaceOnUse\" patternTransform=\"rotate(45)\">")
            .Append("<rect width=\"6\" height=\"6\" fill=\"#3b4658\"/><rect width=\"2.5\" height=\"6\" fill=\"#e8863a\"/></pattern></defs>");
        svg.Append(Invariant($"<rect x=\"0\" y=\"0\" width=\"{width:0}\" height=\"{height:0}\" fill=\"#7ac5fb\"/>"));
        (double px, double py) = Point(-HalfWidth, FarZ, minX, maxZ);
        svg.Append(Invariant($"<rect x=\"{px:0.#}\" y=\"{py:0.#}\" width=\"{2 * HalfWidth * Scale:0.#}\" height=\"{(FarZ - NearZ) * Scale:0.#}\" rx=\"6\" fill=\"#d9dee8\" stroke=\"#5b6679\" stroke-width=\"4\"/>"));
        // The hole where a stage starts it: the middle of the near half.
        (double hx, double hy) = Point(0, NearZ + 0.6, minX, maxZ);
        svg.Append(Invariant($"<circle cx=\"{hx:0.#}\" cy=\"{hy:0.#}\" r=\"{0.22 * Scale:0.#}\" fill=\"#1d2330\" opacity=\"0.35\"/>"));
        foreach (ParsedBlock b in parsed.Blocks.OrderBy(b => b.Y))
        {
            (double cx, double cy) = Point(b.X, b.Z, minX, maxZ);
            double w = Math.Clamp(b.Sx, 0.01, 2) * Scale, d = Math.Clamp(b.Sz, 0.01, 2) * Scale;
            string fill = b.Forbidden ? "url(#hatch)" : "#ffffff";
            string rotate = Invariant($"rotate({-b.Heading:0.#} {cx:0.#} {cy:0.#})");
            if (b.Shape is 'S' or 'C')
                svg.Append(Invariant($"<ellipse cx=\"{cx:0.#}\" cy=\"{cy:0.#}\" rx=\"{w / 2:0.#}\" ry=\"{d / 2:0.#}\" transform=\"{rotate}\" fill=\"{fill}\" stroke=\"#2a3140\" stroke-width=\"1.5\"/>"));
            else
                svg.Append(Invariant($"<rect x=\"{cx - w / 2:0.#}\" y=\"{cy - d / 2:0.#}\" width=\"{w:0.#}\" height=\"{d:0.#}\" transform=\"{rotate}\" fill=\"{fill}\" stroke=\"#2a3140\" stroke-width=\"1.5\"/>"));
        }
        svg.Append("</svg>");
        return svg.ToString();
    }

    private static (double X, double Y) Point(double x, double z, double minX, double maxZ) => ((x - minX) * Scale, (maxZ - z) * Scale);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
