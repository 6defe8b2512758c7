namespace Sinkhole.Tests.Fuzz;

/// <summary>The stage texts the game ships with (copied beside the test assembly): the seeds the mutations start from.</summary>
internal static class ShippedTexts
{
    private static readonly Lazy<IReadOnlyList<(string Name, string Text)>> All = new(() =>
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        var stages = new List<(string, string)>();
        foreach (string file in Directory.GetFiles(folder, "*.txt").Order(StringComparer.Ordinal))
            stages.Add((Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)));
        return stages;
    });

    public static IReadOnlyList<(string Name, string Text)> Stages => All.Value;

    public static IReadOnlyList<string> StageTexts { get; } = [.. Stages.Select(s => s.Text)];

    public static IReadOnlyList<string> StageNames { get; } = [.. Stages.Select(s => s.Name)];
}
