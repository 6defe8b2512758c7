using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.UI;

/// <summary>
/// Small builders for the interface's common pieces, so screens made in code share one look: elements placed
/// on an anchor, a dimmed backdrop over the whole window, rounded panels with a soft shadow, labels, and buttons
/// with a label and an optional icon. Positions and sizes are reference units. Main thread only.
/// </summary>
public static class Widgets
{
    /// <summary>The shadow sits this far below what casts it.</summary>
    public const float ShadowDrop = 6f;

    /// <summary>An element whose pivot is its centre, placed at <paramref name="position"/> from <paramref name="anchor"/> of its parent.</summary>
    public static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }

    /// <summary>An element at <paramref name="position"/> from its parent's centre.</summary>
    public static SceneObject Element(Transform parent, string name, Vector2 position, Vector2 size) =>
        Element(parent, name, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>An element filling its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r => r.Stretch());
        return obj;
    }

    /// <summary>A full-window veil that dims what is behind it and takes every press that reaches it.</summary>
    public static Image Backdrop(Transform parent, string name, Color color) =>
        Fill(parent, name).AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = true;
        });

    /// <summary>A rounded card with a soft shadow; presses on it stop there.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius, Color? shadow = null)
    {
        Color shade = shadow ?? new Color(0f, 0f, 0f, 0.25f);
        if (shade.A > 0f)
            Rounded(parent, name + "Shadow", position - new Vector2(0f, ShadowDrop + 2f), size, shade, radius, raycast: false);
        return Rounded(parent, name, position, size, color, radius, raycast: true);
    }

    /// <summary>A rounded rectangle (a circle when the radius is half its side).</summary>
    public static Image Rounded(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius, bool raycast = false) =>
        Element(parent, name, position, size).AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(radius);
            i.Color = color;
            i.RaycastTarget = raycast;
        });

    /// <summary>A label; no pointer target.</summary>
    public static Text Label(Transform parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false) =>
        Element(parent, name, position, size).AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = TextAlignment.MiddleCenter;
        });

    /// <summary>
    /// A button named <paramref name="name"/>: a rounded face (the press target, tinted when pressed or disabled),
    /// a shadow, and a label, an icon, or both (the icon left of the label).
    /// </summary>
    public static LabelButton Button(Transform parent, string name, Vector2 position, Vector2 size, ButtonStyle style, string? label, Sprite? icon = null)
    {
        SceneObject obj = Element(parent, name, position, size);
        if (style.Shadow.A > 0f)
            Rounded(obj.Transform, "Shadow", new Vector2(0f, -ShadowDrop), size, style.Shadow, style.CornerRadius);
        Image face = Fill(obj.Transform, "Face").AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(style.CornerRadius);
            i.Color = style.Face;
            i.RaycastTarget = true;
        });
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;

        float iconSide = MathF.Min(size.Y * 0.62f, size.X * 0.8f);
        bool both = icon is not null && !string.IsNullOrEmpty(label);
        Image? iconImage = null;
        if (icon is not null)
        {
            float x = both ? -size.X / 2f + iconSide * 0.5f + size.Y * 0.3f : 0f;
            iconImage = Element(obj.Transform, "Icon", new Vector2(x, 0f), new Vector2(iconSide, iconSide)).AddComponent<Image>(i =>
            {
                i.Sprite = icon;
                i.Color = style.LabelColor;
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        }
        Text? text = null;
        if (!string.IsNullOrEmpty(label))
        {
            float left = both ? iconSide + size.Y * 0.3f : 0f;
            text = Label(obj.Transform, "Label", label, new Vector2(left / 2f, 0f), new Vector2(size.X - left - 16f, size.Y), style.FontSize, style.LabelColor, style.Bold);
            text.WrapWords = false;
        }
        return new LabelButton(button, face, text, iconImage);
    }

    /// <summary>
    /// The first button named <paramref name="name"/> that can be seen and pressed now: its object active, its
    /// canvas drawn, usable (<see cref="UI.Button.IsInteractable"/>). Null when there is none. Walks the scene
    /// (active objects only) into a reused list; main thread only.
    /// </summary>
    public static Button? FindVisibleButton(string name)
    {
        Found.Clear();
        foreach (SceneObject root in Objects.Roots)
            root.GetComponentsInChildren(Found);
        Button? match = null;
        foreach (Button b in Found)
        {
            if (b.SceneObject.Name != name || !b.IsInteractable())
                continue;
            Canvas? canvas = b.SceneObject.GetComponentInParent<Canvas>();
            if (canvas is null || !canvas.IsLive)
                continue;
            match = b;
            break;
        }
        Found.Clear();
        return match;
    }

    private static readonly List<Button> Found = [];

    /// <summary>The centre of a button in window pixels with the origin at the top left, as a mouse reports it
    /// (a letter-boxed view's offset in the window included).</summary>
    public static Vector2 CentreInWindow(Button button)
    {
        Rect r = button.RectTransform?.GetScreenRect() ?? default;
        return Rendering.Screen.ViewToWindow(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }
}
