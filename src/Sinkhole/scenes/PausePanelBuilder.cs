using System.Globalization;
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The pause panel: a dimmed view with a card holding Resume, the settings (sound, vibration, reduced motion, the
/// marking of forbidden blocks, the effects volume) and Quit. Drawn above the game's screens; adverts and
/// dialogs still draw above it.
/// </summary>
public static class PausePanelBuilder
{
    public const int SortOrder = 40;

    private static readonly Color Ink = Color.FromBytes(0x24, 0x2A, 0x4A);
    private static readonly Color Card = Color.FromBytes(0xFB, 0xFA, 0xF6);
    private static readonly Color RowColor = Color.FromBytes(0xEC, 0xEE, 0xF4);
    private static readonly Color Primary = Color.FromBytes(0x2F, 0x86, 0xC8);
    private static readonly Color QuitColor = Color.FromBytes(0xD9, 0x5B, 0x4B);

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
        var dim = new SceneObject("Backdrop", panel.Transform);
        dim.AddComponent<RectTransform>(r => r.Stretch());
        dim.AddComponent<Image>(i => i.Color = new Color(0.05f, 0.06f, 0.12f, 0.6f));
        controller.panel = panel;

        var card = new SceneObject("Card", panel.Transform);
        card.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(440f, 680f));
        card.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(30f);
            i.Color = Card;
        });

        Label(card.Transform, "Title", "Paused", 52f, new Vector2(0f, 282f), new Vector2(400f, 70f), Ink, bold: true);
        Label(card.Transform, "Hint", "Esc to resume", 22f, new Vector2(0f, 236f), new Vector2(400f, 30f), Color.FromBytes(0x6B, 0x72, 0x90), bold: false);

        Button resume = PanelButton(card.Transform, "ResumeBtn", "Resume", new Vector2(0f, 160f), new Vector2(360f, 76f), Primary, Color.White, 32f);
        resume.OnClick.AddListener(controller.ResumeBtn);

        Toggle(controller, card.Transform, "PauseSoundBtn", new Vector2(0f, 76f), () => $"Sound: {OnOff(SoundManager.IsSoundOn)}",
            () => SoundManager.IsSoundOn = !SoundManager.IsSoundOn);
        Toggle(controller, card.Transform, "PauseVibrateBtn", new Vector2(0f, 10f), () => $"Vibration: {OnOff(SoundManager.IsVibrateOn)}",
            () => SoundManager.IsVibrateOn = !SoundManager.IsVibrateOn);
        Toggle(controller, card.Transform, "ReducedMotionBtn", new Vector2(0f, -56f), () => $"Reduced motion: {OnOff(DesktopSettings.ReducedMotion)}",
            () => DesktopSettings.ReducedMotion = !DesktopSettings.ReducedMotion);
        Toggle(controller, card.Transform, "MarkForbiddenBtn", new Vector2(0f, -122f), () => $"Mark forbidden blocks: {OnOff(DesktopSettings.MarkForbidden)}",
            () => DesktopSettings.MarkForbidden = !DesktopSettings.MarkForbidden);
        VolumeRow(controller, card.Transform, new Vector2(0f, -188f));

        Button quit = PanelButton(card.Transform, "QuitBtn", "Quit", new Vector2(0f, -268f), new Vector2(360f, 64f), QuitColor, Color.White, 28f);
        quit.OnClick.AddListener(controller.QuitBtn);

        panel.SetActive(false);
        return controller;
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>A row whose label shows the setting's state and flips it when pressed.</summary>
    private static void Toggle(PauseController controller, Transform parent, string name, Vector2 position, Func<string> label, Action flip)
    {
        Button button = PanelButton(parent, name, label(), position, new Vector2(360f, 56f), RowColor, Ink, 26f);
        Text text = button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        button.OnClick.AddListener(() =>
        {
            flip();
            text.Content = label();
        });
        // The same switches live on other screens too: show the stored state whenever the panel opens.
        controller.refreshOnShow.Add(() => text.Content = label());
    }

    private static void VolumeRow(PauseController controller, Transform parent, Vector2 position)
    {
        var row = new SceneObject("VolumeRow", parent);
        row.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = position;
            r.SizeDelta = new Vector2(360f, 56f);
        });
        row.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(16f);
            i.Color = RowColor;
            i.RaycastTarget = false;
        });
        Text value = Label(row.Transform, "Volume", Volume(), 26f, Vector2.Zero, new Vector2(200f, 56f), Ink, bold: false);
        Button down = PanelButton(row.Transform, "VolumeDownBtn", "-", new Vector2(-148f, 0f), new Vector2(56f, 48f), Primary, Color.White, 30f);
        Button up = PanelButton(row.Transform, "VolumeUpBtn", "+", new Vector2(148f, 0f), new Vector2(56f, 48f), Primary, Color.White, 30f);
        down.OnClick.AddListener(() =>
        {
            DesktopSettings.VolumePercent -= 10;
            value.Content = Volume();
        });
        up.OnClick.AddListener(() =>
        {
            DesktopSettings.VolumePercent += 10;
            value.Content = Volume();
        });
        controller.refreshOnShow.Add(() => value.Content = Volume());
    }

    private static string Volume() => string.Create(CultureInfo.InvariantCulture, $"Volume: {DesktopSettings.VolumePercent} %");

    private static Button PanelButton(Transform parent, string name, string label, Vector2 position, Vector2 size, Color fill, Color ink, float fontSize)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(Math.Min(size.Y / 2f, 22f));
            i.Color = fill;
        });
        Button button = obj.AddComponent<Button>();
        Label(obj.Transform, "Label", label, fontSize, Vector2.Zero, size, ink, bold: true);
        return button;
    }

    private static Text Label(Transform parent, string name, string content, float size, Vector2 position, Vector2 box, Color color, bool bold)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = position;
            r.SizeDelta = box;
        });
        return obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = TextAlignment.MiddleCenter;
            t.WrapWords = false;
        });
    }
}
