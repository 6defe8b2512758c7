using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The heads-up canvas: the level label and, under it, a rounded track whose fill shows the stage's progress,
/// pinned to the top of the screen.
/// </summary>
public static class HudBuilder
{
    public const float TrackWidth = 360f;
    public const float TrackHeight = 30f;
    /// <summary>Gap between the track's edge and the fill, so the fill reads as sitting inside it.</summary>
    public const float FillInset = 5f;

    private static readonly Color Ink = Color.FromBytes(0x24, 0x2A, 0x4A);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.92f);
    private static readonly Color ShadowColor = Color.FromBytes(0x24, 0x2A, 0x4A, 0x38);

    public static ProgressBar Build()
    {
        var canvasObject = new SceneObject("HudCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 10);

        var bar = new SceneObject("ProgressBar", canvasObject.Transform);
        bar.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -26f);
            r.SizeDelta = new Vector2(TrackWidth + 20f, 90f);
        });

        Text label = TopElement(bar.Transform, "Level", 0f, new Vector2(TrackWidth, 40f)).AddComponent<Text>(t =>
        {
            t.Content = "Level: 1";
            t.FontSize = 30f;
            t.Bold = true;
            t.Color = Ink;
            t.Alignment = TextAlignment.MiddleCenter;
            t.WrapWords = false;
        });

        const float trackTop = -46f;
        const float radius = TrackHeight / 2f;
        TopElement(bar.Transform, "TrackShadow", trackTop - 3f, new Vector2(TrackWidth, TrackHeight)).AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(radius);
            i.Color = ShadowColor;
            i.RaycastTarget = false;
        });
        SceneObject track = TopElement(bar.Transform, "Track", trackTop, new Vector2(TrackWidth, TrackHeight));
        track.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(radius);
            i.Color = TrackColor;
            i.RaycastTarget = false;
        });

        var fillObject = new SceneObject("Fill", track.Transform);
        fillObject.AddComponent<RectTransform>(r =>
        {
            r.Stretch();
            r.OffsetMin = new Vector2(FillInset, FillInset);
            r.OffsetMax = new Vector2(-FillInset, -FillInset);
        });
        Image fill = fillObject.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(radius - FillInset);
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            // A retry keeps the theme without writing it again: start in the dark slot's current colour.
            i.Color = SlotMaterials.Get(ObjectColor.DarkColor).Color;
            i.RaycastTarget = false;
        });

        return bar.AddComponent<ProgressBar>(p =>
        {
            p.fills = fill;
            p.currentLevel = label;
        });
    }

    /// <summary>An element hanging from the top centre of its parent, <paramref name="top"/> units below its top edge.</summary>
    private static SceneObject TopElement(Transform parent, string name, float top, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, top);
            r.SizeDelta = size;
        });
        return obj;
    }
}
