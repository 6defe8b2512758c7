namespace Sinkhole.LevelGenerator.Patterns;

/// <summary>A way of laying out target blocks in a region.</summary>
public interface IPattern
{
    string Name { get; }

    /// <summary>Adds up to <paramref name="budget"/> target blocks inside the region; returns how many went in.</summary>
    int Fill(PatternContext ctx, Region region, int budget);
}
