namespace Sinkhole.LevelGenerator;

/// <summary>
/// Where the hole can go without its suction field catching a forbidden block: a grid of hole centres within
/// the hole's limits, each far enough from every forbidden block, flooded from the hole's starting point.
/// Near a forbidden block the hole also needs room to back away from it: a spot where a limit is right behind
/// it is a corner that a nudged block can pin the hole in, so it counts as out of bounds.
/// </summary>
public sealed class HoleReach
{
    public const int Step = 20;

    /// <summary>Within the clearance plus this of a forbidden block, the hole must be able to back away from it...</summary>
    public const int NearGap = 60;

    /// <summary>...by this much without passing a limit.</summary>
    public const int BackAway = 80;

    private const int CellsX = (StageArea.HoleMaxX - StageArea.HoleMinX) / Step + 1;
    private const int CellsZ = (StageArea.HoleMaxZ - StageArea.HoleMinZ) / Step + 1;

    private readonly bool[] _reached = new bool[CellsX * CellsZ];

    private HoleReach(IReadOnlyList<PlacedBlock> forbidden)
    {
        var free = new bool[CellsX * CellsZ];
        for (int cz = 0; cz < CellsZ; cz++)
        {
            for (int cx = 0; cx < CellsX; cx++)
                free[cz * CellsX + cx] = IsClear(forbidden, XOf(cx), ZOf(cz));
        }
        int start = Cell(StageArea.HoleStartX, StageArea.HoleStartZ);
        StartIsClear = free[start];
        if (!StartIsClear)
            return;
        var queue = new Queue<int>();
        _reached[start] = true;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            int cx = c % CellsX;
            int cz = c / CellsX;
            Visit(cx - 1, cz);
            Visit(cx + 1, cz);
            Visit(cx, cz - 1);
            Visit(cx, cz + 1);
        }

        void Visit(int x, int z)
        {
            if (x < 0 || z < 0 || x >= CellsX || z >= CellsZ)
                return;
            int n = z * CellsX + x;
            if (free[n] && !_reached[n])
            {
                _reached[n] = true;
                queue.Enqueue(n);
            }
        }
    }

    /// <summary>False when a forbidden block sits where the hole starts.</summary>
    public bool StartIsClear { get; }

    public static HoleReach Of(IEnumerable<PlacedBlock> forbidden) => new(forbidden.ToList());

    /// <summary>Whether the hole can bring its centre within reach of the block's centre.</summary>
    public bool CanTake(in PlacedBlock target)
    {
        int r = StageArea.Reach;
        int cx0 = Math.Max(0, (target.X - r - StageArea.HoleMinX + Step - 1) / Step);
        int cx1 = Math.Min(CellsX - 1, (target.X + r - StageArea.HoleMinX) / Step);
        int cz0 = Math.Max(0, (target.Z - r - StageArea.HoleMinZ + Step - 1) / Step);
        int cz1 = Math.Min(CellsZ - 1, (target.Z + r - StageArea.HoleMinZ) / Step);
        for (int cz = cz0; cz <= cz1; cz++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                if (_reached[cz * CellsX + cx] && BlockGeometry.HorizontalDistance(target, XOf(cx), ZOf(cz)) <= r)
                    return true;
            }
        }
        return false;
    }

    private static bool IsClear(IReadOnlyList<PlacedBlock> forbidden, int x, int z)
    {
        foreach (PlacedBlock f in forbidden)
        {
            double d = BlockGeometry.HorizontalDistance(f, x, z);
            double clearance = BlockGeometry.HoleClearance(f);
            if (d < clearance)
                return false;
            if (d < clearance + NearGap)
            {
                double bx = x + (x - f.X) / d * BackAway;
                double bz = z + (z - f.Z) / d * BackAway;
                if (bx < StageArea.HoleMinX || bx > StageArea.HoleMaxX || bz < StageArea.HoleMinZ || bz > StageArea.HoleMaxZ)
                    return false;
            }
        }
        return true;
    }

    private static int XOf(int cx) => StageArea.HoleMinX + cx * Step;

    private static int ZOf(int cz) => StageArea.HoleMinZ + cz * Step;

    private static int Cell(int x, int z) => (z - StageArea.HoleMinZ) / Step * CellsX + (x - StageArea.HoleMinX) / Step;
}
