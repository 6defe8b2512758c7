using System.Numerics;
using System.Reflection;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The game's name over the title's stage while the start-up scene waits: the stage's hole opens, the letters of
/// the title spring out of it into their places, blocks keep dropping in, and at the end of the stay the hole swallows the title letter
/// by letter as the game begins (<see cref="TitleAnimation"/>). The version stands in the bottom-right corner. The
/// card is one canvas of its own, so buttons on the title (on canvases above it) need nothing from it.
/// </summary>
public static class TitleCard
{
    public const string Name = "Sinkhole";

    /// <summary>Where the hole sits on the card (reference pixels from the centre).</summary>
    public static readonly Vector2 HoleAt = new(0f, -210f);

    /// <summary>The title's baseline centre.</summary>
    public static readonly Vector2 TitleAt = new(0f, 80f);

    public const float TitleSize = 96f;

    private static readonly Color Ink = Color.FromBytes(0x24, 0x2A, 0x4A);

    /// <summary>
    /// Advance of each letter of <see cref="Name"/> in the bold interface font, in ems, so the letters set one by
    /// one sit as the word would.
    /// </summary>
    private static readonly float[] Advances = [0.72f, 0.343f, 0.712f, 0.665f, 0.712f, 0.687f, 0.343f, 0.678f];

    /// <summary>The font's em in a label of this size: the size is the font's whole line height, a little more than its em.</summary>
    private const float EmPerSize = 0.86f;

    /// <summary>The card over the title's stage (<see cref="TitleSet"/>), whose hole and blocks it animates.</summary>
    public static void Build(TitleSet.Parts stage)
    {
        var canvasObject = new SceneObject("TitleCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        Transform canvas = canvasObject.Transform;

        Text[] letters = BuildLetters(canvas);
        Text tagline = Label(canvas, "Tagline", "Drag the hole. Sink the blocks.", 30f, new Vector2(0f, -20f), new Vector2(520f, 42f),
            Color.FromBytes(0x3D, 0x4A, 0x78), bold: false);
        Text version = Label(canvas, "Version", VersionText(), 18f, Vector2.Zero, new Vector2(260f, 26f),
            Color.FromBytes(0x3D, 0x4A, 0x78).WithAlpha(0.7f), bold: false);
        RectTransform corner = version.SceneObject.GetComponent<RectTransform>()!;
        corner.AnchorMin = corner.AnchorMax = new Vector2(1f, 0f);
        corner.Pivot = new Vector2(1f, 0f);
        corner.AnchoredPosition = new Vector2(-14f, 10f);
        version.Alignment = TextAlignment.BottomRight;

        canvasObject.AddComponent<TitleAnimation>(a =>
        {
            a.hole = stage.Hole;
            a.blocks = stage.Blocks;
            a.letters = letters;
            a.tagline = tagline;
        });
    }

    /// <summary>"v" and the build's version, without the commit it was built from.</summary>
    public static string VersionText()
    {
        string? informational = typeof(TitleCard).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        string version = informational ?? typeof(TitleCard).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return "v" + (plus >= 0 ? version[..plus] : version);
    }

    /// <summary>Each letter's resting place, centred on the title's middle.</summary>
    public static Vector2[] LetterPlaces()
    {
        float total = 0f;
        foreach (float a in Advances)
            total += a * TitleSize * EmPerSize;
        var places = new Vector2[Advances.Length];
        float x = -total / 2f;
        for (int i = 0; i < Advances.Length; i++)
        {
            float width = Advances[i] * TitleSize * EmPerSize;
            places[i] = TitleAt + new Vector2(x + width / 2f, 0f);
            x += width;
        }
        return places;
    }

    private static Text[] BuildLetters(Transform canvas)
    {
        Vector2[] places = LetterPlaces();
        var letters = new Text[Name.Length];
        for (int i = 0; i < Name.Length; i++)
            letters[i] = Label(canvas, "Letter" + Name[i], Name[i].ToString(), TitleSize, places[i], new Vector2(TitleSize, TitleSize * 1.4f), Ink, bold: true);
        return letters;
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
            t.WrapWords = false;
        });
    }
}
