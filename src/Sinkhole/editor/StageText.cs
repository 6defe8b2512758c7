using System.Numerics;
using System.Text;
using Sinkhole.StageFormat;

namespace Sinkhole.Editor;

/// <summary>
/// Turns editor blocks into the stage text the game reads (through the stage format's writer) and stage texts back
/// into blocks.
/// </summary>
public static class StageText
{
    public static string Write(IEnumerable<EditorBlock> blocks)
    {
        var text = new StringBuilder();
        foreach (EditorBlock b in blocks)
            StageTextWriter.Append(text, b.Shape, b.Scale, b.Position, b.Heading, b.Target);
        return text.ToString();
    }

    /// <summary>
    /// The blocks of a stage text as the game reads it (records it would skip are skipped), lifted or lowered as the
    /// game does: the lowest block's centre half its height above the floor.
    /// </summary>
    public static List<EditorBlock> Read(string text, Action<int, string, string>? onBadRecord = null)
    {
        var blocks = new List<EditorBlock>();
        foreach (StageRecord r in StageTextReader.Read(text, onBadRecord))
        {
            char shape = r.Shape is "B" or "S" or "C" or "P" ? r.Shape[0] : 'B';
            blocks.Add(new EditorBlock(shape, r.IsTarget, r.Scale, r.Position, r.Heading));
        }
        if (blocks.Count == 0)
            return blocks;
        // The first of the lowest blocks decides, as in the game's builder.
        EditorBlock lowest = blocks[0];
        foreach (EditorBlock b in blocks)
        {
            if (b.Position.Y < lowest.Position.Y)
                lowest = b;
        }
        float lift = lowest.Scale.Y / 2f - lowest.Position.Y;
        return [.. blocks.Select(b => b with { Position = b.Position + new Vector3(0f, lift, 0f) })];
    }
}
