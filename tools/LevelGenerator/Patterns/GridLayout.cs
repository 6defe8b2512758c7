namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>Cells of a fixed pitch, centred in a rectangle.</summary>
public readonly record struct GridLayout(int Columns, int Rows, int PitchX, int PitchZ, int FirstX, int FirstZ)
{
    public static GridLayout Fit(Rect area, int cellX, int cellZ, int pitchX, int pitchZ)
    {
        int cols = area.Width < cellX ? 0 : (area.Width - cellX) / pitchX + 1;
        int rows = area.Depth < cellZ ? 0 : (area.Depth - cellZ) / pitchZ + 1;
        int usedX = cols <= 0 ? 0 : (cols - 1) * pitchX;
        int usedZ = rows <= 0 ? 0 : (rows - 1) * pitchZ;
        return new GridLayout(cols, rows, pitchX, pitchZ, area.CenterX - usedX / 2, area.CenterZ - usedZ / 2);
    }

    public int X(int column) => FirstX + column * PitchX;

    public int Z(int row) => FirstZ + row * PitchZ;

    public int Cells => Columns * Rows;

    /// <summary>
    /// Every cell, nearest the middle first: a pattern that runs out of budget early leaves a tidy patch in
    /// the middle of its region rather than a row along one edge.
    /// </summary>
    public IEnumerable<(int Column, int Row)> CentreFirst()
    {
        var cells = new List<(int Column, int Row, long Distance)>(Cells);
        double mc = (Columns - 1) / 2.0;
        double mr = (Rows - 1) / 2.0;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                double dx = (c - mc) * PitchX;
                double dz = (r - mr) * PitchZ;
                cells.Add((c, r, (long)Math.Round(dx * dx + dz * dz)));
            }
        }
        return cells.OrderBy(x => x.Distance).ThenBy(x => x.Row).ThenBy(x => x.Column).Select(x => (x.Column, x.Row));
    }
}
