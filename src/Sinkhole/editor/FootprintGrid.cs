using Sinkhole.Scenes;

namespace Sinkhole.Editor;

/// <summary>
/// Blocks filed in square cells of the floor by the circle round their footprint, so the support under a point looks
/// at the blocks near it instead of at every block (a drag of a full stage asks once per block, every frame). Gives
/// exactly what <see cref="EditorStage.SupportAt"/> gives over the same blocks: a block that covers a point is filed
/// in that point's cell, and a point off the grid looks at every block.
/// </summary>
internal sealed class FootprintGrid
{
    private const float Cell = 0.1f;
    private const float Margin = 0.2f;
    // A footprint filed a hair wider than its circle, so float rounding never leaves out a block that covers a point.
    private const float Slack = 1e-4f;
    private const float MinX = -PlatformLayout.HalfWidth - Margin;
    private const float MinZ = PlatformLayout.NearZ - Margin;
    private static readonly int Columns = (int)MathF.Ceiling((2f * (PlatformLayout.HalfWidth + Margin)) / Cell);
    private static readonly int Rows = (int)MathF.Ceiling((PlatformLayout.FarZ - PlatformLayout.NearZ + 2f * Margin) / Cell);

    private readonly List<EditorBlock> _blocks;
    // Per cell the last entry filed in it; per entry its block and the entry filed before it in the same cell.
    private readonly int[] _head;
    private int[] _entryBlock;
    private int[] _entryNext;
    private int _entries;

    public FootprintGrid(int capacity)
    {
        _blocks = new List<EditorBlock>(capacity);
        _head = new int[Columns * Rows];
        Array.Fill(_head, -1);
        _entryBlock = new int[Math.Max(16, capacity * 4)];
        _entryNext = new int[_entryBlock.Length];
    }

    public void Add(EditorBlock b)
    {
        int index = _blocks.Count;
        _blocks.Add(b);
        float reach = MathF.Sqrt((b.Scale.X * b.Scale.X + b.Scale.Z * b.Scale.Z) / 4f) + Slack;
        int c0 = Math.Max(0, ColumnOf(b.Position.X - reach)), c1 = Math.Min(Columns - 1, ColumnOf(b.Position.X + reach));
        int r0 = Math.Max(0, RowOf(b.Position.Z - reach)), r1 = Math.Min(Rows - 1, RowOf(b.Position.Z + reach));
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
                File(r * Columns + c, index);
        }
    }

    /// <summary>Height of the highest block top over (x, z); 0 on the bare floor.</summary>
    public float SupportAt(float x, float z)
    {
        float top = 0f;
        int column = ColumnOf(x), row = RowOf(z);
        if (column < 0 || column >= Columns || row < 0 || row >= Rows || !float.IsFinite(x) || !float.IsFinite(z))
            return EditorStage.SupportAt(x, z, _blocks);
        for (int e = _head[row * Columns + column]; e >= 0; e = _entryNext[e])
        {
            EditorBlock b = _blocks[_entryBlock[e]];
            if (b.Covers(x, z))
                top = MathF.Max(top, b.Top);
        }
        return top;
    }

    private void File(int cell, int block)
    {
        if (_entries == _entryBlock.Length)
        {
            Array.Resize(ref _entryBlock, _entries * 2);
            Array.Resize(ref _entryNext, _entries * 2);
        }
        _entryBlock[_entries] = block;
        _entryNext[_entries] = _head[cell];
        _head[cell] = _entries++;
    }

    private static int ColumnOf(float x) => (int)Math.Clamp(MathF.Floor((x - MinX) / Cell), -1f, Columns);

    private static int RowOf(float z) => (int)Math.Clamp(MathF.Floor((z - MinZ) / Cell), -1f, Rows);
}
