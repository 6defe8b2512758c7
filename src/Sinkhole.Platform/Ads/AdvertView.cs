/*
 * Builds and runs one full-window advert from an AdvertLook. Open creates the object tree, makes
 * it the current advert, freezes game time and tells the listener it is displayed. OnUpdate then
 * advances the elapsed time, moves the picture, reports the end of the video once and refreshes
 * the countdown. The advert ends through Close, which reports OnClosed, or through destruction
 * from elsewhere, which reports OnTornDown; the _closed flag lets just one of the two through.
 * Both ways release the game's time, but only if this advert froze it.
 */
using System.Globalization;
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// A sandbox advert over the whole window, above the game and its interface: a card with the advertiser's icon
/// and name and the network's "Ad" mark, a few seconds of moving picture standing for the video with its
/// remaining time, the headline and a line about what is advertised, a call to action, a credit line naming the
/// network and a close button (object <see cref="CloseButtonName"/>). Its canvas is modal, so nothing below gets
/// the pointer while it is up. It survives scene loads (an advert shown just before a load stays up) and runs on
/// unscaled time. While it covers the window the game's time stands still, as a phone's game stops under an
/// advert's own screen, so nothing happens in play that the player can neither see nor answer
/// (<see cref="Time.Frozen"/>; the player's own pause is left alone). One advert at a time. Main thread only.
/// </summary>
public sealed class AdvertView : Behaviour
{
    public const string CloseButtonName = "AdClose";
    /// <summary>
    /// Also the last part of the path by which BuildClose finds the button under "AdCard".
    /// </summary>
    public const string CallToActionName = "AdCallToAction";

    /// <summary>Above every interface canvas of the game.</summary>
    public const int SortOrder = 30000;

    private IAdvertViewListener? _listener;
    private AdvertLook? _look;
    private double _length;
    private bool _closesItself;
    /// <summary>
    /// Unscaled seconds since opening; keeps growing past _length while the advert waits for its
    /// close button.
    /// </summary>
    private double _elapsed;
    /// <summary>
    /// Latched by the first update that reaches _length, so OnVideoEnded is raised once.
    /// </summary>
    private bool _ended;
    /// <summary>
    /// Set before any other step of closing or teardown, so a repeated or nested close does nothing
    /// and the destruction that follows a close stays silent.
    /// </summary>
    private bool _closed;
    /// <summary>
    /// True only while this advert holds the freeze. It stays false when time was already frozen at
    /// opening, and that freeze is then left to whoever set it.
    /// </summary>
    private bool _pausedGame;
    /// <summary>
    /// Whole seconds last written to the texts. The time left is clamped at 0, so -1 matches no
    /// real value and the first ShowTime writes.
    /// </summary>
    private int _shownSeconds = -1;
    private Text? _countdown;
    private Text? _clock;
    private Image? _progress;
    private PicturePart[] _picture = [];
    /// <summary>
    /// _parts[i] is the shape drawn for _picture[i]; BuildVideo gives both the same length and
    /// Animate relies on the shared index.
    /// </summary>
    private RectTransform?[] _parts = [];

    static AdvertView() => ProcessState.Register(static () => Current = null);

    /// <summary>The advert on the window now, or null.</summary>
    public static AdvertView? Current { get; private set; }

    /// <summary>Whether an advert covers the window.</summary>
    public static bool IsShowing => Current is not null && Current.IsAlive && !Current._closed;

    /// <summary>Seconds the advert has run.</summary>
    public double Elapsed => _elapsed;

    public double Length => _length;

    /// <summary>Whether the video has run to its end (the advert may still wait for its close button).</summary>
    public bool HasEnded => _ended;

    public AdvertLook? Look => _look;

    /// <summary>Closes the advert as its close button would.</summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        // Cleared only while it still points here, so closing an older advert cannot drop a newer
        // one from the slot.
        if (Current == this)
            Current = null;
        ResumeGame();
        Objects.Destroy(SceneObject);
        // Told last, when the slot and the freeze are already released, so a listener that opens
        // another advert from OnClosed finds IsShowing false and the new advert can take the
        // freeze for itself.
        _listener?.OnClosed();
    }

    /// <summary>
    /// Builds the whole tree before setting Current and calling the listener, so neither meets a
    /// half-built advert. An advert already up is not closed here; keeping to one at a time is the
    /// caller's part.
    /// </summary>
    internal static AdvertView Open(AdvertLook look, double length, bool closesItself, IAdvertViewListener listener)
    {
        var root = new SceneObject("Advert");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            c.Modal = true;
        });
        AdvertView view = root.AddComponent<AdvertView>();
        view._look = look;
        view._length = length;
        view._closesItself = closesItself;
        view._listener = listener;
        view.Build(root.Transform, look);
        Objects.KeepAcrossLoads(root);
        Current = view;
        if (!Time.Frozen)
        {
            Time.Frozen = true;
            view._pausedGame = true;
        }
        listener.OnDisplayed();
        return view;
    }

    protected override void OnUpdate()
    {
        if (_closed)
            return;
        // The scaled clock is the one this advert stops, so counting by it would keep the video
        // from ever ending.
        _elapsed += Time.UnscaledDeltaTime;
        Animate((float)_elapsed);
        if (!_ended && _elapsed >= _length)
        {
            _ended = true;
            _listener?.OnVideoEnded();
            if (_closesItself)
            {
                // If the listener already closed the advert inside OnVideoEnded, this call returns
                // at once.
                Close();
                return;
            }
        }
        // Must follow the end check. With a positive length, the seconds left first become 0 on
        // the frame that sets _ended; written earlier, that 0 would get the countdown line, and
        // the unchanged-seconds shortcut would then keep the finished line from appearing.
        ShowTime();
    }

    /// <summary>
    /// Also reached after Close, which destroys the object; _closed is then set and nothing is
    /// reported again. When something else destroys the advert, the freeze is released here and the
    /// listener gets OnTornDown instead of OnClosed.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Current == this)
            Current = null;
        if (!_closed)
        {
            _closed = true;
            ResumeGame();
            _listener?.OnTornDown();
        }
    }

    private void ResumeGame()
    {
        if (_pausedGame)
            Time.Frozen = false;
        // Cleared so that a second call cannot undo a freeze set by someone else in the meantime.
        _pausedGame = false;
    }

    private void ShowTime()
    {
        double left = Math.Max(0, _length - _elapsed);
        // A length of 0 counts as a full bar instead of dividing by zero; 2 s of 5 gives 0.4.
        if (_progress is not null)
            _progress.FillAmount = _length > 0 ? (float)(_elapsed / _length) : 1f;
        // Rounded up, so 4.2 s left shows 5, and 0 appears only when the full length has run.
        int seconds = (int)Math.Ceiling(left);
        // The bar moves every frame, but the texts are formatted only when the whole second
        // changes.
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        if (_clock is not null)
            _clock.Content = string.Create(CultureInfo.InvariantCulture, $"0:{seconds:00}");
        // Countdown goes through string.Format, so a literal brace in it must be doubled; Finished
        // is shown as it stands.
        if (_countdown is not null && _look is not null)
            _countdown.Content = _ended ? _look.Finished : string.Format(CultureInfo.InvariantCulture, _look.Countdown, seconds);
    }

    /// <summary>The advert's picture in motion: every shape where its motion has it now.</summary>
    private void Animate(float t)
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i] is not { } part)
                continue;
            (Vector2 at, Vector2 size) = _picture[i].Pose(t);
            // Both anchors on one point place the shape at a fraction of the sky's area, so
            // positions follow the window's size.
            part.AnchorMin = part.AnchorMax = at;
            part.SizeDelta = size;
        }
    }

    private void Build(Transform root, AdvertLook look)
    {
        Element("AdBackdrop", root, r => r.Stretch()).AddComponent<Image>(i => i.Color = look.Backdrop);

        if (look.Banner is not null)
        {
            SceneObject banner = Element("AdBanner", root, r =>
            {
                r.AnchorMin = new Vector2(0f, 1f);
                r.AnchorMax = new Vector2(1f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                r.AnchoredPosition = new Vector2(0f, -20f);
                r.SizeDelta = new Vector2(0f, 70f);
            });
            AddText(banner, look.Banner, 52f, Color.White, bold: true);
        }

        // The banner starts 20 down and is 70 high, ending at 90, so the card below it starts at
        // 100 instead of 60.
        float top = look.Banner is null ? 60f : 100f;
        // Created before the card so that it lies behind it, and shifted 6 down at both top and
        // bottom, which leaves a dark rim under the card.
        SceneObject shadow = Element("AdCardShadow", root, r =>
        {
            r.Stretch();
            r.OffsetMin = new Vector2(30f, 54f);
            r.OffsetMax = new Vector2(-30f, -top - 6f);
        });
        shadow.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(30f);
            i.Color = new Color(0f, 0f, 0f, 0.35f);
            i.RaycastTarget = false;
        });
        SceneObject card = Element("AdCard", root, r =>
        {
            r.Stretch();
            r.OffsetMin = new Vector2(30f, 60f);
            r.OffsetMax = new Vector2(-30f, -top);
        });
        card.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(30f);
            i.Color = look.CardColor;
        });

        // BuildCallToAction must come before BuildClose, which looks its button up, and ShowTime
        // comes last because it fills the bar and texts made by the steps before it.
        BuildHeader(card.Transform, look);
        BuildVideo(card.Transform, look);
        BuildWords(card.Transform, look);
        BuildCallToAction(card.Transform, look);
        BuildClose(card.Transform);
        ShowTime();
    }

    private static void BuildHeader(Transform card, AdvertLook look)
    {
        SceneObject header = Element("AdHeader", card, r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(0f, 92f);
        });
        header.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(30f);
            i.Color = look.BrandColor;
            i.RaycastTarget = false;
        });
        // Squares off the header's lower corners, so only the card's top corners are round.
        Element("AdHeaderBase", header.Transform, r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.SizeDelta = new Vector2(0f, 30f);
        }).AddComponent<Image>(i =>
        {
            i.Color = look.BrandColor;
            i.RaycastTarget = false;
        });
        AdCreative creative = look.Creative;
        SceneObject icon = Element("AdIcon", header.Transform, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(22f, 0f);
            r.SizeDelta = new Vector2(60f, 60f);
        });
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(16f);
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        AddText(icon, creative.IconLetter, 38f, creative.IconColor, bold: true);
        // The name takes the room between icon and mark: the icon covers 22 to 82 from the left
        // and the mark 98 to 146 from the right, so insets of 96 and 150 clear both.
        SceneObject brand = Element("AdBrand", header.Transform, r =>
        {
            r.Stretch();
            r.OffsetMin = new Vector2(96f, 0f);
            r.OffsetMax = new Vector2(-150f, 0f);
        });
        // Long names take a smaller size so they stay on one line beside the mark.
        AddText(brand, creative.Advertiser, creative.Advertiser.Length > 14 ? 25f : 30f, Color.White, bold: true, TextAlignment.MiddleLeft).WrapWords = false;
        // Placed 98 in from the right to clear the close button, which covers 18 to 74 from the
        // same edge.
        SceneObject badge = Element("AdBadge", header.Transform, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1f, 0.5f);
            r.Pivot = new Vector2(1f, 0.5f);
            r.AnchoredPosition = new Vector2(-98f, 0f);
            r.SizeDelta = new Vector2(48f, 30f);
        });
        badge.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(7f);
            i.Color = look.MarkColor;
            i.RaycastTarget = false;
        });
        AddText(badge, "Ad", 21f, Color.White, bold: true);
    }

    /// <summary>
    /// Besides the fixed frame, this sets _picture, _parts, _progress and _clock, which the
    /// per-frame code works on.
    /// </summary>
    private void BuildVideo(Transform card, AdvertLook look)
    {
        SceneObject video = Element("AdVideo", card, r =>
        {
            r.AnchorMin = new Vector2(0f, 0.42f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.OffsetMin = new Vector2(24f, 0f);
            // The header is 92 high, so 112 leaves a gap of 20 beneath it.
            r.OffsetMax = new Vector2(-24f, -112f);
        });
        video.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(18f);
            i.Color = look.VideoColor;
            i.RaycastTarget = false;
        });
        SceneObject sky = Element("AdSky", video.Transform, r =>
        {
            r.Stretch();
            r.OffsetMin = new Vector2(10f, 10f);
            r.OffsetMax = new Vector2(-10f, -10f);
        });
        sky.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(12f);
            i.Color = look.Creative.Sky;
            i.RaycastTarget = false;
        });
        _picture = look.Creative.Picture;
        _parts = new RectTransform?[_picture.Length];
        for (int i = 0; i < _picture.Length; i++)
        {
            PicturePart p = _picture[i];
            // A rounded part's corners follow its shorter side: 40 by 20 gives a radius of 6.
            Sprite sprite = p.Shape switch
            {
                PartShape.Circle => Sprite.Circle,
                PartShape.Rounded => Sprite.RoundedRectangle(MathF.Min(p.Size.X, p.Size.Y) * 0.3f),
                _ => Sprite.RoundedRectangle(2f),
            };
            _parts[i] = Moving($"AdPart{i}", sky.Transform, p.Size, p.Color, sprite);
            // With the pivot at the bottom centre, a pose sets where a shape's foot stands, and a
            // change of height grows it upwards.
            _parts[i]!.Pivot = new Vector2(0.5f, 0f);
        }
        // Puts the shapes in place for time 0, as the advert is reported displayed before its
        // first update.
        Animate(0f);

        SceneObject track = Element("AdProgressTrack", video.Transform, r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0f);
            r.OffsetMin = new Vector2(28f, 26f);
            // Stops 104 short of the right edge, clear of the clock, which covers 22 to 94.
            r.OffsetMax = new Vector2(-104f, 36f);
        });
        track.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(5f);
            i.Color = new Color(1f, 1f, 1f, 0.3f);
            i.RaycastTarget = false;
        });
        // Spans the whole track; ShowTime changes only the filled share, never the rectangle.
        _progress = Element("AdProgress", track.Transform, r => r.Stretch()).AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(5f);
            i.Color = Color.White;
            i.Type = ImageType.Filled;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        SceneObject clock = Element("AdClock", video.Transform, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1f, 0f);
            r.Pivot = new Vector2(1f, 0f);
            r.AnchoredPosition = new Vector2(-22f, 14f);
            r.SizeDelta = new Vector2(72f, 34f);
        });
        _clock = AddText(clock, "0:00", 22f, Color.White, bold: true);
    }

    /// <summary>
    /// The bands are fractions of the card's height and do not overlap; the headline ends at 0.41,
    /// just under the video's lower edge at 0.42. The countdown starts empty and is written by
    /// ShowTime.
    /// </summary>
    private void BuildWords(Transform card, AdvertLook look)
    {
        Color ink = Color.FromBytes(0x24, 0x2A, 0x4A);
        AddText(Band("AdHeadline", card, 0.31f, 0.41f), look.Creative.Headline, 34f, ink, bold: true);
        AddText(Band("AdBody", card, 0.2f, 0.31f), look.Creative.Body, 22f, ink.WithAlpha(0.8f));
        _countdown = AddText(Band("AdCountdown", card, 0.145f, 0.2f), "", 24f, look.BrandColor, bold: true);
        AddText(Band("AdCredit", card, 0.005f, 0.04f), "Ads by " + look.Brand, 17f, ink.WithAlpha(0.5f));
    }

    /// <summary>
    /// Static, so it has no listener to call; BuildClose attaches the click.
    /// </summary>
    private static void BuildCallToAction(Transform card, AdvertLook look)
    {
        SceneObject cta = Element(CallToActionName, card, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, 40f);
            r.SizeDelta = new Vector2(300f, 64f);
        });
        // Unlike the decorative images, this one does not turn RaycastTarget off, because the
        // button needs a surface the pointer can hit.
        cta.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(32f);
            i.Color = look.BrandColor;
        });
        AddText(cta, look.Creative.CallToAction, 28f, Color.White, bold: true);
        cta.AddComponent<Button>();
    }

    private void BuildClose(Transform card)
    {
        SceneObject close = Element(CloseButtonName, card, r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.One;
            r.Pivot = Vector2.One;
            r.AnchoredPosition = new Vector2(-18f, -18f);
            r.SizeDelta = new Vector2(56f, 56f);
        });
        close.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Circle;
            i.Color = new Color(0f, 0f, 0f, 0.35f);
        });
        AddText(close, "X", 28f, Color.White, bold: true);
        close.AddComponent<Button>().OnClick.AddListener(Close);
        // A click only reports OnClicked and does not itself close the advert. If the path finds
        // no button, the chain of null checks leaves clicks unreported, so the object names must
        // match those used when building.
        SceneObject.Find($"AdCard/{CallToActionName}")?.GetComponent<Button>()?.OnClick.AddListener(() => _listener?.OnClicked());
    }

    /// <summary>
    /// A strip between two fractions of the parent's height, inset 30 at each side; the zero
    /// vertical offsets make it end exactly on those fractions.
    /// </summary>
    private static SceneObject Band(string name, Transform parent, float bottom, float top) => Element(name, parent, r =>
    {
        r.AnchorMin = new Vector2(0f, bottom);
        r.AnchorMax = new Vector2(1f, top);
        r.OffsetMin = new Vector2(30f, 0f);
        r.OffsetMax = new Vector2(-30f, 0f);
    });

    /// <summary>
    /// The centre anchors are only a starting place, since Animate sets anchors and size from the
    /// pose.
    /// </summary>
    private static RectTransform Moving(string name, Transform parent, Vector2 size, Color color, Sprite sprite)
    {
        SceneObject obj = Element(name, parent, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
        });
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = false;
        });
        return obj.GetComponent<RectTransform>()!;
    }

    private static SceneObject Element(string name, Transform parent, Action<RectTransform> layout)
    {
        var obj = new SceneObject(name, parent);
        layout(obj.AddComponent<RectTransform>());
        return obj;
    }

    /// <summary>
    /// Returns the component so that callers can keep it for later updates, as with the clock and
    /// countdown, or adjust it further, as with the advertiser's name.
    /// </summary>
    private static Text AddText(SceneObject obj, string content, float size, Color color, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = color;
            t.Bold = bold;
            t.Alignment = alignment;
        });
}
