/*
 * Runs StageChecker on a temporary folder that holds every generated stage text. xUnit builds a
 * new instance for each test case, so the constructor fills a fresh folder, a case may spoil one
 * file in it, and Dispose removes it without touching the other cases.
 */
using Sinkhole.LevelGenerator;

namespace Sinkhole.Tests.Tools;

public sealed class StageCheckerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sinkhole-stages-" + Guid.NewGuid().ToString("N"));

    public StageCheckerTests()
    {
        Directory.CreateDirectory(_folder);
        foreach (GeneratedStage s in GeneratedStages.All)
            File.WriteAllText(Path.Combine(_folder, s.Name + ".txt"), s.Text);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void GeneratedFolder_HasNoProblems() => Assert.Empty(StageChecker.Check(_folder));

    /// <summary>
    /// A null content stands for a deleted file; any other content replaces the stage's text.
    /// </summary>
    [Theory]
    [InlineData("1005", null, "1005: file")]
    [InlineData("1-1", "B,0.1@0.1@0.1,0@0.05@0,0,0", "1-1: the text does not end with ';'")]
    [InlineData("2099", "B,0.1@0.1@0.1,0@0.05@0,0,0;\n", "2099: character")]
    [InlineData("20140", "B,0.1@0.1@0.1,0@0.05@0,0,1;", "20140: no target block")]
    [InlineData("6", "B,0.1@0.1@0.1,0@0.05@0,0,0;Q,0.1@0.1@0.1,0@0.05@0,0,0;", "6: record 1 ")]
    public void BrokenOrMissingFile_IsReportedByStage(string stage, string? content, string expected)
    {
        string path = Path.Combine(_folder, stage + ".txt");
        if (content is null)
            File.Delete(path);
        else
            File.WriteAllText(path, content);

        IReadOnlyList<string> problems = StageChecker.Check(_folder);

        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
        // The other files are still good, so a problem under another stage's name would be a false
        // report.
        Assert.All(problems, p => Assert.StartsWith(stage + ":", p));
    }
}
