using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// Stands in for the pause panel while the editor's stage plays: a bar at the bottom leading back to the editor, and
/// in a proof's replay the card with the proof's result beside the built-in player's run.
/// </summary>
public static class TestPlayBar
{
    public static void Build()
    {
        var canvasObject = new SceneObject("TestPlayCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 35);
        TestPlayReturn back = canvasObject.AddComponent<TestPlayReturn>();
        Transform canvas = canvasObject.Transform;

        // Under the level's bar and left of the gear, clear of the hint at the bottom and of the win and fail cards.
        Transform bar = Widgets.Element(canvas, "Bar", new Vector2(0.5f, 1f), new Vector2(-46f, -166f), new Vector2(420f, 64f)).Transform;
        Widgets.Panel(bar, "Card", Vector2.Zero, new Vector2(420f, 64f), EditorLook.Card, 20f);
        bool replay = OneStageRun.Mode == OneStageMode.Replay;
        bool listed = OneStageRun.Mode is OneStageMode.FromList or OneStageMode.Community;
        Widgets.Button(bar, "EditorBackBtn", new Vector2(136f, 0f), new Vector2(132f, 48f), EditorLook.PrimaryStyle, listed ? "Esc: title" : "Esc: editor")
            .Button.OnClick.AddListener(back.EditorBackBtn);
        if (!replay)
        {
            Text hint = Widgets.Label(bar, "Hint", OneStageRun.Mode == OneStageMode.Community ? CommunityPlay.Name : listed ? OneStageRun.Name : "Test play", new Vector2(-70f, 0f), new Vector2(260f, 40f), 22f, EditorLook.Ink, bold: true);
            hint.WrapWords = false;
            return;
        }
        // The proof's result, beside the built-in player's run with the proof's seed.
        back.proofLine = Widgets.Label(bar, "Result", "Proving...", new Vector2(-70f, 12f), new Vector2(260f, 30f), 22f, EditorLook.Ink, bold: true);
        back.proofDetail = Widgets.Label(bar, "Detail", "the built-in player, seed 1", new Vector2(-70f, -14f), new Vector2(260f, 24f), 15f, EditorLook.Muted);
    }
}
