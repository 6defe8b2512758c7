using Sinkhole.App;
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;

namespace Sinkhole.Ads;

/// <summary>
/// A short line over the game, for <see cref="Seconds"/> of real time: told when a store page could not be
/// opened, so the play button of a house advert is not met with silence. One at a time; a new one replaces the
/// last. Reports <c>notice</c> (<c>text</c>). Main thread only.
/// </summary>
public sealed class StoreNotice : Behaviour
{
    public const string NoStore = "No app store on this computer";
    public const float Seconds = 2f;
    private const float Fade = 0.2f;

    /// <summary>Above the house adverts and the game's screens; network adverts and dialogs stay above it.</summary>
    public const int SortOrder = 150;

    private static readonly Color Pill = Color.FromBytes(0x24, 0x2A, 0x4A, 0xF0);

    /// <summary>Seconds an unanswered store link is waited for before what waits on it goes on.</summary>
    public const double AnswerWait = 2.0;

    private static StoreNotice? _current;
    private static double? _askedAt;

    private CanvasGroup? _group;
    private float _elapsed;

    static StoreNotice() => ProcessState.Register(static () =>
    {
        _current = null;
        _askedAt = null;
    });

    /// <summary>A store link was handed over and its answer has not come yet (for at most <see cref="AnswerWait"/>).</summary>
    public static bool AnswerPending => _askedAt is double at && Time.RealElapsed - at < AnswerWait;

    /// <summary>A store link is being opened: its answer may bring a notice.</summary>
    public static void AwaitAnswer() => _askedAt = Time.RealElapsed;

    /// <summary>The answer came: a notice when nothing could open the link.</summary>
    public static void Answered(bool opened)
    {
        _askedAt = null;
        if (!opened)
            Show(NoStore);
    }

    /// <summary>The notice on the window now, or null.</summary>
    public static StoreNotice? Current => _current is { IsAlive: true } n && !n.SceneObject.IsDestroyPending ? n : null;

    public string Text { get; private set; } = "";

    public static StoreNotice Show(string text)
    {
        Current?.Remove();
        var root = new SceneObject("StoreNotice");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        CanvasGroup group = root.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        // In the middle of the view, clear of the hint at the bottom and the settings at the top.
        SceneObject pill = Widgets.Element(root.Transform, "Pill", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(470f, 76f));
        Widgets.Rounded(pill.Transform, "Face", Vector2.Zero, new Vector2(470f, 76f), Pill, 38f);
        Widgets.Label(pill.Transform, "Words", text, Vector2.Zero, new Vector2(440f, 60f), 27f, Color.White, bold: true).WrapWords = false;
        Objects.KeepAcrossLoads(root);
        StoreNotice notice = root.AddComponent<StoreNotice>(n => n._group = group);
        notice.Text = text;
        _current = notice;
        Log.Info($"notice: {text}");
        EventStream.Emit(EventNames.Notice, ("text", text));
        notice.Apply();
        return notice;
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= Seconds)
        {
            Remove();
            return;
        }
        Apply();
    }

    private void Apply()
    {
        if (_group is not null)
            _group.Alpha = Math.Clamp(MathF.Min(_elapsed, Seconds - _elapsed) / Fade, 0f, 1f);
    }

    private void Remove()
    {
        if (_current == this)
            _current = null;
        Objects.Destroy(SceneObject);
    }
}
