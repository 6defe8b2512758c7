using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.UI;

namespace Sinkhole.Platform.Native;

/// <summary>
/// The desktop rate dialog: a card over a dimmed window with the title, the message, five stars and the two
/// buttons, in the colours the caller gave and the card and buttons of <see cref="Look"/>. It is drawn above
/// everything else in the window and is modal: nothing below it, interface or game, sees the pointer while it is
/// up. Pressing a star lights it and the ones before it; either button closes the dialog, and Escape or the
/// window closing under it means "No thanks". It remembers the answers (<see cref="RateDialogMemory"/>) and turns
/// later requests away as they say. "Rate Now" opens the app's store page as the phone's plugin does (on a desktop
/// the store's web page when no store app answers, see <see cref="StorePage"/>) and tells <see cref="StoreAnswered"/>
/// whether anything opened.
/// It survives scene loads. Reports <c>ratePrompt</c> (<c>shown</c>) and <c>rateAnswer</c> (<c>answer</c>).
/// Main thread only.
/// </summary>
public static class RateDialog
{
    /// <summary>Above every other canvas, adverts included: the plugin's dialog is a window of its own on a phone.</summary>
    public const int SortOrder = 32000;
    public const string PositiveName = "RateNow";
    public const string NegativeName = "NoThanks";
    public const int StarCount = 5;
    public const string AnswerRate = "rate";
    public const string AnswerLaterText = "later";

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
        Look = new RateDialogLook();
        StoreAnswered = null;
    };

    /// <summary>Hears, once the desktop has answered, whether Rate Now's store page opened (the game tells the
    /// player when nothing did); null: nobody listens.</summary>
    public static Action<bool>? StoreAnswered { get; set; }

    public static bool IsOpen => SceneObject.IsAlive(_root) && !_root!.IsDestroyPending;

    /// <summary>The card and buttons the next dialog wears.</summary>
    public static RateDialogLook Look { get; set; } = new();

    /// <summary>Stars lit by the last press, 0 to 5.</summary>
    public static int SelectedStars { get; private set; }

    /// <summary>The texts the open dialog shows (tests and tools).</summary>
    public static RatePopupTexts? Texts { get; private set; }

    /// <summary>Colours the open dialog uses, after fallbacks: title, message, positive, negative, star, background.</summary>
    public static (Color Title, Color Message, Color Positive, Color Negative, Color Star, Color Background) Colors { get; private set; }

    /// <summary>Opens the dialog (a dialog already up is replaced), unless an earlier answer keeps it shut.</summary>
    public static void Show(RatePopupTexts texts)
    {
        if (!IsOpen && !RateDialogMemory.TakeRequest())
        {
            Log.Info(RateDialogMemory.HasRated
                ? "rate dialog: not opened, the player has rated"
                : $"rate dialog: not opened, the player said no thanks ({RateDialogMemory.RestLeft} more requests turned away)");
            EventStream.Emit("ratePrompt", ("shown", false), ("title", texts.Title));
            return;
        }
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
        Build(texts, Look);
        Log.Info("rate dialog opened");
        EventStream.Emit("ratePrompt", ("shown", true), ("title", texts.Title));
    }

    /// <summary>"No thanks" without its button: Escape, or the window closing with the dialog up. Nothing when shut.</summary>
    public static void AnswerLater(string how)
    {
        if (!IsOpen)
            return;
        Log.Info($"rate dialog: declined ({how})");
        Answer(AnswerLaterText);
    }

    public static void Close()
    {
        if (SceneObject.IsAlive(_root))
            Objects.Destroy(_root);
        _root = null;
        _stars = [];
    }

    private static void Answer(string answer)
    {
        if (answer == AnswerRate)
            RateDialogMemory.RememberRated();
        else
            RateDialogMemory.RememberDeclined();
        Close();
        EventStream.Emit("rateAnswer", ("answer", answer));
    }

    private static void Build(RatePopupTexts texts, RateDialogLook look)
    {
        var root = new SceneObject("RateDialog");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            c.Modal = true;
        });
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        Objects.KeepAcrossLoads(root);
        _root = root;
        Transform t = root.Transform;
        var colors = Colors;

        Widgets.Backdrop(t, "Veil", look.Veil);
        SceneObject dialog = Widgets.Element(t, "Dialog", Vector2.Zero, new Vector2(470f, 540f));
        Transform card = Widgets.Panel(dialog.Transform, "Card", Vector2.Zero, new Vector2(470f, 540f), colors.Background, look.CardRadius, look.CardShadow).Transform;

        Widgets.Label(card, "Title", texts.Title, new Vector2(0f, 205f), new Vector2(420f, 64f), look.TitleSize, colors.Title, bold: true);
        Widgets.Label(card, "Message", texts.Message, new Vector2(0f, 95f), new Vector2(410f, 150f), look.MessageSize, colors.Message);

        _stars = new Image[StarCount];
        const float starSide = 66f, gap = 78f;
        Color lit = look.LitStar ?? colors.Star;
        for (int i = 0; i < StarCount; i++)
        {
            int rank = i + 1;
            SceneObject star = Widgets.Element(card, "Star" + rank, new Vector2((i - 2) * gap, -40f), new Vector2(starSide, starSide));
            _stars[i] = star.AddComponent<Image>(img =>
            {
                img.Sprite = EmptyStar.Value;
                img.Color = colors.Star;
                img.RaycastTarget = true;
                img.PreserveAspect = true;
            });
            star.AddComponent<Button>().OnClick.AddListener(() => Rate(rank, lit, colors.Star));
        }

        float y = -270f + 34f + look.ButtonHeight / 2f;
        var negative = new ButtonStyle(look.NegativeFace, colors.Negative, FontSize: look.ButtonFontSize, CornerRadius: look.ButtonRadius) { Shadow = look.ButtonShadow };
        var positive = new ButtonStyle(look.PositiveFace, colors.Positive, FontSize: look.ButtonFontSize, CornerRadius: look.ButtonRadius) { Shadow = look.ButtonShadow };
        Widgets.Button(card, NegativeName, new Vector2(-108f, y), new Vector2(200f, look.ButtonHeight), negative, texts.NegativeBtn)
            .Button.OnClick.AddListener(Decline);
        Widgets.Button(card, PositiveName, new Vector2(108f, y), new Vector2(200f, look.ButtonHeight), positive, texts.PositiveBtn)
            .Button.OnClick.AddListener(RateNow);

        root.AddComponent<RateDialogKeys>(k =>
        {
            k.group = group;
            k.card = dialog.GetComponent<RectTransform>();
            k.entrance = look.EntranceSeconds;
        });
    }

    private static void Rate(int stars, Color lit, Color outline)
    {
        SelectedStars = stars;
        for (int i = 0; i < _stars.Length; i++)
        {
            if (!_stars[i].IsAlive)
                continue;
            _stars[i].Sprite = i < stars ? FullStar.Value : EmptyStar.Value;
            _stars[i].Color = i < stars ? lit : outline;
        }
    }

    private static void RateNow()
    {
        Log.Info($"rate dialog: \"{Texts?.PositiveBtn}\" pressed with {SelectedStars} stars");
        Answer(AnswerRate);
        string id = AppPackage.Identifier;
        if (id.Length == 0)
        {
            Log.Info("rate dialog: the app has no package identifier; no store page to open");
            return;
        }
        Action<bool>? heard = StoreAnswered;
        StorePage.Open(id, opened => heard?.Invoke(opened));
    }

    private static void Decline()
    {
        Log.Info("rate dialog: declined");
        Answer(AnswerLaterText);
    }

    private static SpritePixels PaintStar(bool outline)
    {
        Vector2[] outer = PixelPainter.Star(new Vector2(0.5f, 0.54f), 0.48f, 0.2f);
        Vector2[] inner = PixelPainter.Star(new Vector2(0.5f, 0.54f), 0.36f, 0.14f);
        return PixelPainter.Paint(96, p => PixelPainter.InPolygon(outer, p) && !(outline && PixelPainter.InPolygon(inner, p)));
    }
}
