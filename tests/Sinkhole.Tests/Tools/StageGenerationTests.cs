/*
 * Pins down that stage generation is repeatable and that the committed stage files agree with it.
 * The order tests fix which names exist and at which position each stands, since name and position
 * are what the composer turns into blocks. The file tests then compare written folders with each
 * other, with the texts cached in GeneratedStages and with the repository's level folder. A
 * deliberate generator change therefore needs the committed files written again.
 */
using Sinkhole.LevelGenerator;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Tools;

public class StageGenerationTests
{
    [Fact]
    public void TwoGenerations_WriteByteIdenticalFiles_OnePerNeededStage()
    {
        string a = Path.Combine(Path.GetTempPath(), "sinkhole-gen-a-" + Guid.NewGuid().ToString("N"));
        string b = Path.Combine(Path.GetTempPath(), "sinkhole-gen-b-" + Guid.NewGuid().ToString("N"));
        try
        {
            StageSet.WriteAll(a);
            StageSet.WriteAll(b);
            // Directory listings come in no promised order, so both lists and the expected names
            // are sorted ordinally before comparing.
            string[] filesA = Directory.GetFiles(a).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
            string[] filesB = Directory.GetFiles(b).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
            string[] expected = LevelOrder.AllStageNames.Select(n => n + ".txt").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(expected, filesA);
            Assert.Equal(expected, filesB);
            foreach (string f in filesA)
            {
                byte[] bytesA = File.ReadAllBytes(Path.Combine(a, f));
                Assert.Equal(bytesA, File.ReadAllBytes(Path.Combine(b, f)));
                // Cutting the last four characters drops ".txt", so "1-1.txt" looks up stage
                // "1-1". Decoding as ASCII turns any byte above 127 into a question mark, so a
                // byte order mark would fail here.
                Assert.Equal(GeneratedStages.Named(f[..^4]).Text, System.Text.Encoding.ASCII.GetString(bytesA));
            }
        }
        finally
        {
            Directory.Delete(a, recursive: true);
            Directory.Delete(b, recursive: true);
        }
    }

    [Fact]
    public void StageNames_AreEveryEntryOfTheBuiltInOrder_PlusTheGentleStages()
    {
        Assert.Equal(ShippedLevelOrder.Text, LevelOrder.BuiltIn);
        IReadOnlyList<OrderedStage> stages = LevelOrder.Stages;
        Assert.Equal(253, stages.Count);
        Assert.Equal(new OrderedStage("1", 0), stages[0]);
        Assert.Equal(new OrderedStage("1005", 1), stages[1]);
        Assert.Equal(new OrderedStage("2099", 252), stages[^1]);
        Assert.Equal(252, LevelOrder.LastPosition);
        // Text order, not numeric: "2010" is followed by "20100".
        int i2010 = stages.ToList().FindIndex(s => s.Name == "2010");
        // Were "2010" absent, the index would be -1 and this would compare against the first
        // stage, "1", and still fail.
        Assert.Equal("20100", stages[i2010 + 1].Name);
        foreach (string absent in new[] { "78", "91", "96", "2040", "20105" })
            Assert.DoesNotContain(stages, s => s.Name == absent);
        // The 253 ordered stages plus the three gentle ones, which come last.
        Assert.Equal(256, LevelOrder.AllStageNames.Count);
        Assert.Equal(["1-1", "1-2", "1-3"], LevelOrder.AllStageNames.TakeLast(3));
    }

    /// <summary>
    /// A bar starts the next position and a comma adds a name at the same one. In the third case b
    /// keeps position 1 despite its repeat at 2, c gets 2, and the empty entries at the end add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("a|b,c|d", new[] { "b:1", "c:1", "d:2", "a:0" })]
    [InlineData("x|1-1,1-2,1-3", new[] { "x:0", "1-1:1", "1-2:1", "1-3:1" })]
    [InlineData("a|b|b,c||", new[] { "a:0", "b:1", "c:2" })]
    public void StagesOf_CutsEntriesAndNames_KeepingTheFirstPlaceOfEach(string order, string[] expected)
    {
        string[] got = LevelOrder.StagesOf(order).Select(s => $"{s.Name}:{s.Position}").ToArray();
        // Both sides are sorted, so the cases check names and positions, not the sequence they are
        // returned in.
        Assert.Equal(expected.Order(StringComparer.Ordinal), got.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void SameNameAndPlace_GiveTheSameStage_OtherPlacesOrNamesDiffer()
    {
        string once = StageText.Write(StageComposer.Compose("2050", 175).Blocks);
        Assert.Equal(once, StageText.Write(StageComposer.Compose("2050", 175).Blocks));
        // Only the position changes here and only the name in the next line, so each is shown to
        // affect the result by itself.
        Assert.NotEqual(once, StageText.Write(StageComposer.Compose("2050", 176).Blocks));
        Assert.NotEqual(once, StageText.Write(StageComposer.Compose("2051", 175).Blocks));
    }

    [Fact]
    public void CommittedStageFiles_MatchTheGenerator()
    {
        string folder = Path.Combine(RepoFiles.Root(), "src", "Sinkhole", "Resources", "Levels");
        foreach (GeneratedStage s in GeneratedStages.All)
        {
            string path = Path.Combine(folder, s.Name + ".txt");
            Assert.True(File.Exists(path), $"{path} is missing: dotnet run --project tools/LevelGenerator -- --out src/Sinkhole/Resources/Levels");
            // Comparing inside Assert.True lets a mismatch print the command that rewrites the
            // files instead of two long texts.
            Assert.True(File.ReadAllText(path) == s.Text, $"{path} is stale: dotnet run --project tools/LevelGenerator -- --out src/Sinkhole/Resources/Levels");
        }
    }
}
