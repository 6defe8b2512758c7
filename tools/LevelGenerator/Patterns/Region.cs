namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>A floor rectangle handed to a pattern, with the widest block that may go in it.</summary>
public readonly record struct Region(Rect Area, int MaxSize = StageArea.MaxSize)
{
    /// <summary>Narrow enough that only a line or two of blocks fits across it.</summary>
    public bool IsStrip => Math.Min(Area.Width, Area.Depth) < 280;

    /// <summary>True when the strip runs along x.</summary>
    public bool RunsAlongX => Area.Width >= Area.Depth;
}
