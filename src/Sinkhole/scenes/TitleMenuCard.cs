using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Scenes;

/// <summary>A modal list over the title (My stages, Community): the dimmed backdrop, the card and its heading.</summary>
public static class TitleMenuCard
{
    public static readonly Vector2 CardSize = new(480f, 720f);

    /// <summary>The menu's root (inactive until opened) and its card.</summary>
    public static (SceneObject Menu, Transform Card) Build(string name, string heading)
    {
        var menu = new SceneObject(name);
        menu.AddComponent<RectTransform>();
        menu.AddComponent<Canvas>(c =>
        {
            c.SortOrder = 30;
            c.Modal = true;
        });
        Widgets.Backdrop(menu.Transform, "Backdrop", new Color(0.05f, 0.06f, 0.12f, 0.6f));
        Transform card = Widgets.Panel(menu.Transform, "Card", Vector2.Zero, CardSize, EditorLook.Card, 30f).Transform;
        Widgets.Label(card, "Title", heading, new Vector2(0f, 310f), new Vector2(440f, 60f), 44f, EditorLook.Ink, bold: true);
        return (menu, card);
    }
}
