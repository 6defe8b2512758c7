using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The way into the player's own stages: "Make a stage" (the editor) on the title and on the pause panel, and on
/// the title "My stages", a list of the stages in the stages folder with their proofs, each one to play.
/// </summary>
public static class TitleStageButtons
{
    /// <summary>Stages listed at once (the first ones by name).</summary>
    public const int ListedStages = 7;

    /// <summary>Set when a stage from the list is left with Esc: the title opens with the list, so the player is
    /// back where they picked it (and the game does not start under it).</summary>
    public static bool ReopenList;

    static TitleStageButtons() => ProcessState.Register(static () => ReopenList = false);

    public static void Build()
    {
        var canvasObject = new SceneObject("TitleStageCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 15);
        Transform canvas = canvasObject.Transform;
        Transform row = Widgets.Element(canvas, "StageButtons", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(460f, 64f)).Transform;
        AddMakeStage(row, new Vector2(-116f, 0f));
        LevelsScreenBuilder.BuildTitleRow(canvas, LevelsScreenBuilder.Build());
        SceneObject list = BuildList();
        Widgets.Button(row, "MyStagesBtn", new Vector2(116f, 0f), new Vector2(220f, 60f), EditorLook.ToolStyle with { FontSize = 24f }, "My stages")
            .Button.OnClick.AddListener(() => OpenList(list));
        if (ReopenList)
        {
            ReopenList = false;
            OpenList(list);
        }
    }

    private static void OpenList(SceneObject list)
    {
        SceneTransmission.Held = true;
        Fill(list);
        list.SetActive(true);
    }

    /// <summary>The "Make a stage" button: opens the editor (a new stage, or the one already open).</summary>
    public static void AddMakeStage(Transform parent, Vector2 position, Vector2? size = null) =>
        Widgets.Button(parent, "MakeStageBtn", position, size ?? new Vector2(220f, 60f), EditorLook.PrimaryStyle with { FontSize = 24f }, "Make a stage")
            .Button.OnClick.AddListener(() =>
            {
                // The pause flag is static and this button also sits on the pause panel, so it is
                // cleared here rather than carried into the editor.
                Time.Paused = false;
                OneStageRun.Stop();
                EditorSession.EnsureOpen();
                SceneManager.LoadScene(SceneNames.Editor);
            });

    private static SceneObject BuildList()
    {
        (SceneObject list, Transform card) = TitleMenuCard.Build("MyStages", "My stages");
        Widgets.Label(card, "Empty", "", new Vector2(0f, 0f), new Vector2(420f, 120f), 22f, EditorLook.Muted);
        Widgets.Button(card, "MyStagesBackBtn", new Vector2(0f, -306f), new Vector2(300f, 64f), EditorLook.BigStyle, "Back")
            .Button.OnClick.AddListener(() =>
            {
                list.SetActive(false);
                SceneTransmission.Held = false;
            });
        list.SetActive(false);
        return list;
    }

    /// <summary>One row per stage file: its name, its proof (or "not proved"), and a Play button (PlayStage1, PlayStage2, ...).</summary>
    private static void Fill(SceneObject list)
    {
        Transform card = list.Find("Card")!.Transform;
        foreach (Transform child in card.Children.ToList())
        {
            if (child.SceneObject.Name.StartsWith("Row", StringComparison.Ordinal))
                Objects.Destroy(child.SceneObject);
        }
        List<string> files = StageFiles.List();
        card.SceneObject.Find("Empty")!.GetComponent<Text>()!.Content = files.Count == 0 ? "No stages yet: make one with \"Make a stage\"." : "";
        for (int i = 0; i < Math.Min(files.Count, ListedStages); i++)
        {
            string path = files[i];
            string text = StageFiles.TryRead(path, out string t, out _) ? t : "";
            string proof = StageProofs.For(path, text) ?? "not proved";
            float y = 230f - i * 74f;
            Transform row = Widgets.Rounded(card, $"Row{i}", new Vector2(0f, y), new Vector2(440f, 64f), EditorLook.Tool, 16f).Transform;
            Text name = Widgets.Label(row, "Name", Path.GetFileNameWithoutExtension(path), new Vector2(-70f, 12f), new Vector2(280f, 28f), 22f, EditorLook.Ink, bold: true);
            name.WrapWords = false;
            Text note = Widgets.Label(row, "Proof", proof, new Vector2(-70f, -14f), new Vector2(280f, 24f), 16f, proof.StartsWith("cleared", StringComparison.Ordinal) ? EditorLook.Good : EditorLook.Muted);
            note.WrapWords = false;
            Widgets.Button(row, $"PlayStage{i + 1}", new Vector2(160f, 0f), new Vector2(100f, 48f), EditorLook.PrimaryStyle with { FontSize = 22f }, "Play")
                .Button.OnClick.AddListener(() =>
                {
                    OneStageRun.Start(text, Path.GetFileNameWithoutExtension(path), OneStageMode.FromList, path);
                    SceneTransmission.Held = false;
                    SceneManager.LoadScene(SceneNames.Game);
                });
        }
    }
}
