using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;

namespace Sinkhole.Platform.Native;

/// <summary>
/// The desktop rate dialog: a card over a dimmed window with the title, the message, five stars and the two
/// buttons, in the colours the caller gave. It is drawn above everything else in the window and is modal: nothing
/// below it, interface or game, sees the pointer while it is up. Pressing a star lights it and the
/// ones before it; either button closes the dialog. What rating opens lies outside the game: "Rate Now" only
/// closes it and logs. It survives scene loads. Main thread only.
/// </summary>
public static class RateDialog
{
    /// <summary>Above every other canvas, adverts included: the plugin's dialog is a window of its own on a phone.</summary>
    public const int SortOrder = 32000;
    public const string PositiveName = "RateNow";
    public const string NegativeName = "NoThanks";
    public const int StarCount = 5;

    public static readonly Color DefaultBackground = Color.White;
    public static readonly Color DefaultText = Color.FromBytes(0x21, 0x21, 0x21);
    public static readonly Color DefaultNegative = Color.FromBytes(0x75, 0x75, 0x75);
    public static readonly Color DefaultStar = Color.FromBytes(0xFF, 0xB3, 0x00);

    private static readonly Lazy<Sprite> FullStar = new(() => Sprite.FromPixels(PaintStar(outline: false)));
    private static readonly Lazy<Sprite> EmptyStar = new(() => Sprite.FromPixels(PaintStar(outline: true)));

    private static SceneObject? _root;
    private static Image[] _stars = [];

    static RateDialog() => ProcessState.EngineReset += () =>
    {
        _root = null;
        _stars = [];
        SelectedStars = 0;
    };

    public static bool IsOpen => SceneObject.IsAlive(_root) && !_root!.IsDestroyPending;

    /// <summary>Stars lit by the last press, 0 to 5.</summary>
    public static int SelectedStars { get; private set; }

    /// <summary>The texts the open dialog shows (tests and tools).</summary>
    public static RatePopupTexts? Texts { get; private set; }

    /// <summary>Colours the open dialog uses, after fallbacks: title, message, positive, negative, star, background.</summary>
    public static (Color Title, Color Message, Color Positive, Color Negative, Color Star, Color Background) Colors { get; private set; }

    /// <summary>Opens the dialog (a dialog already up is replaced).</summary>
    public static void Show(RatePopupTexts texts)
    {
        if (IsOpen)
            Close();
        Texts = texts;
        SelectedStars = 0;
        Colors = (
            DialogColor.Parse(texts.TitleColor, DefaultText, "title"),
            DialogColor.Parse(texts.MessageColor, DefaultText, "message"),
            DialogColor.Parse(texts.PositiveBtnColor, DefaultText, "positive button"),
            DialogColor.Parse(texts.NegativeBtnColor, DefaultNegative, "negative button"),
            DialogColor.Parse(texts.StarColor, DefaultStar, "star"),
            DialogColor.Parse(texts.BackgroundColor, DefaultBackground, "background"));
        Build(texts);
        Log.Info("rate dialog opened");
        EventStream.Emit("ratePrompt", ("title", texts.Title));
    }

    public static void Close()
    {
        if (SceneObject.IsAlive(_root))
            Objects.Destroy(_root);
        _root = null;
        _stars = [];
    }

    private static void Build(RatePopupTexts texts)
    {
        var root = new SceneObject("RateDialog");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            c.Modal = true;
        });
        Objects.KeepAcrossLoads(root);
        _root = root;
        Transform t = root.Transform;
        var colors = Colors;

        Widgets.Backdrop(t, "Veil", new Color(0f, 0f, 0f, 0.55f));
        Transform card = Widgets.Panel(t, "Card", Vector2.Zero, new Vector2(470f, 520f), colors.Background, 28f).Transform;

        Widgets.Label(card, "Title", texts.Title, new Vector2(0f, 200f), new Vector2(420f, 60f), 40f, colors.Title, bold: true);
        Widgets.Label(card, "Message", texts.Message, new Vector2(0f, 95f), new Vector2(410f, 150f), 23f, colors.Message);

        _stars = new Image[StarCount];
        const float starSide = 66f, gap = 78f;
        for (int i = 0; i < StarCount; i++)
        {
            int rank = i + 1;
            SceneObject star = Widgets.Element(card, "Star" + rank, new Vector2((i - 2) * gap, -35f), new Vector2(starSide, starSide));
            _stars[i] = star.AddComponent<Image>(img =>
            {
                img.Sprite = EmptyStar.Value;
                img.Color = colors.Star;
                img.RaycastTarget = true;
                img.PreserveAspect = true;
            });
            star.AddComponent<Button>().OnClick.AddListener(() => Rate(rank));
        }

        var negative = new ButtonStyle(Color.FromBytes(0xEE, 0xEE, 0xEE), colors.Negative, FontSize: 27f, CornerRadius: 22f) { Shadow = Color.Clear };
        var positive = new ButtonStyle(Color.FromBytes(0xFF, 0xE0, 0x82), colors.Positive, FontSize: 27f, CornerRadius: 22f) { Shadow = new Color(0f, 0f, 0f, 0.15f) };
        Widgets.Button(card, NegativeName, new Vector2(-108f, -185f), new Vector2(196f, 74f), negative, texts.NegativeBtn)
            .Button.OnClick.AddListener(Decline);
        Widgets.Button(card, PositiveName, new Vector2(108f, -185f), new Vector2(196f, 74f), positive, texts.PositiveBtn)
            .Button.OnClick.AddListener(RateNow);
    }

    private static void Rate(int stars)
    {
        SelectedStars = stars;
        for (int i = 0; i < _stars.Length; i++)
        {
            if (_stars[i].IsAlive)
                _stars[i].Sprite = i < stars ? FullStar.Value : EmptyStar.Value;
        }
    }

    private static void RateNow()
    {
        Log.Info($"rate dialog: \"{Texts?.PositiveBtn}\" pressed with {SelectedStars} stars; the store page opens outside the game");
        Close();
    }

    private static void Decline()
    {
        Log.Info("rate dialog: declined");
        Close();
    }

    private static SpritePixels PaintStar(bool outline)
    {
        Vector2[] outer = PixelPainter.Star(new Vector2(0.5f, 0.54f), 0.48f, 0.2f);
        Vector2[] inner = PixelPainter.Star(new Vector2(0.5f, 0.54f), 0.36f, 0.14f);
        return PixelPainter.Paint(96, p => PixelPainter.InPolygon(outer, p) && !(outline && PixelPainter.InPolygon(inner, p)));
    }
}
