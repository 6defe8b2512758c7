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

        Transform bar = Widgets.Element(canvas, "Bar", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(440f, 64f)).Transform;
        Widgets.Panel(bar, "Card", Vector2.Zero, new Vector2(440f, 64f), EditorLook.Card, 20f);
        bool replay = OneStageRun.Mode == OneStageMode.Replay;
        Widgets.Label(bar, "Hint", replay ? "The built-in player's run" : "Test play", new Vector2(-84f, 0f), new Vector2(240f, 40f), 20f, EditorLook.Ink, bold: true);
        Widgets.Button(bar, "EditorBackBtn", new Vector2(124f, 0f), new Vector2(172f, 48f), EditorLook.PrimaryStyle, "Esc: editor").Button.OnClick.AddListener(back.EditorBackBtn);

        if (!replay)
            return;
        Transform card = Widgets.Element(canvas, "ProofCard", new Vector2(1f, 0.5f), new Vector2(-118f, 150f), new Vector2(210f, 130f)).Transform;
        Widgets.Panel(card, "Card", Vector2.Zero, new Vector2(210f, 130f), EditorLook.Card, 22f);
        Widgets.Label(card, "Title", "Proof", new Vector2(0f, 40f), new Vector2(190f, 30f), 20f, EditorLook.Muted, bold: true);
        back.proofLine = Widgets.Label(card, "Result", "Proving...", new Vector2(0f, 6f), new Vector2(190f, 40f), 28f, EditorLook.Ink, bold: true);
        back.proofDetail = Widgets.Label(card, "Detail", "headless, seed 1", new Vector2(0f, -36f), new Vector2(196f, 40f), 16f, EditorLook.Ink);
    }
}
