/*
 * Runs geometric checks over each stage in GeneratedStages.All. The tests measure blocks through a
 * few shared helpers: HalfExtents and Radius reduce a block to a rectangle or a circle, Distance
 * and Horizontal give spacing on the floor, and Overlap adds height. The reach test goes further:
 * FloodFromStart marks on a grid where the hole's centre can travel, and Reachable looks for a
 * marked cell near a target. The tests change no shared state, so they can run in any order.
 */
using Sinkhole.LevelGenerator;
using Sinkhole.StageFormat;
using Sinkhole.Player;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Tools;

/// <summary>
/// Properties every stage must have to be fair and to behave on the floor, checked on the texts as written
/// with plain geometry of their own: footprints are circles, or rectangles for boxes on the axes.
/// </summary>
public class StageLayoutTests
{
    /// <summary>
    /// Slack for rounding, in stage units: blocks that merely touch, or miss a bound by less than
    /// this, still pass.
    /// </summary>
    private const double Eps = 0.0005;

    [Fact]
    public void Blocks_LieInThePlayingArea_WithSizesThatFitTheHole()
    {
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            foreach (ParsedBlock b in s.Blocks)
            {
                (double hx, double hz) = HalfExtents(b);
                Assert.True(b.X - hx >= -0.85 - Eps && b.X + hx <= 0.85 + Eps, $"{s.Name}: {b} leaves the area across");
                Assert.True(b.Z - hz >= -0.45 - Eps && b.Z + hz <= 1.6 + Eps, $"{s.Name}: {b} leaves the area in depth");
                foreach (double c in new[] { b.Sx, b.Sy, b.Sz })
                    Assert.InRange(c, 0.08, 0.3);
                // The widest box the size range allows, 0.3 by 0.3, has a diagonal of 0.424, so it
                // passes at any heading.
                Assert.True(2 * Radius(b) <= 0.43, $"{s.Name}: {b} is too wide for the hole");
                if (b.Shape is 'S' or 'P')
                    Assert.True(b.Sx == b.Sy && b.Sy == b.Sz, $"{s.Name}: {b} is not evenly scaled");
                if (b.Shape == 'C')
                    Assert.Equal(b.Sx, b.Sz);
            }
        }
    }

    [Fact]
    public void Blocks_StandOnTheFloorOrOnAnotherBlock()
    {
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            // At least one block must rest directly on the floor; the loop below then checks what
            // carries the others.
            Assert.Contains(s.Blocks, b => Math.Abs(b.Y - b.Sy / 2) < Eps);
            foreach (ParsedBlock b in s.Blocks)
            {
                double bottom = b.Y - b.Sy / 2;
                Assert.True(bottom >= -Eps, $"{s.Name}: {b} is below the floor");
                if (bottom < Eps)
                    continue;
                // A supporter must start lower than this block and reach to within 0.005 of its
                // underside, with their bounding circles crossing. For an underside at 0.2, a top
                // at 0.196 holds it and one at 0.194 does not. A top above 0.2 also counts.
                bool held = s.Blocks.Any(o => o != b
                    && o.Y + o.Sy / 2 >= bottom - 0.005 && o.Y - o.Sy / 2 < bottom - Eps
                    && Horizontal(o, b) < Radius(o) + Radius(b));
                Assert.True(held, $"{s.Name}: {b} floats");
            }
        }
    }

    [Fact]
    public void NoTarget_OverlapsAnotherBlock()
    {
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            var blocks = s.Blocks.ToList();
            for (int i = 0; i < blocks.Count; i++)
            {
                // Only pairs with at least one target matter: two forbidden blocks may overlap
                // here, as the inner loop still compares each target with blocks of both kinds.
                if (blocks[i].Forbidden)
                    continue;
                for (int j = 0; j < blocks.Count; j++)
                {
                    // Comparing by index rather than by value means two identical blocks in one
                    // place are reported as an overlap.
                    if (i != j && Overlap(blocks[i], blocks[j]))
                        Assert.Fail($"{s.Name}: target {blocks[i]} overlaps {blocks[j]}");
                }
            }
        }
    }

    [Fact]
    public void ForbiddenBlocks_KeepTheirDistanceFromEveryTarget_WithRoomForTheHole_AndForAToppledTower()
    {
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            foreach (ParsedBlock f in s.Forbidden)
            {
                foreach (ParsedBlock t in s.Targets)
                {
                    double d = Horizontal(f, t);
                    Assert.True(d >= 0.5 - Eps, $"{s.Name}: forbidden {f} is {d:0.###} from target {t}");
                    // Measured from the floor, so a target on a stack counts the height of what
                    // lies under it. A top at 0.4 and a forbidden radius of 0.1 need 0.5 between
                    // centres.
                    double top = t.Y + t.Sy / 2;
                    Assert.True(d >= top + Radius(f) - Eps, $"{s.Name}: target {t} standing {top:0.###} high would fall on {f}, {d:0.###} away");
                    // The hole circles a little under a target; its field must still miss the forbidden block.
                    Assert.True(d >= FieldClearance(f) + 0.06 - Eps, $"{s.Name}: no room for the hole under {t} beside {f}");
                }
            }
        }
    }

    [Fact]
    public void ForbiddenBlocks_NeitherRollNorTipOver()
    {
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            foreach (ParsedBlock f in s.Forbidden)
            {
                Assert.True(f.Shape is 'B' or 'C', $"{s.Name}: forbidden {f} could roll away");
                double top = f.Y + f.Sy / 2;
                // Uses the height of the top above the floor, not the block's own height, so
                // raising a block on another counts against it. A width of 0.2 allows a top up to
                // 0.41.
                Assert.True(top <= 2.05 * Math.Min(f.Sx, f.Sz), $"{s.Name}: forbidden {f} stands {top:0.###} high, too tall for its width");
            }
        }
    }

    [Fact]
    public void EveryTarget_CanBeReachedByTheHole_WithoutItsFieldTouchingAForbiddenBlock()
    {
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            // One flood serves all targets of the stage, since only forbidden blocks obstruct the
            // hole.
            bool[,] reached = FloodFromStart(s.Forbidden.ToList());
            foreach (ParsedBlock t in s.Targets)
                Assert.True(Reachable(reached, t), $"{s.Name}: the hole cannot get to {t}");
        }
    }

    [Fact]
    public void HoleStart_IsClear()
    {
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            // Keeps blocks of both kinds beyond the near edge of the playing area, while the hole
            // starts further back.
            Assert.DoesNotContain(s.Blocks, b => b.Z - HalfExtents(b).Hz < -0.45 - Eps);
            foreach (ParsedBlock f in s.Forbidden)
                Assert.True(Distance(f.X, f.Z, 0, HoleStartZ) >= HoleRig.FieldRadius + Radius(f), $"{s.Name}: {f} is in the field at the hole's start");
        }
    }

    // Where the hole rests at a stage's start: 0.8414438 back along z from the stage's origin.
    private const double HoleStartZ = -0.8414438;

    // Hole centres on a grid within the hole's limits, free where the suction field, with the margin at which the
    // built-in player backs off, stays off every forbidden block (half its larger scale across, as the player measures).
    private const double FieldMargin = 0.06;
    private const double Step = 0.02;
    /// <summary>
    /// The centre stays one hole radius inside the platform's edge. The range is symmetric about x
    /// = 0, which Nx and the flood's start column rely on.
    /// </summary>
    private static readonly double MinX = -(PlatformLayout.HalfWidth - HoleRig.Radius);
    /// <summary>
    /// Mirroring FarZ about CenterZ gives the near edge: a centre of 1 and a far edge of 3 put it
    /// at -1. The hole's radius is then added.
    /// </summary>
    private static readonly double MinZ = 2 * PlatformLayout.CenterZ - PlatformLayout.FarZ + HoleRig.Radius;
    /// <summary>
    /// Counts grid points with both ends included: a range of 1.0 makes 50 steps and 51 points.
    /// Rounding absorbs a quotient such as 49.9999. Static fields initialise in textual order, so
    /// MinX and MinZ must stay above the two counts.
    /// </summary>
    private static readonly int Nx = (int)Math.Round(-2 * MinX / Step) + 1;
    private static readonly int Nz = (int)Math.Round((PlatformLayout.FarZ - HoleRig.Radius - MinZ) / Step) + 1;

    /// <summary>
    /// Takes half the larger side even for a box, where Radius takes half the diagonal: 0.15
    /// against 0.18 for 0.3 by 0.2.
    /// </summary>
    private static double FieldClearance(ParsedBlock f) => HoleRig.FieldRadius + FieldMargin + Math.Max(f.Sx, f.Sz) / 2;

    /// <summary>
    /// Breadth-first search over free cells from the hole's start; the result is true where the
    /// centre can get without leaving the grid or entering a forbidden block's clearance.
    /// </summary>
    private static bool[,] FloodFromStart(List<ParsedBlock> forbidden)
    {
        // With no forbidden blocks TrueForAll holds for each cell, so the whole grid is free.
        var free = new bool[Nx, Nz];
        for (int i = 0; i < Nx; i++)
        {
            for (int k = 0; k < Nz; k++)
                free[i, k] = forbidden.TrueForAll(f => Distance(f.X, f.Z, MinX + i * Step, MinZ + k * Step) >= FieldClearance(f) - Eps);
        }
        var reached = new bool[Nx, Nz];
        var queue = new Queue<(int, int)>();
        (int si, int sk) = ((int)Math.Round(-MinX / Step), (int)Math.Round((HoleStartZ - MinZ) / Step));
        // A covered start would make the search meaningless, so the test stops here with its own
        // message. The start is rounded to the nearest cell, at most 0.01 off on each axis.
        Assert.True(free[si, sk], "the hole's start is covered");
        reached[si, sk] = true;
        queue.Enqueue((si, sk));
        while (queue.Count > 0)
        {
            (int i, int k) = queue.Dequeue();
            // Steps go along the axes only, so the path cannot slip diagonally between two blocked
            // cells.
            foreach ((int di, int dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int a = i + di;
                int c = k + dk;
                // The bounds come first because the array reads after them would throw outside the
                // grid.
                if (a >= 0 && c >= 0 && a < Nx && c < Nz && free[a, c] && !reached[a, c])
                {
                    // Marked when queued, not when taken out, so a cell enters the queue only
                    // once.
                    reached[a, c] = true;
                    queue.Enqueue((a, c));
                }
            }
        }
        return reached;
    }

    // The hole takes a target once its centre is well inside the opening.
    private static bool Reachable(bool[,] reached, ParsedBlock t)
    {
        // Limits the scan to a square of 0.2 around the target, clipped to the grid. With MinX at
        // -1 and a target at x = 0 that is about columns 40 to 60. If the square misses the grid
        // entirely, the loops do not run and the target is unreachable.
        int i0 = Math.Max(0, (int)Math.Floor((t.X - 0.2 - MinX) / Step));
        int i1 = Math.Min(Nx - 1, (int)Math.Ceiling((t.X + 0.2 - MinX) / Step));
        int k0 = Math.Max(0, (int)Math.Floor((t.Z - 0.2 - MinZ) / Step));
        int k1 = Math.Min(Nz - 1, (int)Math.Ceiling((t.Z + 0.2 - MinZ) / Step));
        for (int i = i0; i <= i1; i++)
        {
            for (int k = k0; k <= k1; k++)
            {
                // The square's corners lie further than 0.2 from the target, so the true distance
                // decides.
                if (reached[i, k] && Distance(t.X, t.Z, MinX + i * Step, MinZ + k * Step) <= 0.2)
                    return true;
            }
        }
        return false;
    }

    private static bool AxisBox(ParsedBlock b) => b.Shape == 'B' && Math.Abs(b.Heading % 90) < 1e-9;

    private static (double Hx, double Hz) HalfExtents(ParsedBlock b)
    {
        // A turned box is treated as its bounding circle, which is larger than its real footprint,
        // so the checks err on the strict side.
        if (!AxisBox(b))
            return (Radius(b), Radius(b));
        // At 90 or 270 degrees the sides swap axes: a box with Sx 0.3 and Sz 0.1 gives half
        // extents 0.05 across and 0.15 in depth.
        bool quarter = Math.Abs(b.Heading % 180) > 1e-9;
        return quarter ? (b.Sz / 2, b.Sx / 2) : (b.Sx / 2, b.Sz / 2);
    }

    // The circle that holds the footprint: a box's half diagonal, a capsule's diameter is half its scale.
    private static double Radius(ParsedBlock b) => b.Shape switch
    {
        'B' => Math.Sqrt(b.Sx * b.Sx + b.Sz * b.Sz) / 2,
        'P' => b.Sx / 4,
        _ => b.Sx / 2,
    };

    private static double Horizontal(ParsedBlock a, ParsedBlock b) => Distance(a.X, a.Z, b.X, b.Z);

    private static double Distance(double x0, double z0, double x1, double z1) => Math.Sqrt((x0 - x1) * (x0 - x1) + (z0 - z1) * (z0 - z1));

    private static bool Overlap(ParsedBlock a, ParsedBlock b)
    {
        // Height ranges that only meet, as in a stack, do not overlap whatever the footprints do.
        if (a.Y + a.Sy / 2 <= b.Y - b.Sy / 2 + Eps || b.Y + b.Sy / 2 <= a.Y - a.Sy / 2 + Eps)
            return false;
        // Spheres need the distance in space: their circles and height ranges can both cross while
        // the balls stay apart.
        if (a.Shape == 'S' && b.Shape == 'S')
        {
            double d = Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) + (a.Z - b.Z) * (a.Z - b.Z));
            return d < (a.Sx + b.Sx) / 2 - Eps;
        }
        if (AxisBox(a) && AxisBox(b))
        {
            (double ax, double az) = HalfExtents(a);
            (double bx, double bz) = HalfExtents(b);
            return Math.Abs(a.X - b.X) < ax + bx - Eps && Math.Abs(a.Z - b.Z) < az + bz - Eps;
        }
        if (!AxisBox(a) && !AxisBox(b))
            return Horizontal(a, b) < Radius(a) + Radius(b) - Eps;
        ParsedBlock box = AxisBox(a) ? a : b;
        ParsedBlock round = AxisBox(a) ? b : a;
        (double hx, double hz) = HalfExtents(box);
        // How far the circle's centre lies outside the box on each axis, zero when within it. For
        // a half width of 0.1 and a centre 0.25 away at equal z, the gap is 0.15, so a radius of
        // 0.1 stays clear.
        double dx = Math.Max(Math.Abs(round.X - box.X) - hx, 0);
        double dz = Math.Max(Math.Abs(round.Z - box.Z) - hz, 0);
        return Math.Sqrt(dx * dx + dz * dz) < Radius(round) - Eps;
    }
}
