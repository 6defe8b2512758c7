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

        Label(canvasObject.Transform, "Title", "Sinkhole", 96f, new Vector2(0f, 80f), Color.FromBytes(0x24, 0x2A, 0x4A), bold: true);
        Label(canvasObject.Transform, "Tagline", "Drag the hole. Sink the blocks.", 30f, new Vector2(0f, -20f), Color.FromBytes(0x3D, 0x4A, 0x78), bold: false);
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
