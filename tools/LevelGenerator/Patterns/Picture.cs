/*
 * Holds a picture as a grid of on and off cells read from text rows, where '#' is on and any other
 * character is off. The constructor also counts the lit cells, which callers use as the number of
 * blocks one layer costs. Join draws its parts back into text rows and builds the result through
 * the same constructor.
 */
namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>A small pixel picture; row 0 is the far edge, so it reads upright from the camera.</summary>
public sealed class Picture
{
    private readonly bool[,] _on;

    public Picture(string name, params string[] rows)
    {
        Name = name;
        Rows = rows.Length;
        // The longest row sets the width, and cells missing from shorter rows stay off. At least
        // one row is needed, since Max throws on an empty sequence.
        Columns = rows.Max(r => r.Length);
        _on = new bool[Rows, Columns];
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] == '#')
                {
                    _on[r, c] = true;
                    Pixels++;
                }
            }
        }
    }

    public string Name { get; }
    public int Rows { get; }
    public int Columns { get; }
    public int Pixels { get; }

    public bool IsOn(int row, int column) => _on[row, column];

    /// <summary>Pictures set side by side with a blank column between them (words, numbers).</summary>
    public static Picture Join(string name, IReadOnlyList<Picture> parts)
    {
        int rows = parts.Max(p => p.Rows);
        var lines = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            var line = new System.Text.StringBuilder();
            for (int i = 0; i < parts.Count; i++)
            {
                if (i > 0)
                    line.Append('.');
                // Parts line up at row 0, so a shorter one is padded with blanks below.
                for (int c = 0; c < parts[i].Columns; c++)
                    line.Append(r < parts[i].Rows && parts[i].IsOn(r, c) ? '#' : '.');
            }
            lines[r] = line.ToString();
        }
        return new Picture(name, lines);
    }
}
