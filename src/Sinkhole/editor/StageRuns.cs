using Sinkhole.App;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Outside;
using Sinkhole.StageFormat;

namespace Sinkhole.Editor;

/// <summary>
/// Sets a session up for the editor's options: <c>--editor</c> opens the editor scene, <c>--play-stage</c> a
/// one-stage run of a file, and a proof's inner run its stage with a watch on it. Every game scene of a one-stage
/// run gets the watch and, in test play and replay, its way back to the editor.
/// </summary>
public static class StageRuns
{
    /// <summary>False (the message printed) when an input file cannot be used; <paramref name="firstScene"/> is the scene to open, if not the usual one.</summary>
    public static bool TryPrepare(GameOptions options, out string? firstScene)
    {
        firstScene = null;
        Facilities.GameProcess = new DesktopGameProcess(typeof(StageRuns).Assembly.Location);
        SceneManager.SceneLoaded += OnSceneLoaded;
        if (options.ProofText is string proof)
        {
            OneStageRun.Start(proof, "proof", OneStageMode.Verify);
            firstScene = SceneNames.Game;
        }
        else if (options.PlayStagePath is string play)
        {
            if (!StageFiles.TryRead(play, out string text, out string problem))
            {
                Console.Error.WriteLine($"sinkhole: --play-stage: cannot read '{play}': {problem}");
                return false;
            }
            if (StageTextReader.Read(text).Count == 0)
            {
                // Nothing to stand on the platform would be a run that can never end.
                Console.Error.WriteLine($"sinkhole: --play-stage: '{play}' holds no block the game reads ({StageCheck.Problem(text) ?? "no record"})");
                return false;
            }
            OneStageRun.Start(text, Path.GetFileNameWithoutExtension(play), OneStageMode.Play, play);
            firstScene = SceneNames.Game;
        }
        else if (options.PlayCommunityId is long community)
        {
            CommunityFetch.Wanted = community;
            firstScene = SceneNames.CommunityFetch;
        }
        else if (options.Editor)
        {
            if (!EditorSession.TryOpen(options.EditorPath, out string problem))
            {
                Console.Error.WriteLine($"sinkhole: --editor: cannot open '{options.EditorPath}': {problem}");
                return false;
            }
            EditorSession.FromCommandLine = true;
            firstScene = SceneNames.Editor;
        }
        return true;
    }

    /// <summary>The pointer for the session: the given one, or the mouse (headless: none), with the replay's hand over it.</summary>
    public static IPointerSource WrapPointer(IPointerSource? pointer, bool headless) =>
        new ReplayPointer(pointer ?? (headless ? new ScriptedPointerSource([]) : new RaylibPointerSource()));

    private static void OnSceneLoaded(string scene)
    {
        if (scene != SceneNames.Game || !OneStageRun.Active)
            return;
        new SceneObject("ProofWatch").AddComponent<ProofWatch>();
    }
}
