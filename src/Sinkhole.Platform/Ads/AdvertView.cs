using System.Globalization;
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// A sandbox advert over the whole window, above the game and its interface: a card with the network's name, a
/// few seconds of moving picture standing for the video with its remaining time, a call to action and a close
/// button (object <see cref="CloseButtonName"/>). Its canvas is modal, so nothing below gets the pointer while it
/// is up. It survives scene loads (an advert shown just before a load stays up) and runs on unscaled time.
/// While it covers the window the game's time stands still, as a phone's game stops under an advert's own
/// screen, so nothing happens in play that the player can neither see nor answer (<see cref="Time.Frozen"/>; the
/// player's own pause is left alone). One advert at a time. Main thread only.
/// </summary>
public sealed class AdvertView : Behaviour
{
    public const string CloseButtonName = "AdClose";
    public const string CallToActionName = "AdCallToAction";

    /// <summary>Above every interface canvas of the game.</summary>
    public const int SortOrder = 30000;

    private const int Sparks = 7;

    private IAdvertViewListener? _listener;
    private AdvertLook? _look;
    private double _length;
    private bool _closesItself;
    private double _elapsed;
    private bool _ended;
    private bool _closed;
    private bool _pausedGame;
    private int _shownSeconds = -1;
    private Text? _countdown;
    private Text? _clock;
    private Image? _progress;
    private RectTransform? _sun;
    private readonly RectTransform?[] _hills = new RectTransform?[3];
    private readonly RectTransform?[] _sparks = new RectTransform?[Sparks];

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
        if (Current == this)
            Current = null;
        ResumeGame();
        Objects.Destroy(SceneObject);
        _listener?.OnClosed();
    }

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
        _elapsed += Time.UnscaledDeltaTime;
        Animate((float)_elapsed);
        if (!_ended && _elapsed >= _length)
        {
            _ended = true;
            _listener?.OnVideoEnded();
            if (_closesItself)
            {
                Close();
                return;
            }
        }
        ShowTime();
    }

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
        _pausedGame = false;
    }

    private void ShowTime()
    {
        double left = Math.Max(0, _length - _elapsed);
        if (_progress is not null)
            _progress.FillAmount = _length > 0 ? (float)(_elapsed / _length) : 1f;
        int seconds = (int)Math.Ceiling(left);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        if (_clock is not null)
            _clock.Content = string.Create(CultureInfo.InvariantCulture, $"0:{seconds:00}");
        if (_countdown is not null && _look is not null)
            _countdown.Content = _ended ? _look.Finished : string.Format(CultureInfo.InvariantCulture, _look.Countdown, seconds);
    }

    /// <summary>The stand-in for the video: a sun crossing a dusk sky over rolling hills, with sparks drifting up.</summary>
    private void Animate(float t)
    {
        if (_sun is not null)
        {
            float x = 0.12f + 0.76f * (0.5f - 0.5f * MathF.Cos(t * 0.9f));
            _sun.AnchorMin = _sun.AnchorMax = new Vector2(x, 0.55f + 0.2f * MathF.Sin(t * 0.9f));
        }
        for (int i = 0; i < _hills.Length; i++)
        {
            if (_hills[i] is not { } hill)
                continue;
            float phase = t * (0.7f + 0.35f * i) + i * 2.1f;
            hill.AnchorMin = hill.AnchorMax = new Vector2(0.22f + 0.28f * i + 0.02f * MathF.Sin(phase), 0.1f + 0.06f * (0.5f + 0.5f * MathF.Sin(phase * 1.3f)));
        }
        for (int i = 0; i < _sparks.Length; i++)
        {
            if (_sparks[i] is not { } spark)
                continue;
            float life = (t * 0.35f + i / (float)Sparks) % 1f;
            float x = (i * 0.137f + 0.08f) % 0.84f + 0.08f + 0.04f * MathF.Sin(t * 2f + i);
            spark.AnchorMin = spark.AnchorMax = new Vector2(x, 0.3f + 0.62f * life);
            float size = 10f + 8f * MathF.Sin(life * MathF.PI);
            spark.SizeDelta = new Vector2(size, size);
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

        float top = look.Banner is null ? 60f : 100f;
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
        SceneObject brand = Element("AdBrand", header.Transform, r =>
        {
            r.Stretch();
            r.OffsetMin = new Vector2(28f, 0f);
            r.OffsetMax = new Vector2(-150f, 0f);
        });
        // Long names take a smaller size so they stay on one line beside the badge.
        AddText(brand, look.Brand, look.Brand.Length > 10 ? 30f : 36f, Color.White, bold: true, TextAlignment.MiddleLeft).WrapWords = false;
        SceneObject badge = Element("AdBadge", header.Transform, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1f, 0.5f);
            r.Pivot = new Vector2(1f, 0.5f);
            r.AnchoredPosition = new Vector2(-104f, 0f);
            r.SizeDelta = new Vector2(56f, 34f);
        });
        badge.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(8f);
            i.Color = new Color(1f, 0.82f, 0.2f);
            i.RaycastTarget = false;
        });
        AddText(badge, "Ad", 24f, Color.FromBytes(0x24, 0x2A, 0x4A), bold: true);
    }

    private void BuildVideo(Transform card, AdvertLook look)
    {
        SceneObject video = Element("AdVideo", card, r =>
        {
            r.AnchorMin = new Vector2(0f, 0.42f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.OffsetMin = new Vector2(24f, 0f);
            r.OffsetMax = new Vector2(-24f, -112f);
        });
        video.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(18f);
            i.Color = look.VideoColor;
            i.RaycastTarget = false;
        });
        Element("AdSky", video.Transform, r =>
        {
            r.Stretch();
            r.OffsetMin = new Vector2(10f, 10f);
            r.OffsetMax = new Vector2(-10f, -10f);
        }).AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(12f);
            i.Color = look.SkyColor;
            i.RaycastTarget = false;
        });
        _sun = Moving("AdSun", video.Transform, new Vector2(86f, 86f), new Color(1f, 0.86f, 0.36f), Sprite.Circle);
        for (int i = 0; i < _hills.Length; i++)
        {
            Color hill = look.HillColors.Length > 0 ? look.HillColors[i % look.HillColors.Length] : look.BrandColor;
            _hills[i] = Moving($"AdHill{i}", video.Transform, new Vector2(150f, 100f + 20f * (i % 2)), hill, Sprite.RoundedRectangle(50f));
            _hills[i]!.Pivot = new Vector2(0.5f, 0f);
        }
        Element("AdGround", video.Transform, r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0.22f);
            r.OffsetMin = new Vector2(10f, 10f);
            r.OffsetMax = new Vector2(-10f, 0f);
        }).AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(12f);
            i.Color = look.GroundColor;
            i.RaycastTarget = false;
        });
        for (int i = 0; i < _sparks.Length; i++)
            _sparks[i] = Moving($"AdSpark{i}", video.Transform, new Vector2(12f, 12f), Color.White.WithAlpha(0.85f), Sprite.Circle);

        SceneObject track = Element("AdProgressTrack", video.Transform, r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0f);
            r.OffsetMin = new Vector2(28f, 26f);
            r.OffsetMax = new Vector2(-104f, 36f);
        });
        track.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(5f);
            i.Color = new Color(1f, 1f, 1f, 0.3f);
            i.RaycastTarget = false;
        });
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

    private void BuildWords(Transform card, AdvertLook look)
    {
        Color ink = Color.FromBytes(0x24, 0x2A, 0x4A);
        AddText(Band("AdHeadline", card, 0.30f, 0.40f), look.Headline, 34f, ink, bold: true);
        AddText(Band("AdBody", card, 0.19f, 0.30f), look.Body, 22f, ink.WithAlpha(0.8f));
        _countdown = AddText(Band("AdCountdown", card, 0.13f, 0.19f), "", 24f, look.BrandColor, bold: true);
    }

    private static void BuildCallToAction(Transform card, AdvertLook look)
    {
        SceneObject cta = Element(CallToActionName, card, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, 26f);
            r.SizeDelta = new Vector2(300f, 64f);
        });
        cta.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(32f);
            i.Color = look.BrandColor;
        });
        AddText(cta, look.CallToAction, 28f, Color.White, bold: true);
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
        SceneObject.Find($"AdCard/{CallToActionName}")?.GetComponent<Button>()?.OnClick.AddListener(() => _listener?.OnClicked());
    }

    private static SceneObject Band(string name, Transform parent, float bottom, float top) => Element(name, parent, r =>
    {
        r.AnchorMin = new Vector2(0f, bottom);
        r.AnchorMax = new Vector2(1f, top);
        r.OffsetMin = new Vector2(30f, 0f);
        r.OffsetMax = new Vector2(-30f, 0f);
    });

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
