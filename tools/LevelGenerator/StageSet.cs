using System.Text;

namespace Sinkhole.LevelGenerator;

/// <summary>Every stage the game needs, made and written to or checked in a folder.</summary>
public static class StageSet
{
    private static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The stages of the built-in order, then the gentle ones.</summary>
    public static IReadOnlyList<ComposedStage> ComposeAll()
    {
        var list = new List<ComposedStage>();
        foreach (OrderedStage s in LevelOrder.Stages)
            list.Add(StageComposer.Compose(s.Name, s.Position));
        foreach (string g in LevelOrder.GentleStages)
        {
            if (!list.Exists(s => s.Name == g))
                list.Add(StageComposer.Compose(g, -1));
        }
        return list;
    }

    public static string FileName(string stageName) => stageName + ".txt";

    /// <summary>Writes one file per stage into the folder (made if missing); returns the stages written.</summary>
    public static IReadOnlyList<ComposedStage> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        IReadOnlyList<ComposedStage> stages = ComposeAll();
        foreach (ComposedStage s in stages)
            File.WriteAllText(Path.Combine(folder, FileName(s.Name)), StageText.Write(s.Blocks), NoBom);
        return stages;
    }
}
