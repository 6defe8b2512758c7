using Sinkhole.App;
using Sinkhole.Editor;
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;

namespace Sinkhole.Stats;

/// <summary>
/// The one question about play statistics, asked in a window until the player answers: a card in the game's look
/// over a dimmed view, "Share" or "No thanks". The answer becomes the setting <c>ShareStats</c> (changeable later in
/// the pause panel). A headless run never asks. Drawn above the game and its panels, under adverts and dialogs.
/// </summary>
public static class ConsentPrompt
{
    public const int SortOrder = 45;
    public const string Question = "Share anonymous play statistics with the studio? They help make better levels.";
    public const string ShareButton = "ConsentShare";
    public const string NoThanksButton = "ConsentNoThanks";

    // The palette of the game's cards and panels.
    private static readonly Color Ink = EditorLook.Ink;
    private static readonly Color Muted = EditorLook.Muted;
    private static readonly Color Card = EditorLook.Card;

    private static readonly ButtonStyle Yes = new(EditorLook.Primary, Color.White, 30f, 22f);
    private static readonly ButtonStyle No = new(EditorLook.Tool, Ink, 28f, 22f) { Shadow = default };

    private static bool _shownThisProcess;

    static ConsentPrompt() => ProcessState.Register(static () => _shownThisProcess = false);

    /// <summary>At a scene load in a window: shows the question when it has no answer yet and was not put this launch.</summary>
    public static void ShowOnce()
    {
        if (ShareStats.Answered || _shownThisProcess)
            return;
        _shownThisProcess = true;
        Build();
    }

    public static SceneObject Build()
    {
        var panel = new SceneObject("consentPrompt");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            c.Modal = true;
        });
        Widgets.Backdrop(panel.Transform, "Backdrop", new Color(0.05f, 0.06f, 0.12f, 0.6f));
        Transform card = Widgets.Panel(panel.Transform, "Card", Vector2.Zero, new Vector2(440f, 420f), Card, 30f).Transform;
        Widgets.Label(card, "Title", "Play statistics", new Vector2(0f, 150f), new Vector2(400f, 60f), 40f, Ink, bold: true);
        Text question = Widgets.Label(card, "Question", Question, new Vector2(0f, 54f), new Vector2(380f, 120f), 26f, Ink);
        question.WrapWords = true;
        Widgets.Label(card, "Later", "You can change this in the pause menu.", new Vector2(0f, -22f), new Vector2(380f, 30f), 20f, Muted);
        Widgets.Button(card, ShareButton, new Vector2(0f, -92f), new Vector2(340f, 70f), Yes, "Share").Button.OnClick.AddListener(() => Answer(panel, true));
        Widgets.Button(card, NoThanksButton, new Vector2(0f, -170f), new Vector2(340f, 56f), No, "No thanks").Button.OnClick.AddListener(() => Answer(panel, false));
        EventStream.Emit(EventNames.PanelShown, ("panel", "consentPrompt"));
        return panel;
    }

    private static void Answer(SceneObject panel, bool share)
    {
        ShareStats.Set(share);
        EventStream.Emit(EventNames.PanelHidden, ("panel", "consentPrompt"));
        Objects.Destroy(panel);
    }
}
