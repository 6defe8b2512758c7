using System.Globalization;
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The pause panel: a dimmed view with a card holding Resume, the settings (sound, vibration, reduced motion, the
/// marking of forbidden blocks, the effects volume), the Levels screen, the way into the stage editor and Quit, built from the interface's shared widgets. Drawn
/// above the game's screens; adverts and dialogs still draw above it.
/// </summary>
public static class PausePanelBuilder
{
    public const int SortOrder = 40;

    private static readonly Color Ink = Color.FromBytes(0x24, 0x2A, 0x4A);
    private static readonly Color Card = Color.FromBytes(0xFB, 0xFA, 0xF6);
    private static readonly Color RowColor = Color.FromBytes(0xEC, 0xEE, 0xF4);
    private static readonly Color Primary = Color.FromBytes(0x2F, 0x86, 0xC8);
    private static readonly Color QuitColor = Color.FromBytes(0xD9, 0x5B, 0x4B);

    private static readonly ButtonStyle Big = new(Primary, Color.White, 32f, 22f);
    private static readonly ButtonStyle Row = new(RowColor, Ink, 26f, 22f) { Shadow = default };
    private static readonly ButtonStyle Step = new(Primary, Color.White, 30f, 22f) { Shadow = default };
    private static readonly ButtonStyle Leave = new(QuitColor, Color.White, 28f, 22f);

    public static PauseController Build()
    {
        // The controller stays on an object of its own that is always active; the panel's canvas is switched on
        // only while paused, and as a modal canvas it takes the pointer from the game and the screens below it.
        PauseController controller = new SceneObject("PauseController").AddComponent<PauseController>();
        var panel = new SceneObject("pausePanel");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            c.Modal = true;
        });
        Widgets.Backdrop(panel.Transform, "Backdrop", new Color(0.05f, 0.06f, 0.12f, 0.6f));
        controller.panel = panel;

        Transform card = Widgets.Panel(panel.Transform, "Card", Vector2.Zero, new Vector2(440f, 740f), Card, 30f).Transform;
        Widgets.Label(card, "Title", "Paused", new Vector2(0f, 302f), new Vector2(400f, 70f), 52f, Ink, bold: true);
        Widgets.Label(card, "Hint", "Esc to resume", new Vector2(0f, 256f), new Vector2(400f, 30f), 22f, Color.FromBytes(0x6B, 0x72, 0x90));

        Widgets.Button(card, "ResumeBtn", new Vector2(0f, 180f), new Vector2(360f, 76f), Big, "Resume").Button.OnClick.AddListener(controller.ResumeBtn);

        Toggle(controller, card, "PauseSoundBtn", new Vector2(0f, 96f), () => $"Sound: {OnOff(SoundManager.IsSoundOn)}",
            () => SoundManager.IsSoundOn = !SoundManager.IsSoundOn);
        Toggle(controller, card, "PauseVibrateBtn", new Vector2(0f, 30f), () => $"Vibration: {OnOff(SoundManager.IsVibrateOn)}",
            () => SoundManager.IsVibrateOn = !SoundManager.IsVibrateOn);
        Toggle(controller, card, "ReducedMotionBtn", new Vector2(0f, -36f), () => $"Reduced motion: {OnOff(DesktopSettings.ReducedMotion)}",
            () => DesktopSettings.ReducedMotion = !DesktopSettings.ReducedMotion);
        Toggle(controller, card, "MarkForbiddenBtn", new Vector2(0f, -102f), () => $"Mark forbidden blocks: {OnOff(DesktopSettings.MarkForbidden)}",
            () => DesktopSettings.MarkForbidden = !DesktopSettings.MarkForbidden);
        VolumeRow(controller, card, new Vector2(0f, -168f));
        // The levels won, to play again, beside the way into the editor.
        LevelsScreen levels = LevelsScreenBuilder.Build();
        LevelsScreenBuilder.AddPauseButton(card, new Vector2(-92f, -236f), new Vector2(176f, 56f), Editor.EditorLook.PrimaryStyle with { FontSize = 24f }, levels);
        TitleStageButtons.AddMakeStage(card, new Vector2(92f, -236f), new Vector2(176f, 56f));

        Widgets.Button(card, "QuitBtn", new Vector2(0f, -314f), new Vector2(360f, 64f), Leave, "Quit").Button.OnClick.AddListener(controller.QuitBtn);

        panel.SetActive(false);
        return controller;
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>A row whose label shows the setting's state and flips it when pressed.</summary>
    private static void Toggle(PauseController controller, Transform parent, string name, Vector2 position, Func<string> label, Action flip)
    {
        LabelButton row = Widgets.Button(parent, name, position, new Vector2(360f, 56f), Row, label());
        Text text = row.Label!;
        row.Button.OnClick.AddListener(() =>
        {
            flip();
            text.Content = label();
        });
        // The same switches live on other screens too: show the stored state whenever the panel opens.
        controller.refreshOnShow.Add(() => text.Content = label());
    }

    private static void VolumeRow(PauseController controller, Transform parent, Vector2 position)
    {
        Transform row = Widgets.Rounded(parent, "VolumeRow", position, new Vector2(360f, 56f), RowColor, 16f).Transform;
        Text value = Widgets.Label(row, "Volume", Volume(), Vector2.Zero, new Vector2(200f, 56f), 26f, Ink);
        value.WrapWords = false;
        Widgets.Button(row, "VolumeDownBtn", new Vector2(-148f, 0f), new Vector2(56f, 48f), Step, "-").Button.OnClick.AddListener(() =>
        {
            DesktopSettings.VolumePercent -= 10;
            value.Content = Volume();
        });
        Widgets.Button(row, "VolumeUpBtn", new Vector2(148f, 0f), new Vector2(56f, 48f), Step, "+").Button.OnClick.AddListener(() =>
        {
            DesktopSettings.VolumePercent += 10;
            value.Content = Volume();
        });
        controller.refreshOnShow.Add(() => value.Content = Volume());
    }

    private static string Volume() => string.Create(CultureInfo.InvariantCulture, $"Volume: {DesktopSettings.VolumePercent} %");
}
