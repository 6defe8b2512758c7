using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.StageFormat;

namespace Sinkhole.Editor;

/// <summary>
/// What the editor keeps while the game scene plays its stage (test play, the proof's replay) and comes back: the
/// layout with its whole undo history, the file it belongs to, the chosen shape and role, and the last proof.
/// </summary>
public static class EditorSession
{
    static EditorSession() => ProcessState.Register(Close);

    public static EditorStage? Stage { get; private set; }

    /// <summary>The file saves go to; none: the player names one in <c>stages/</c> at the first save.</summary>
    public static string? FilePath { get; set; }

    public static char Shape { get; set; } = 'B';

    public static bool Target { get; set; } = true;

    /// <summary>The last proof of the layout as it was then, and that layout's text.</summary>
    public static (StageProof Proof, string Text)? LastProof { get; set; }

    public static bool IsOpen => Stage is not null;

    /// <summary>Opened with <c>--editor</c>: leaving the editor ends the game, as it was started for the editor alone.</summary>
    public static bool FromCommandLine { get; set; }

    /// <summary>Records of the opened file that the editor could not read: a save over that file would drop them, so the first save asks.</summary>
    public static int UnreadRecords { get; set; }

    /// <summary>
    /// Opens the editor on <paramref name="path"/>: its stage when the file holds one, a new stage when it is missing
    /// or empty. False with a reason when the path is a folder, or a file that cannot be read or holds text but no
    /// stage record the game reads (notes, say): saving over it would lose what it holds.
    /// </summary>
    public static bool TryOpen(string? path, out string problem)
    {
        problem = "";
        List<EditorBlock> blocks = [];
        int unread = 0;
        if (path is not null && Directory.Exists(path))
        {
            problem = "it is a folder, not a stage file";
            return false;
        }
        if (path is not null && File.Exists(path))
        {
            if (!StageFiles.TryRead(path, out string text, out problem))
                return false;
            blocks = StageText.Read(text, (i, record, why) =>
            {
                unread++;
                Log.Warning($"editor: record {i} '{LogText.Clean(record, 80)}' of {LogText.Clean(path)} left out: {why}.");
            });
            if (blocks.Count == 0 && !string.IsNullOrWhiteSpace(text))
            {
                problem = "it holds text but no stage record the game reads";
                return false;
            }
            if (blocks.Count > StageTextReader.MaxRecords)
                blocks = blocks[..StageTextReader.MaxRecords];
        }
        Stage = new EditorStage(blocks);
        FilePath = path;
        LastProof = null;
        UnreadRecords = unread;
        Log.Info($"editor: {(path is null ? "a new stage" : LogText.Clean(path))} with {blocks.Count} blocks.");
        return true;
    }

    /// <summary>Opens a new, unnamed stage unless one is open already (the title's and pause panel's button).</summary>
    public static void EnsureOpen()
    {
        if (!IsOpen)
            TryOpen(null, out _);
    }

    public static void Close()
    {
        Stage = null;
        FilePath = null;
        LastProof = null;
        FromCommandLine = false;
        UnreadRecords = 0;
        Shape = 'B';
        Target = true;
    }
}
