using Sinkhole.LevelGenerator;
using Sinkhole.StageFormat;

namespace Sinkhole.Tests.Tools;

/// <summary>Every stage made once per test run, with its text and the blocks read back from that text.</summary>
internal static class GeneratedStages
{
    private static readonly Lazy<IReadOnlyList<GeneratedStage>> LazyAll = new(() =>
        StageSet.ComposeAll().Select(c =>
        {
            string text = StageText.Write(c.Blocks);
            return new GeneratedStage(c, text, StrictStageParser.Parse(text).Blocks);
        }).ToList());

    public static IReadOnlyList<GeneratedStage> All => LazyAll.Value;

    /// <summary>Stages of the built-in order, in order.</summary>
    public static IReadOnlyList<GeneratedStage> InOrder => All.Where(s => s.Stage.Position >= 0).OrderBy(s => s.Stage.Position).ToList();

    public static GeneratedStage Named(string name) => All.Single(s => s.Stage.Name == name);
}

internal sealed record GeneratedStage(ComposedStage Stage, string Text, IReadOnlyList<ParsedBlock> Blocks)
{
    public string Name => Stage.Name;
    public IEnumerable<ParsedBlock> Targets => Blocks.Where(b => !b.Forbidden);
    public IEnumerable<ParsedBlock> Forbidden => Blocks.Where(b => b.Forbidden);
    public override string ToString() => Name;
}
