using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Scenes;

/// <summary>The game's name over the sky, shown while the start-up scene waits.</summary>
public static class TitleCard
{
    public static void Build()
    {
        var canvasObject = new SceneObject("TitleCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        // A hole with its rim, and a few blocks about to drop in.
        Disc(canvasObject.Transform, "Rim", new Vector2(0f, -210f), 250f, Color.FromBytes(0xFF, 0xB8, 0x4D));
        Disc(canvasObject.Transform, "Hole", new Vector2(0f, -210f), 222f, Color.FromBytes(0x20, 0x22, 0x30));
        Square(canvasObject.Transform, new Vector2(-34f, -150f), 44f, Color.FromBytes(0xFF, 0x6B, 0x4A));
        Square(canvasObject.Transform, new Vector2(30f, -182f), 36f, Color.FromBytes(0xFF, 0x8A, 0x6E));
        Square(canvasObject.Transform, new Vector2(-2f, -236f), 30f, Color.FromBytes(0xE0, 0x55, 0x3A));

        Label(canvasObject.Transform, "Title", "Sinkhole", 96f, new Vector2(0f, 80f), Color.FromBytes(0x24, 0x2A, 0x4A), bold: true);
        Label(canvasObject.Transform, "Tagline", "Drag the hole. Sink the blocks.", 30f, new Vector2(0f, -20f), Color.FromBytes(0x3D, 0x4A, 0x78), bold: false);
    }

    private static void Disc(Transform parent, string name, Vector2 position, float size, Color color) =>
        Shape(parent, name, position, size, color, Sprite.Circle);

    private static void Square(Transform parent, Vector2 position, float size, Color color) =>
        Shape(parent, "Block", position, size, color, Sprite.RoundedRectangle(6f));

    private static void Shape(Transform parent, string name, Vector2 position, float size, Color color, Sprite sprite)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = position;
            r.SizeDelta = new Vector2(size, size);
        });
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
        });
    }

    private static void Label(Transform parent, string name, string content, float size, Vector2 position, Color color, bool bold)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = position;
            r.SizeDelta = new Vector2(520f, size * 1.4f);
        });
        obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = color;
            t.Bold = bold;
        });
    }
}
