namespace Sinkhole.LevelGenerator;

/// <summary>
/// The blocks of one stage while it is being made. It refuses a block that would leave the area, overlap
/// another block or crowd a block of the other role, and removing a block takes everything resting on it.
/// </summary>
public sealed class StageBuilder
{
    private const int CellSize = 200;
    private const int CellsX = (StageArea.MaxX - StageArea.MinX) / CellSize + 1;
    private const int CellsZ = (StageArea.MaxZ - StageArea.MinZ) / CellSize + 1;

    private readonly List<PlacedBlock> _blocks = [];
    private readonly List<int[]> _supports = [];
    private readonly List<bool> _removed = [];
    private readonly List<bool> _carries = [];
    private readonly List<int>[] _cells = new List<int>[CellsX * CellsZ];
    private readonly List<int> _forbidden = [];
    private readonly List<int> _targets = [];

    public StageBuilder()
    {
        for (int i = 0; i < _cells.Length; i++)
            _cells[i] = [];
    }

    /// <summary>Blocks still in the stage.</summary>
    public int Count { get; private set; }

    public int ForbiddenCount => _forbidden.Count(i => !_removed[i]);

    public int TargetCount => Count - ForbiddenCount;

    /// <summary>The stage's blocks in the order they were added (supports before what rests on them).</summary>
    public IReadOnlyList<PlacedBlock> Blocks
    {
        get
        {
            var list = new List<PlacedBlock>(Count);
            for (int i = 0; i < _blocks.Count; i++)
            {
                if (!_removed[i])
                    list.Add(_blocks[i]);
            }
            return list;
        }
    }

    public IEnumerable<PlacedBlock> Forbidden => _forbidden.Where(i => !_removed[i]).Select(i => _blocks[i]);

    public bool CanPlace(in PlacedBlock b)
    {
        if (!SizeOk(b) || b.Bottom < 0 || !BlockGeometry.Inside(b, StageArea.Blocks))
            return false;
        (int cx0, int cx1, int cz0, int cz1) = CellRange(b);
        for (int cz = cz0; cz <= cz1; cz++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                foreach (int i in _cells[cz * CellsX + cx])
                {
                    if (!_removed[i] && BlockGeometry.Overlap(b, _blocks[i]))
                        return false;
                }
            }
        }
        List<int> others = b.Forbidden ? _targets : _forbidden;
        foreach (int i in others)
        {
            if (_removed[i])
                continue;
            PlacedBlock o = _blocks[i];
            bool gapOk = b.Forbidden ? BlockGeometry.KeepsTargetGap(o, b) : BlockGeometry.KeepsTargetGap(b, o);
            if (!gapOk)
                return false;
        }
        return true;
    }

    /// <summary>Adds the block when it fits; returns its index, or -1. Supports are the blocks it rests on.</summary>
    public int Add(in PlacedBlock b, params int[] supports)
    {
        foreach (int s in supports)
        {
            if (s < 0 || _removed[s])
                return -1;
        }
        if (b.Bottom > 0 && supports.Length == 0)
            return -1;
        if (!CanPlace(b))
            return -1;
        int index = _blocks.Count;
        _blocks.Add(b);
        _supports.Add(supports);
        _removed.Add(false);
        _carries.Add(false);
        foreach (int sup in supports)
            _carries[sup] = true;
        (b.Forbidden ? _forbidden : _targets).Add(index);
        (int x0, int x1, int z0, int z1) = CellRange(b);
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
                _cells[cz * CellsX + cx].Add(index);
        }
        Count++;
        return index;
    }

    /// <summary>
    /// Stacks up to <paramref name="count"/> copies of a block straight up from the floor; stops at the first
    /// that does not fit. Returns how many went in.
    /// </summary>
    public int AddStack(PlacedBlock first, int count)
    {
        int below = -1;
        PlacedBlock b = first with { Y = first.Sy / 2 };
        for (int n = 0; n < count; n++)
        {
            int index = below < 0 ? Add(b) : Add(b, below);
            if (index < 0)
                return n;
            below = index;
            b = b with { Y = b.Top + StageArea.StackGap + b.Sy / 2 };
        }
        return count;
    }

    /// <summary>Removes a block and, first, everything that rests on it, however high.</summary>
    public void Remove(int index)
    {
        if (_removed[index])
            return;
        for (int i = _blocks.Count - 1; i > index; i--)
        {
            if (!_removed[i] && Array.IndexOf(_supports[i], index) >= 0)
                Remove(i);
        }
        _removed[index] = true;
        Count--;
    }

    /// <summary>
    /// Puts copies of target boxes and cylinders on top of the ones that carry nothing, until
    /// <paramref name="budget"/> more blocks are in or nothing else fits. A column grows only while it stays
    /// no taller than three times its width. Returns how many were added.
    /// </summary>
    public int Raise(int budget, StagePrng rng)
    {
        int added = 0;
        bool progress = true;
        while (added < budget && progress)
        {
            progress = false;
            var tops = new List<int>();
            for (int i = 0; i < _blocks.Count; i++)
            {
                PlacedBlock b = _blocks[i];
                if (!_removed[i] && !_carries[i] && !b.Forbidden && b.Shape is 'B' or 'C')
                    tops.Add(i);
            }
            // Shuffled so growth spreads over the stage instead of piling up at one end.
            for (int i = tops.Count - 1; i > 0; i--)
            {
                int j = rng.Next(0, i + 1);
                (tops[i], tops[j]) = (tops[j], tops[i]);
            }
            foreach (int i in tops)
            {
                if (added >= budget)
                    break;
                PlacedBlock b = _blocks[i];
                PlacedBlock up = b with { Y = b.Top + StageArea.StackGap + b.Sy / 2 };
                if (up.Top > 3 * Math.Min(b.Sx, b.Sz) || Add(up, i) < 0)
                    continue;
                added++;
                progress = true;
            }
        }
        return added;
    }

    /// <summary>Indices of the targets still in the stage.</summary>
    public IEnumerable<int> TargetIndices => _targets.Where(i => !_removed[i]);

    public PlacedBlock this[int index] => _blocks[index];

    public bool IsRemoved(int index) => _removed[index];

    /// <summary>Drops the newest blocks until at most <paramref name="max"/> are left; the newest never hold anything up.</summary>
    public void TrimTo(int max)
    {
        for (int i = _blocks.Count - 1; i >= 0 && Count > max; i--)
        {
            if (!_removed[i])
                Remove(i);
        }
    }

    private static bool SizeOk(in PlacedBlock b) =>
        In(b.Sx) && In(b.Sy) && In(b.Sz) && b.Sy % 2 == 0;

    private static bool In(int s) => s >= StageArea.MinSize && s <= StageArea.MaxSize;

    private static (int X0, int X1, int Z0, int Z1) CellRange(in PlacedBlock b) =>
        (CellX(b.X - b.HalfX), CellX(b.X + b.HalfX), CellZ(b.Z - b.HalfZ), CellZ(b.Z + b.HalfZ));

    private static int CellX(double x) => Math.Clamp((int)Math.Floor((x - StageArea.MinX) / CellSize), 0, CellsX - 1);

    private static int CellZ(double z) => Math.Clamp((int)Math.Floor((z - StageArea.MinZ) / CellSize), 0, CellsZ - 1);
}
