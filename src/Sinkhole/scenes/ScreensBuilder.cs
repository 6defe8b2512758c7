/*
 * Assembles the interface canvas in code and returns the UIController that drives it. Build makes
 * the canvas root and the controller, then hands both to one builder per area: hint, settings, win
 * panel, fail panel. Each builder hangs its elements under the root, subscribes the controller's
 * methods to its buttons and stores in the controller's fields the objects it will need later. The
 * settings container, both end panels and several buttons are left inactive; the hint stays
 * active. Small helpers make the parts that recur, such as sample blocks, stars and the panel
 * entrance.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Native;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The game screen's interface canvas: the tutorial hint, the settings area, the win screen and the fail screen,
/// wired to a <see cref="UIController"/>. White cards with dark ink and bright buttons read on all five themes.
/// </summary>
public static class ScreensBuilder
{
    public const int SortOrder = 20;

    public static readonly Color Ink = Color.FromBytes(0x24, 0x2A, 0x4A);
    public static readonly Color Muted = Color.FromBytes(0x6B, 0x70, 0x8C);
    public static readonly Color Card = Color.White;
    public static readonly Color Go = Color.FromBytes(0x22, 0xB5, 0x5E);
    public static readonly Color SaveMe = Color.FromBytes(0xFF, 0x8A, 0x1F);
    public static readonly Color Skip = Color.FromBytes(0x7C, 0x5C, 0xFF);
    public static readonly Color Lost = Color.FromBytes(0xE5, 0x48, 0x4D);
    /// <summary>
    /// Shared by the win stars, the new-best tag and the rate dialog, so a change here shows in all
    /// three.
    /// </summary>
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC1, 0x07);
    /// <summary>
    /// Used behind both end panels. RateLook repeats the same colour at 0.35 opacity.
    /// </summary>
    private static readonly Color Veil = new(0.05f, 0.06f, 0.12f, 0.5f);
    /// <summary>
    /// Ink again as fractions, at 86 % opacity: 0x24 / 255 = 0.141, 0x2A / 255 = 0.165, 0x4A / 255
    /// = 0.29. Change the two together.
    /// </summary>
    private static readonly Color HintCard = new(0.141f, 0.165f, 0.29f, 0.86f);
    /// <summary>
    /// Has to stay above RateLook, as does Gold: static initialisers run in textual order, so
    /// RateLook would otherwise copy the colour before it is set.
    /// </summary>
    private static readonly Color SettingFace = Color.FromBytes(0xEE, 0xF1, 0xFA);
    private static readonly Color WaitFace = Color.FromBytes(0xE4, 0xE7, 0xF0);

    /// <summary>
    /// One size for the fail screen's three buttons and for the greyed slot that holds Retry's
    /// place, so that swapping slot and button does not shift the layout.
    /// </summary>
    private static readonly Vector2 BigButton = new(330f, 88f);

    /// <summary>The rate dialog in the win card's clothes: its card, corners, button faces and gold stars. It opens
    /// over the win screen, whose veil already dims the game, so its own veil is lighter.</summary>
    private static readonly RateDialogLook RateLook = new()
    {
        Veil = new Color(0.05f, 0.06f, 0.12f, 0.35f),
        CardRadius = 38f,
        TitleSize = 46f,
        MessageSize = 24f,
        PositiveFace = Gold,
        NegativeFace = SettingFace,
        ButtonRadius = 30f,
        ButtonFontSize = 30f,
        ButtonHeight = 84f,
        ButtonShadow = new Color(0f, 0f, 0f, 0.22f),
        LitStar = Gold,
        EntranceSeconds = 0.25f,
    };

    /// <summary>
    /// Every call makes a new canvas and a new controller, so call it once for each scene that is
    /// built.
    /// </summary>
    public static UIController Build()
    {
        var canvasObject = new SceneObject("ScreensCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        Transform root = canvasObject.Transform;

        // A root object of its own, outside the canvas, so hiding a panel cannot switch the
        // controller off. Its fields are filled only after AddComponent has returned; code that
        // runs while the component is being created cannot rely on them.
        UIController ui = new SceneObject("UIController").AddComponent<UIController>();
        RateDialog.Look = RateLook;
        // The builders need the controller to exist, as they bind its methods and write its
        // fields. Their order is also the stacking order: the end panels come last, so their veils
        // lie over the hint and the gear.
        BuildHint(root, ui);
        BuildSettings(root, ui);
        BuildWinPanel(root, ui);
        BuildFailPanel(root, ui);
        return ui;
    }

    /// <summary>
    /// The heading is a child of the hint but not of the card, so the card's CanvasGroup does not
    /// act on it; HintFade receives the two separately.
    /// </summary>
    private static void BuildHint(Transform root, UIController ui)
    {
        SceneObject hint = Widgets.Element(root, "Tutorial", new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(470f, 196f));
        SceneObject card = Widgets.Fill(hint.Transform, "HintCard");
        // Lets a drag that begins on the card pass through to what lies beneath it.
        CanvasGroup group = card.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Widgets.Rounded(card.Transform, "Card", Vector2.Zero, new Vector2(470f, 196f), HintCard, 28f);
        // KillColor marks the blocks to sink and SaveColor those to keep out. The rows are 54 high
        // and their centres 54 apart (-4 and -58), so they meet without overlapping.
        Rule(card.Transform, "SinkRule", -4f, "Sink all the white blocks", ObjectColor.KillColor);
        Rule(card.Transform, "KeepRule", -58f, "Keep all the others out!", ObjectColor.SaveColor);

        Text swipe = Widgets.Label(hint.Transform, "SwipeText", "Drag to move the hole", new Vector2(0f, 54f), new Vector2(440f, 56f), 36f, Color.White, bold: true);
        swipe.WrapWords = false;
        hint.AddComponent<HintFade>(f =>
        {
            f.headline = swipe;
            f.group = group;
        });
        ui.swipeText = swipe;
    }

    /// <summary>One rule of the hint: a sample block in its slot's colour, then the words.</summary>
    private static void Rule(Transform parent, string name, float y, string words, ObjectColor slot)
    {
        SceneObject row = Widgets.Element(parent, name, new Vector2(0f, y), new Vector2(420f, 54f));
        // A light rim, so a dark theme colour still stands out on the dark card.
        Widgets.Rounded(row.Transform, "Rim", new Vector2(-180f, 0f), new Vector2(44f, 44f), new Color(1f, 1f, 1f, 0.9f), 9f);
        // Shares the rim's centre and is made after it, so it lies on top: 38 inside 44 leaves 3
        // units of rim on each side.
        Sample(row.Transform, new Vector2(-180f, 0f), 38f, slot);
        // Centred at 36 and 356 wide, the words begin at -142, 16 units right of the rim's edge at
        // -158.
        Text text = Widgets.Label(row.Transform, "Words", words, new Vector2(36f, 0f), new Vector2(356f, 54f), 27f, Color.White);
        text.Alignment = TextAlignment.MiddleLeft;
        text.WrapWords = false;
    }

    /// <summary>A small block in a slot's colour, striped as the blocks of that slot are when they carry the marking.</summary>
    private static void Sample(Transform parent, Vector2 position, float side, ObjectColor slot)
    {
        // The corner radius scales with the side, 6.84 for a side of 38, so samples of different
        // sizes keep the same shape.
        Image block = Widgets.Rounded(parent, "Sample", position, new Vector2(side, side), Color.White, side * 0.18f);
        Image stripes = Widgets.Element(block.Transform, "Stripes", Vector2.Zero, new Vector2(side, side)).AddComponent<Image>(i =>
        {
            i.Sprite = IconArt.Stripes;
            // Black at this share darkens the bands to 0.28 of the colour, as on the blocks.
            i.Color = new Color(0f, 0f, 0f, 0.72f);
            i.RaycastTarget = false;
        });
        // The slot's colour is not read here; the swatch gets the slot and both images instead, so
        // colouring is left to it.
        block.SceneObject.AddComponent<SlotSwatch>(s =>
        {
            s.slot = slot;
            s.image = block;
            s.stripes = stripes;
        });
    }

    private static void BuildSettings(Transform root, UIController ui)
    {
        // Anchored to the top right corner, so negative offsets move inwards. The container below
        // is a child of this area and moves with it.
        SceneObject area = Widgets.Element(root, "SettingArea", new Vector2(1f, 1f), new Vector2(-56f, -178f), new Vector2(96f, 96f));
        // A radius of 38 is half the button's 76, which makes the face a circle. The container's
        // 46 is likewise half of its width of 92, giving it round ends.
        var round = new ButtonStyle(Card, Ink, CornerRadius: 38f);
        Widgets.Button(area.Transform, "SettingBtn", Vector2.Zero, new Vector2(76f, 76f), round, null, IconArt.Gear)
            .Button.OnClick.AddListener(ui.SettingBtn);

        SceneObject container = Widgets.Element(area.Transform, "SettingContainer", new Vector2(0f, -150f), new Vector2(92f, 190f));
        Widgets.Panel(container.Transform, "Card", Vector2.Zero, new Vector2(92f, 190f), new Color(1f, 1f, 1f, 0.96f), 46f);
        var toggle = new ButtonStyle(SettingFace, Ink, CornerRadius: 34f) { Shadow = Color.Clear };
        LabelButton sound = Widgets.Button(container.Transform, "SoundBtn", new Vector2(0f, 44f), new Vector2(70f, 70f), toggle, null, IconArt.SoundOn);
        sound.Button.OnClick.AddListener(ui.SoundBtn);
        LabelButton vibrate = Widgets.Button(container.Transform, "VibrateBtn", new Vector2(0f, -44f), new Vector2(70f, 70f), toggle, null, IconArt.VibrateOn);
        vibrate.Button.OnClick.AddListener(ui.VibrateBtn);
        container.SetActive(false);

        ui.settingContainer = container;
        ui.soundImage = sound.Icon;
        // Off comes first and on second, here and in vibrateSprite; keep both arrays in the same
        // order.
        ui.soundSprite = [IconArt.SoundOff, IconArt.SoundOn];
        ui.vibrateImage = vibrate.Icon;
        ui.vibrateSprite = [IconArt.VibrateOff, IconArt.VibrateOn];
    }

    private static void BuildWinPanel(Transform root, UIController ui)
    {
        SceneObject panel = Widgets.Fill(root, "GameWinPanel");
        Widgets.Backdrop(panel.Transform, "Veil", Veil);
        Transform card = Widgets.Panel(panel.Transform, "Card", new Vector2(0f, 10f), new Vector2(470f, 470f), Card, 38f).Transform;

        // Left, middle, right: the order they light in.
        Image left = Star(card, "StarLeft", new Vector2(-92f, 156f), 74f);
        Image right = Star(card, "StarRight", new Vector2(92f, 156f), 74f);
        // Made last, so it lies above the side stars. Its edges at ±50 stay 5 units clear of
        // theirs at ±55.
        Image middle = Star(card, "StarMiddle", new Vector2(0f, 176f), 100f);

        Text title = Widgets.Label(card, "LevelCompleteText", "Level 1 Complete!", new Vector2(0f, 60f), new Vector2(420f, 130f), 54f, Ink, bold: true);
        Text cheer = Widgets.Label(card, "Cheer", "Every white block sunk. Brilliant!", new Vector2(0f, -34f), new Vector2(430f, 40f), 25f, Muted);
        Text time = Widgets.Label(card, "ClearTime", "", new Vector2(0f, -76f), new Vector2(400f, 34f), 22f, Muted);
        // A gold tag over the card's top right corner, clear of the stars.
        SceneObject best = Widgets.Element(card, "NewBest", new Vector2(168f, 228f), new Vector2(160f, 44f));
        Widgets.Panel(best.Transform, "Face", Vector2.Zero, new Vector2(160f, 44f), Gold, 22f);
        Widgets.Label(best.Transform, "Words", "New best!", Vector2.Zero, new Vector2(150f, 38f), 24f, Ink, bold: true);
        best.SetActive(false);

        // Play again on the left, the way on (Next Level, or Back to editor after a player's own stage) on the
        // right, the wider and brighter of the two.
        var go = new ButtonStyle(Go, Color.White, FontSize: 29f, CornerRadius: 30f);
        var again = new ButtonStyle(SettingFace, Ink, FontSize: 26f, CornerRadius: 30f);
        // With the centres used below, Play again spans -211 to -35 and the way on -23 to 217: a
        // gap of 12, and both inside the card's half width of 235.
        Vector2 onSize = new(240f, 88f), againSize = new(176f, 88f);
        // Next Level and Back to editor share this place, so only one of them may be active at a
        // time; Back to editor starts hidden.
        var onAt = new Vector2(97f, -162f);
        LabelButton next = Widgets.Button(card, "NextLevelBtn", onAt, onSize, go, "Next Level", IconArt.NextArrow);
        next.Button.OnClick.AddListener(ui.NextLevelBtn);
        LabelButton back = Widgets.Button(card, "BackToEditorBtn", onAt, onSize, go with { FontSize = 26f }, "Back to editor");
        back.Button.OnClick.AddListener(ui.BackToEditorBtn);
        back.SceneObject.SetActive(false);
        LabelButton replay = Widgets.Button(card, "ReplayBtn", new Vector2(-123f, -162f), againSize, again, "Play again");
        replay.Button.OnClick.AddListener(ui.ReplayBtn);

        // The shadow is the card's sibling, not its child, so it does not follow the card's scale
        // and has to be passed along to grow with it.
        AddEntrance(panel, card, panel.Transform.Find("CardShadow"));
        panel.SetActive(false);
        ui.gameWinPanel = panel;
        ui.levelCompleteText = title;
        // Lighting order, which differs from the order in which the stars were made.
        ui.winStars = [left, middle, right];
        ui.cheerText = cheer;
        ui.clearTimeText = time;
        ui.newBestBadge = best;
        ui.nextLevelButton = next.SceneObject;
        ui.backToEditorButton = back.SceneObject;
        ui.replayButton = replay.SceneObject;
        // Sits on the controller's object because the win panel is inactive during play, and a
        // component on it would be inactive too.
        ui.clearClock = ui.SceneObject.AddComponent<ClearClock>();
    }

    /// <summary>Retry's place while it waits: the button's size and corners, greyed, filling over the wait.</summary>
    private static RetryWait BuildRetryWait(Transform column)
    {
        SceneObject slot = Widgets.Element(column, "RetryWait", Vector2.Zero, BigButton);
        Widgets.Rounded(slot.Transform, "Face", Vector2.Zero, BigButton, WaitFace, 30f);
        // Same size and corners as the face beneath, so the translucent green tints exactly the
        // button's shape. It starts at zero fill, and RetryWait receives the image to advance it.
        Image fill = Widgets.Rounded(slot.Transform, "Fill", Vector2.Zero, BigButton, Go.WithAlpha(0.22f), 30f);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        // The icon's centre is 54 in from the left edge: -165 + 54 = -111. Its right edge at -87
        // stays clear of the label, which starts at -70.
        Widgets.Element(slot.Transform, "Icon", new Vector2(-BigButton.X / 2f + 54f, 0f), new Vector2(48f, 48f)).AddComponent<Image>(i =>
        {
            i.Sprite = IconArt.RetryArrow;
            i.Color = Muted.WithAlpha(0.7f);
            i.RaycastTarget = false;
            i.PreserveAspect = true;
        });
        Widgets.Label(slot.Transform, "Label", "Retry", new Vector2(40f, 0f), new Vector2(220f, 60f), 34f, Muted.WithAlpha(0.8f), bold: true);
        return slot.AddComponent<RetryWait>(w => w.fill = fill);
    }

    /// <summary>The screen fades in with its card growing into place (see <see cref="PanelEntrance"/>).</summary>
    private static void AddEntrance(SceneObject panel, Transform card, Transform? shadow)
    {
        // The group is on the whole panel, so veil and card fade together, while only the card and
        // its shadow grow. A missing shadow stays in the array as null.
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<PanelEntrance>(e =>
        {
            e.group = group;
            e.grown = [card, shadow];
        });
    }

    private static Image Star(Transform parent, string name, Vector2 position, float side) =>
        Widgets.Element(parent, name, position, new Vector2(side, side)).AddComponent<Image>(i =>
        {
            i.Sprite = IconArt.Star;
            i.Color = Gold;
            i.RaycastTarget = false;
        });

    private static void BuildFailPanel(Transform root, UIController ui)
    {
        SceneObject panel = Widgets.Fill(root, "GameOverPanel");
        Widgets.Backdrop(panel.Transform, "Veil", Veil);
        Image cardImage = Widgets.Panel(panel.Transform, "Card", new Vector2(0f, 20f), new Vector2(470f, 560f), Card, 38f);
        Transform card = cardImage.Transform;
        // Null if no shadow is found; the null is then passed on to both the button column and the
        // entrance.
        RectTransform? shadow = panel.Transform.Find("CardShadow")?.SceneObject.GetComponent<RectTransform>();

        // Title, reason, advice and offers hang from the card's top edge, so they keep their
        // distance from it when the card's height changes.
        var top = new Vector2(0.5f, 1f);
        Widgets.Element(card, "Title", top, new Vector2(0f, -62f), new Vector2(420f, 70f)).AddComponent<Text>(t =>
        {
            t.Content = "Oh no!";
            t.FontSize = 54f;
            t.Bold = true;
            t.Color = Lost;
        });
        SceneObject reason = Widgets.Element(card, "Reason", top, new Vector2(0f, -130f), new Vector2(420f, 50f));
        Sample(reason.Transform, new Vector2(-194f, 0f), 36f, ObjectColor.SaveColor);
        Text why = Widgets.Label(reason.Transform, "Words", "The wrong block fell in.", new Vector2(12f, 0f), new Vector2(350f, 50f), 28f, Ink, bold: true);
        why.Alignment = TextAlignment.MiddleLeft;
        why.WrapWords = false;
        Widgets.Element(card, "Advice", top, new Vector2(0f, -176f), new Vector2(430f, 40f)).AddComponent<Text>(t =>
        {
            t.Content = "Only the white blocks may fall.";
            t.FontSize = 23f;
            t.Color = Muted;
        });

        // The column starts 214 below the card's top, 18 under the advice line, whose lower edge
        // is at 196. baseHeight exceeds that start by 22, so adjust it if the column moves.
        const float spacing = 104f, baseHeight = 236f;
        SceneObject column = Widgets.Element(card, "Offers", top, new Vector2(0f, -214f), new Vector2(BigButton.X, 0f));
        // With the pivot on its top edge, any height the column gains extends downwards; a centred
        // pivot would push half of it up over the advice.
        column.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        column.AddComponent<ButtonColumn>(c =>
        {
            c.spacing = spacing;
            c.baseHeight = baseHeight;
            c.fitted = [cardImage.RectTransform, shadow];
        });
        // All four offers are made at zero and would lie on top of each other; ButtonColumn, which
        // holds the spacing, has to spread them.
        LabelButton saveMe = Widgets.Button(column.Transform, "SaveMeBtn", Vector2.Zero, BigButton, new ButtonStyle(SaveMe, Color.White, CornerRadius: 30f), "Save Me", IconArt.Video);
        saveMe.Button.OnClick.AddListener(ui.SaveMeBtn);
        LabelButton skip = Widgets.Button(column.Transform, "SkipLevelBtn", Vector2.Zero, BigButton, new ButtonStyle(Skip, Color.White, CornerRadius: 30f), "Skip Level", IconArt.Video);
        skip.Button.OnClick.AddListener(ui.SkipLevelBtn);
        LabelButton retry = Widgets.Button(column.Transform, "RetryBtn", Vector2.Zero, BigButton, new ButtonStyle(Go, Color.White, CornerRadius: 30f), "Retry", IconArt.RetryArrow);
        retry.Button.OnClick.AddListener(ui.RetryBtn);
        RetryWait wait = BuildRetryWait(column.Transform);

        // The fail screen decides which of them it offers; until then none is shown.
        saveMe.SceneObject.SetActive(false);
        skip.SceneObject.SetActive(false);
        retry.SceneObject.SetActive(false);
        wait.SceneObject.SetActive(false);
        AddEntrance(panel, cardImage.Transform, shadow?.Transform);
        panel.SetActive(false);
        ui.retryWait = wait;
        ui.gameOverPanel = panel;
        // The controller gets whole objects rather than Button components, since an offer is shown
        // or hidden by activating its object.
        ui.saveMeButton = saveMe.SceneObject;
        ui.skipLevelButton = skip.SceneObject;
        ui.retryButton = retry.SceneObject;
    }
}
