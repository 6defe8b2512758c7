using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.UI;

namespace Sinkhole.Editor;

/// <summary>
/// In the game scene of a test play or a proof's replay: Esc (or the bar's button) goes back to the editor with
/// the layout as it was (from the title's list: back to that list); in a replay the card shows the proof's result once it has come in.
/// </summary>
public sealed class TestPlayReturn : Behaviour
{
    public Text? proofLine;
    public Text? proofDetail;
    private StageProof? _shownProof;
    private string? _shownShare;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            EditorBackBtn();
            return;
        }
        if (proofLine is null)
            return;
        if (EditorSession.LastProof is (StageProof proof, _))
        {
            EditorShare.Poll();
            string? share = OneStageRun.Mode == OneStageMode.Replay ? EditorShare.Status : null;
            // The card is written again only when the proof or the share's answer is new, not each frame.
            if (ReferenceEquals(proof, _shownProof) && share == _shownShare)
                return;
            _shownProof = proof;
            _shownShare = share;
            proofLine.Content = proof.NoStage is null && proof.Cleared ? "Proof: cleared" : proof.NoStage is null ? "Proof: not cleared" : "Proof: no stage";
            proofLine.Color = proof.Cleared ? EditorLook.Good : EditorLook.Leave;
            proofDetail!.Content = share ?? proof.Message;
        }
    }

    public void EditorBackBtn()
    {
        bool toList = OneStageRun.Mode == OneStageMode.FromList;
        bool toTitle = toList || OneStageRun.Mode == OneStageMode.Community;
        OneStageRun.Stop();
        Time.Paused = false;
        if (toList)
            Scenes.TitleStageButtons.ReopenList = true;
        SceneManager.LoadScene(toTitle ? SceneNames.Startup : SceneNames.Editor);
    }

    /// <summary>The win card's "Back to editor": the editor as it was, or for a stage from the title's list, the
    /// editor opened on that stage's file.</summary>
    public static void BackToEditor()
    {
        if (OneStageRun.Mode == OneStageMode.FromList || !EditorSession.IsOpen)
        {
            string? file = OneStageRun.FilePath;
            if (!EditorSession.TryOpen(file, out string problem))
            {
                Platform.Diagnostics.Log.Warning($"editor: cannot open '{file}': {problem}; a new stage instead");
                EditorSession.TryOpen(null, out _);
            }
        }
        OneStageRun.Stop();
        Time.Paused = false;
        SceneManager.LoadScene(SceneNames.Editor);
    }
}
