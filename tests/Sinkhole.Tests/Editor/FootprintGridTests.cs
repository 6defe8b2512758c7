using System.Numerics;
using CsCheck;
using Sinkhole.Editor;
using Sinkhole.Tests.Fuzz;

namespace Sinkhole.Tests.Editor;

/// <summary>
/// The editor's cell index of footprints answers the support under a point exactly as a look at every block does:
/// shapes of every kind, turned, tiny to huge, on and off the platform; points near their edges and off the grid.
/// </summary>
public sealed class FootprintGridTests
{
    private static readonly Gen<float> Side = Gen.Frequency((6, Gen.Float[0.01f, 0.4f]), (1, Gen.Float[0.4f, 10f]));

    private static readonly Gen<EditorBlock> Block = Gen.Select(
        Gen.OneOf('B', 'S', 'C', 'P'), Gen.Bool, Gen.Select(Side, Side, Side), Gen.Select(Gen.Float[-1.6f, 1.6f], Gen.Float[0f, 2f], Gen.Float[-2f, 2.6f]),
        Gen.OneOf(Gen.Const(0f), Gen.Float[0f, 360f]),
        (shape, target, s, p, heading) => new EditorBlock(shape, target, new Vector3(s.Item1, s.Item2, s.Item3), new Vector3(p.Item1, p.Item2, p.Item3), heading));

    [Fact]
    public void The_support_under_any_point_is_the_highest_covering_top_of_all_blocks()
    {
        Gen<(EditorBlock[], (float, float, float)[])> cases = Gen.Select(Block.Array[0, 60], Gen.Select(Gen.Float[0f, 1f], Gen.Float[-1.2f, 1.2f], Gen.Float[-1.2f, 1.2f]).Array[1, 40]);
        FuzzBudget.Run("editor footprint grid against every block", cases, c =>
        {
            (EditorBlock[] blocks, (float Pick, float U, float V)[] probes) = c;
            var grid = new FootprintGrid(blocks.Length);
            var added = new List<EditorBlock>();
            foreach (EditorBlock b in blocks)
            {
                grid.Add(b);
                added.Add(b);
                foreach ((float pick, float u, float v) in probes)
                {
                    // Near a block's footprint edge (u and v of about 1 reach its circle), or anywhere on and off the platform.
                    Vector2 at = added.Count > 0 && pick < 0.7f
                        ? PointNear(added[(int)(pick / 0.7f * (added.Count - 1))], u, v)
                        : new Vector2(u * 2.5f, 0.3f + v * 3f);
                    Assert.Equal(EditorStage.SupportAt(at.X, at.Y, added), grid.SupportAt(at.X, at.Y));
                }
            }
        }, shortCases: 200);
    }

    [Fact]
    public void A_point_off_the_grid_or_not_a_number_still_finds_a_huge_block()
    {
        var huge = new EditorBlock('B', true, new Vector3(10f, 1f, 10f), new Vector3(0f, 0.5f, 0.3f), 0f);
        var grid = new FootprintGrid(1);
        grid.Add(huge);
        Assert.Equal(1f, grid.SupportAt(4.5f, 0.3f));
        Assert.Equal(1f, grid.SupportAt(0f, -4.5f));
        Assert.Equal(0f, grid.SupportAt(5.5f, 0.3f));
        Assert.Equal(0f, grid.SupportAt(float.NaN, 0.3f));
        Assert.Equal(0f, new FootprintGrid(0).SupportAt(0f, 0f));
    }

    private static Vector2 PointNear(EditorBlock b, float u, float v)
    {
        float reach = MathF.Sqrt(b.Scale.X * b.Scale.X + b.Scale.Z * b.Scale.Z) / 2f;
        return new Vector2(b.Position.X + u * reach, b.Position.Z + v * reach);
    }
}
