namespace Sinkhole.LevelGenerator;

/// <summary>An axis-aligned floor rectangle in thousandths of a unit; X0..X1 across, Z0..Z1 in depth.</summary>
public readonly record struct Rect(int X0, int X1, int Z0, int Z1)
{
    public int Width => X1 - X0;
    public int Depth => Z1 - Z0;
    public int CenterX => (X0 + X1) / 2;
    public int CenterZ => (Z0 + Z1) / 2;
    public long Area => (long)Math.Max(0, Width) * Math.Max(0, Depth);
    public bool IsEmpty => Width <= 0 || Depth <= 0;

    public Rect Shrink(int by) => new(X0 + by, X1 - by, Z0 + by, Z1 - by);

    /// <summary>Cuts the rectangle at a depth; both halves keep <paramref name="gap"/> between them.</summary>
    public (Rect Near, Rect Far) SplitZ(int z, int gap) => (this with { Z1 = z - gap / 2 }, this with { Z0 = z + gap / 2 });

    public (Rect Left, Rect Right) SplitX(int x, int gap) => (this with { X1 = x - gap / 2 }, this with { X0 = x + gap / 2 });

    public Rect Intersect(Rect other) =>
        new(Math.Max(X0, other.X0), Math.Min(X1, other.X1), Math.Max(Z0, other.Z0), Math.Min(Z1, other.Z1));
}
