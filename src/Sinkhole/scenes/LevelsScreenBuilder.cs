/*
 * Lays out the level-choosing card once as a hidden canvas and hands its changeable parts to a
 * LevelsScreen, whose methods the buttons call. Build runs first, since the title row and the
 * pause button both need the screen it returns. Within it, BuildTiles and BuildSwatches fill
 * arrays whose indexes are also what a press passes to the screen. The two ways in differ in the
 * level they open on and in the overPause flag.
 */
using System.Globalization;
using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The Levels screen's canvas (see <see cref="LevelsScreen"/>): a modal card over whatever opened it, with the star
/// total, a page of level tiles, the rim colours and Back; and the buttons that open it, on the title (with the
/// star total beside it) and on the pause panel.
/// </summary>
public static class LevelsScreenBuilder
{
    /// <summary>Above the pause panel and the title's own lists.</summary>
    public const int SortOrder = 45;

    private static readonly Color Ink = LevelsScreen.Ink;
    private static readonly Color Muted = Color.FromBytes(0x6B, 0x72, 0x90);
    private static readonly Vector2 TileSize = new(100f, 100f);
    /// <summary>
    /// Distance between tile centres: with tiles 100 wide it leaves a gap of 8, so it has to stay
    /// above the tile size.
    /// </summary>
    private const float TileStep = 108f;

    /// <summary>
    /// Creates the panel and its controller, wires the buttons, and returns the controller with the
    /// panel switched off. Texts created empty here show nothing until they are given content.
    /// </summary>
    public static LevelsScreen Build()
    {
        var panel = new SceneObject("LevelsScreen");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            c.Modal = true;
        });
        // The controller sits on an object of its own, not under the panel, so switching the panel
        // off leaves it active and able to open the panel again.
        LevelsScreen screen = new SceneObject("LevelsController").AddComponent<LevelsScreen>();
        screen.panel = panel;
        Widgets.Backdrop(panel.Transform, "Backdrop", new Color(0.05f, 0.06f, 0.12f, 0.6f));
        Transform card = Widgets.Panel(panel.Transform, "Card", Vector2.Zero, new Vector2(500f, 820f), EditorLook.Card, 30f).Transform;
        Widgets.Label(card, "Title", "Levels", new Vector2(0f, 358f), new Vector2(440f, 60f), 46f, Ink, bold: true);

        Widgets.Element(card, "StarIcon", new Vector2(-78f, 304f), new Vector2(38f, 38f)).AddComponent<Image>(i =>
        {
            i.Sprite = IconArt.Star;
            i.Color = UIController.LitStar;
            i.RaycastTarget = false;
        });
        screen.starTotal = Widgets.Label(card, "StarTotal", "0 stars", new Vector2(34f, 304f), new Vector2(180f, 40f), 30f, Ink, bold: true);
        screen.starTotal.Alignment = TextAlignment.MiddleLeft;
        screen.starTotal.WrapWords = false;
        screen.nextSkin = Widgets.Label(card, "NextSkin", "", new Vector2(0f, 268f), new Vector2(440f, 28f), 19f, Muted);

        BuildTiles(card, screen);
        screen.emptyText = Widgets.Label(card, "Empty", "", new Vector2(0f, 40f), new Vector2(400f, 120f), 24f, Muted);

        var step = EditorLook.ToolStyle with { FontSize = 22f };
        LabelButton prev = Widgets.Button(card, "LevelsPrevBtn", new Vector2(-160f, -214f), new Vector2(120f, 48f), step, "Earlier");
        prev.Button.OnClick.AddListener(screen.LevelsPrevBtn);
        LabelButton next = Widgets.Button(card, "LevelsNextBtn", new Vector2(160f, -214f), new Vector2(120f, 48f), step, "Later");
        next.Button.OnClick.AddListener(screen.LevelsNextBtn);
        // The whole objects are handed over, so switching one off takes its face and label along.
        screen.prevButton = prev.SceneObject;
        screen.nextButton = next.SceneObject;
        screen.pageText = Widgets.Label(card, "Page", "", new Vector2(0f, -214f), new Vector2(180f, 34f), 20f, Muted);

        Widgets.Label(card, "RimTitle", "Hole rim", new Vector2(0f, -258f), new Vector2(300f, 28f), 20f, Ink, bold: true);
        BuildSwatches(card, screen);

        Widgets.Button(card, "LevelsBackBtn", new Vector2(0f, -374f), new Vector2(300f, 56f), EditorLook.BigStyle, "Back")
            .Button.OnClick.AddListener(screen.LevelsBackBtn);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds one page's worth of tiles, not one per level: the same PerPage tiles serve whichever
    /// page is shown. Each starts blank and hidden, and its button, face, texts and stars go to the
    /// screen as one LevelTile.
    /// </summary>
    private static void BuildTiles(Transform card, LevelsScreen screen)
    {
        var style = new ButtonStyle(LevelsScreen.TileFace, Ink, 1f, 20f) { Shadow = new Color(0f, 0f, 0f, 0.16f) };
        var tiles = new LevelsScreen.LevelTile[LevelsScreen.PerPage];
        for (int i = 0; i < tiles.Length; i++)
        {
            int column = i % LevelsScreen.Columns, row = i / LevelsScreen.Columns;
            // The 1.5 centres a row of four columns, at x = -162, -54, 54 and 162, so it has to
            // change with LevelsScreen.Columns. With four columns, tile 5 is column 1, row 1, at
            // (-54, 88). A fourth row would end at -178, just above the paging buttons, whose top
            // is at -190; a fifth would run into them.
            var at = new Vector2((column - 1.5f) * TileStep, 196f - row * TileStep);
            LabelButton b = Widgets.Button(card, "Level", at, TileSize, style, null);
            // The handler needs a copy of its own: a for loop has a single i, which would equal
            // tiles.Length by the time anything is pressed. What it passes is the tile's slot on
            // the page, not a level number.
            int index = i;
            b.Button.OnClick.AddListener(() => screen.PlayLevel(index));
            Transform t = b.SceneObject.Transform;
            Text number = Widgets.Label(t, "Number", "", new Vector2(0f, 17f), new Vector2(92f, 44f), 34f, Ink, bold: true);
            var stars = new Image[3];
            for (int s = 0; s < 3; s++)
            {
                // Star centres fall at x = -24, 0 and 24, leaving 2 units between stars 22 wide.
                // They ignore the pointer, so a press on a star still reaches the tile's button.
                stars[s] = Widgets.Element(t, "Star" + s.ToString(CultureInfo.InvariantCulture), new Vector2((s - 1) * 24f, -13f), new Vector2(22f, 22f)).AddComponent<Image>(img =>
                {
                    img.Sprite = IconArt.Star;
                    img.RaycastTarget = false;
                });
            }
            Text time = Widgets.Label(t, "Best", "", new Vector2(0f, -35f), new Vector2(92f, 22f), 16f, Muted);
            time.WrapWords = false;
            b.SceneObject.SetActive(false);
            tiles[i] = new LevelsScreen.LevelTile { Button = b.Button, Face = b.Face, Number = number, Time = time, Stars = stars };
        }
        screen.tiles = tiles;
    }

    /// <summary>
    /// Makes one round button per entry of HoleSkins.All, in list order, each with a ring behind it
    /// and a veil over it. The position in that list is the index given to PickSkin, the slot in
    /// the swatches array and the basis of the star count shown.
    /// </summary>
    private static void BuildSwatches(Transform card, LevelsScreen screen)
    {
        IReadOnlyList<HoleSkins.Skin> skins = HoleSkins.All;
        var swatches = new LevelsScreen.SkinSwatch[skins.Count];
        const float side = 48f, gap = 62f;
        for (int i = 0; i < skins.Count; i++)
        {
            // Centres the row for any number of skins: five would stand at x = -124, -62, 0, 62
            // and 124. Here gap is the distance between centres, and the rings are 60 wide, so
            // only 2 units separate neighbouring rings.
            var at = new Vector2((i - (skins.Count - 1) / 2f) * gap, -302f);
            // Made before the button so that it lies behind it, 6 units wider on each side. It
            // starts transparent, and colouring it makes a border appear around the swatch.
            Image ring = Widgets.Element(card, "SkinRing" + i.ToString(CultureInfo.InvariantCulture), at, new Vector2(side + 12f, side + 12f)).AddComponent<Image>(img =>
            {
                img.Sprite = Sprite.Circle;
                img.Color = Color.Clear;
                img.RaycastTarget = false;
            });
            // The theme's own rim shows in the theme's door colour, as the rim wears it.
            Color face = skins[i].Rim ?? SlotMaterials.Get(ObjectColor.DoorColor).Color;
            // A corner radius of half the side turns the square button into a circle, matching the
            // ring and the veil.
            var style = new ButtonStyle(face, Ink, 1f, side / 2f) { Shadow = new Color(0f, 0f, 0f, 0.18f) };
            LabelButton b = Widgets.Button(card, "Skin" + i.ToString(CultureInfo.InvariantCulture), at, new Vector2(side, side), style, null);
            int index = i;
            b.Button.OnClick.AddListener(() => screen.PickSkin(index));
            // The veil is a child of the button and lets the pointer through. The star count below
            // is the veil's own child, so hiding the veil hides the number too.
            Image veil = Widgets.Element(b.SceneObject.Transform, "Locked", Vector2.Zero, new Vector2(side, side)).AddComponent<Image>(img =>
            {
                img.Sprite = Sprite.Circle;
                img.Color = new Color(1f, 1f, 1f, 0.72f);
                img.RaycastTarget = false;
            });
            // The count grows with the position in the list: the first skin shows 0 and the fourth
            // three times StarsPerSkin. Reordering HoleSkins.All therefore changes the number each
            // skin shows.
            Text needed = Widgets.Label(veil.Transform, "Needs", (i * HoleSkins.StarsPerSkin).ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(side, side), 17f, Ink, bold: true);
            needed.WrapWords = false;
            swatches[i] = new LevelsScreen.SkinSwatch { Button = b.Button, Ring = ring, Lock = veil };
        }
        screen.swatches = swatches;
    }

    /// <summary>The title's way in: Levels with the star total beside it.</summary>
    public static void BuildTitleRow(Transform canvas, LevelsScreen screen)
    {
        // Under the Community button at the top, clear of the title's hole and the stage buttons at the bottom.
        Transform row = Widgets.Element(canvas, "LevelsRow", new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(460f, 64f)).Transform;
        // The level is read inside the handler, at the moment of the press, not when the row is
        // built.
        Widgets.Button(row, "LevelsBtn", new Vector2(-116f, 0f), new Vector2(220f, 60f), EditorLook.PrimaryStyle with { FontSize = 24f }, "Levels", IconArt.Star)
            .Button.OnClick.AddListener(() => screen.Open(PlayerPrefsManager.GetLevel(), overPause: false));
        Transform chip = Widgets.Rounded(row, "StarChip", new Vector2(116f, 0f), new Vector2(220f, 60f), new Color(1f, 1f, 1f, 0.85f), 30f).Transform;
        Widgets.Element(chip, "StarIcon", new Vector2(-70f, 0f), new Vector2(34f, 34f)).AddComponent<Image>(i =>
        {
            i.Sprite = IconArt.Star;
            i.Color = UIController.LitStar;
            i.RaycastTarget = false;
        });
        // The total is read once, while the row is being built, and this label is not handed to
        // the screen as the card's own total is.
        Text total = Widgets.Label(chip, "TitleStarTotal", LevelsScreen.StarsText(LevelRecords.StarTotal()), new Vector2(22f, 0f), new Vector2(150f, 40f), 26f, Ink, bold: true);
        total.WrapWords = false;
    }

    /// <summary>The pause panel's way in, opening on the level being played again, else the last won.</summary>
    public static void AddPauseButton(Transform card, Vector2 position, Vector2 size, ButtonStyle style, LevelsScreen screen) =>
        Widgets.Button(card, "LevelsBtn", position, size, style, "Levels", IconArt.Star)
            .Button.OnClick.AddListener(() => screen.Open(LevelReplay.Active ? LevelReplay.Level : PlayerPrefsManager.GetLevel(), overPause: true));
}
