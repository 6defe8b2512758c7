/*
 * Builds two advert layouts as reusable templates, one a full-screen overlay with its own canvas
 * and one a card that stretches over its parent. FullScreen places its parts in fixed units inside
 * a card of known size, while SmallScreen mostly uses fractions of the parent, so that its parts
 * scale with it. Both pass their parts through the same private helpers, which create an object,
 * lay it out and then add its image, text or button. Each ends in AddAction, which needs the
 * title, video player and both buttons to exist already. Nothing here handles a press or loads a
 * clip; the references go to the action component on the root.
 */
using System.Numerics;
using Sinkhole.Ads;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.Platform.Video;

namespace Sinkhole.Scenes;

/// <summary>
/// The two house-ad views, built as templates: a full-screen card over a dimmed game (a large video, the game's
/// title, a wide play button and a round close button) and a small card that fills whatever parent it is put in
/// (video on the left, title and the two buttons on the right). Each has a <see cref="ZorvAdsAction"/> on its root
/// with the title label, the video player and the buttons set. The buttons' objects are named "PlayBtn" and "CloseBtn".
/// </summary>
public static class HouseAdViews
{
    /// <summary>
    /// Given to the buttons of both views by the shared helpers, so a lookup by name works the same
    /// on either template.
    /// </summary>
    public const string PlayButtonName = "PlayBtn";
    public const string CloseButtonName = "CloseBtn";

    /// <summary>Above the heads-up display and the game's screens.</summary>
    public const int FullScreenSortOrder = 100;

    /// <summary>
    /// The 40 units by which the card is wider than the video leave a margin of 20 on each side.
    /// The title, tagline and play button take VideoWidth too, so they line up with the video.
    /// </summary>
    public const float CardWidth = 480f;
    public const float VideoWidth = 440f;
    /// <summary>The sample clips are 3:2; the surface keeps any clip's shape inside this box.</summary>
    public const float VideoHeight = VideoWidth * 2f / 3f;

    /// <summary>
    /// At 0.78 opacity about a fifth of the game's brightness still shows through.
    /// </summary>
    private static readonly Color Dim = new(0.04f, 0.05f, 0.10f, 0.78f);
    private static readonly Color CardColor = Color.FromBytes(0xFB, 0xFB, 0xFE);
    private static readonly Color Ink = Color.FromBytes(0x24, 0x2A, 0x4A);
    private static readonly Color Muted = Color.FromBytes(0x7A, 0x80, 0x9A);
    private static readonly Color Accent = Color.FromBytes(0x2E, 0xB8, 0x6B);
    private static readonly Color BadgeColor = Color.FromBytes(0xFF, 0xC8, 0x3D);
    /// <summary>
    /// The same RGB as Ink, with alpha 0xD8 (216 of 255, about 85 %), so a little of what lies
    /// under the button shows.
    /// </summary>
    private static readonly Color CloseColor = Color.FromBytes(0x24, 0x2A, 0x4A, 0xD8);
    /// <summary>
    /// Used for the frame and for the surface inside it, so the two blend where a clip leaves part
    /// of the surface uncovered.
    /// </summary>
    private static readonly Color VideoBars = Color.FromBytes(0x14, 0x17, 0x24);

    public static Template FullScreen()
    {
        var template = new Template("ZorvFullscreenAd");
        SceneObject root = template.Root;
        root.AddComponent<RectTransform>();
        // 100 puts this canvas over the progress display, which uses 10, and the pause panel,
        // which uses 40.
        root.AddComponent<Canvas>(c => c.SortOrder = FullScreenSortOrder);

        // The dimmed backdrop takes every touch, so the game under the card cannot be played through it.
        Element(root.Transform, "Backdrop", r => r.Stretch()).AddComponent<Image>(i => i.Color = Dim);

        // The column must fit this height. Measured from the top, the video ends at about 363, the
        // title runs from 381 to 465 and the tagline from 469 to 501. The play button, 92 high and
        // 30 above the bottom edge, starts at 518, so only about 17 units are spare.
        const float cardHeight = 640f;
        SceneObject card = Element(root.Transform, "Card", r => r.SizeDelta = new Vector2(CardWidth, cardHeight));
        Element(card.Transform, "Shadow", r =>
        {
            // Moving both offsets by the same -8 shifts the shadow down without resizing it, so it
            // shows as a strip below the face, which has the same corner radius.
            r.Stretch();
            r.OffsetMin = new Vector2(0f, -8f);
            r.OffsetMax = new Vector2(0f, -8f);
        }).AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(28f);
            i.Color = new Color(0f, 0f, 0f, 0.28f);
            i.RaycastTarget = false;
        });
        Element(card.Transform, "Face", r => r.Stretch()).AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(28f);
            i.Color = CardColor;
        });

        // The badge spans 20 to 84 from the card's left edge, so the caption's 98 leaves a gap of
        // 14. Both have their middle 37 units below the card's top.
        Badge(card.Transform, new Vector2(20f, -20f));
        TopText(card.Transform, "Caption", "MORE GAMES FROM US", new Vector2(98f, -22f), new Vector2(300f, 30f), 20f, Muted, bold: true,
            TextAlignment.MiddleLeft);

        (VideoPlayer player, _) = Video(card.Transform, new Vector2(0f, -70f), new Vector2(VideoWidth, VideoHeight), 18f, anchorTop: true);

        // Room for a title of two lines: a long one wraps, and one that still does not fit is drawn smaller.
        Text title = TopText(card.Transform, "Title", "", new Vector2(0f, -70f - VideoHeight - 18f), new Vector2(VideoWidth, 84f), 38f, Ink,
            bold: true, TextAlignment.MiddleCenter);
        // TopText turns wrapping off, so it has to be turned on again here for the second line to
        // be used.
        title.WrapWords = true;
        title.MaxLines = 2;
        TopText(card.Transform, "Tagline", "Free to play. Tap to see it in the store.", new Vector2(0f, -70f - VideoHeight - 106f),
            new Vector2(VideoWidth, 32f), 22f, Muted, bold: false, TextAlignment.MiddleCenter);

        Button play = PlayButton(card.Transform, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, 30f);
            r.SizeDelta = new Vector2(VideoWidth, 92f);
        }, "PLAY NOW", 38f);

        // The close button sits in the card's top-right corner, level with the caption.
        Button close = CloseButton(card.Transform, r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.One;
            r.Pivot = Vector2.One;
            r.AnchoredPosition = new Vector2(-16f, -14f);
            r.SizeDelta = new Vector2(44f, 44f);
        }, 22f);

        AddAction(root, title, player, play, close);
        return template;
    }

    /// <summary>A card that fills its parent: video on the left, title and buttons beside it. Silent by design.</summary>
    public static Template SmallScreen()
    {
        // Unlike the full-screen view this root gets no canvas; its parent decides both where the
        // card appears and how large it is.
        var template = new Template("ZorvSmallscreenAd");
        SceneObject root = template.Root;
        root.AddComponent<RectTransform>(r => r.Stretch());
        Element(root.Transform, "Face", r => r.Stretch()).AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(18f);
            i.Color = CardColor;
        });

        // The video takes the left 45 % of the card, inset by 10 units; the rest holds the words and buttons.
        SceneObject left = Element(root.Transform, "VideoArea", r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0.45f, 1f);
            r.SizeDelta = new Vector2(-20f, -20f);
        });
        (VideoPlayer player, _) = Video(left.Transform, Vector2.Zero, Vector2.Zero, 12f, anchorTop: false);

        // Starts at the same 0.45 where the video area ends, so the two fractions must change
        // together. In a card 400 wide the video area gets 180 - 20 = 160 units and this one 220 -
        // 20 = 200, with 20 between them.
        SceneObject right = Element(root.Transform, "Info", r =>
        {
            r.AnchorMin = new Vector2(0.45f, 0f);
            r.AnchorMax = Vector2.One;
            r.SizeDelta = new Vector2(-20f, -20f);
        });
        Badge(right.Transform, Vector2.Zero, small: true);
        Text title = Element(right.Transform, "Title", r =>
        {
            // The title's band lies between the play button, which ends at 0.36, and the badge
            // above. The badge is a fixed 22 units high, so it stays clear of the title only if
            // the top fifth of this area is at least that, meaning an area 110 high or more.
            r.AnchorMin = new Vector2(0f, 0.42f);
            r.AnchorMax = new Vector2(1f, 0.8f);
            r.SizeDelta = Vector2.Zero;
        }).AddComponent<Text>(t =>
        {
            t.FontSize = 24f;
            t.Bold = true;
            t.Color = Ink;
            t.Alignment = TextAlignment.MiddleLeft;
            t.MaxLines = 2;
        });
        Button play = PlayButton(right.Transform, r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0.36f);
            r.SizeDelta = Vector2.Zero;
        }, "PLAY", 22f);
        // Attached to the root and not to the Info area, so its offset counts from the card's real
        // corner, without the 10-unit inset.
        Button close = CloseButton(root.Transform, r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.One;
            r.Pivot = Vector2.One;
            r.AnchoredPosition = new Vector2(-8f, -8f);
            r.SizeDelta = new Vector2(30f, 30f);
        }, 16f);

        AddAction(root, title, player, play, close);
        return template;
    }

    /// <summary>
    /// Shared by both views, so the action component finds the same four references whichever
    /// template it sits on. They all point to objects inside that template.
    /// </summary>
    private static void AddAction(SceneObject root, Text title, VideoPlayer player, Button play, Button close) =>
        root.AddComponent<ZorvAdsAction>(a =>
        {
            a.gameTitleText = title;
            a.adsVideoPlayer = player;
            a.playButton = play;
            a.closeButton = close;
        });

    /// <summary>A dark rounded frame with the video surface inside it, 6 units in.</summary>
    private static (VideoPlayer Player, VideoSurface Surface) Video(Transform parent, Vector2 top, Vector2 size, float radius, bool anchorTop)
    {
        SceneObject frame = Element(parent, "VideoFrame", r =>
        {
            // With anchorTop the frame hangs from the parent's top centre and top and size apply.
            // Otherwise it fills the parent and both are ignored, which is why SmallScreen passes
            // zeros.
            if (anchorTop)
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                r.AnchoredPosition = top;
                r.SizeDelta = size;
            }
            else
            {
                r.Stretch();
            }
        });
        frame.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(radius);
            i.Color = VideoBars;
            i.RaycastTarget = false;
        });
        SceneObject video = Element(frame.Transform, "Video", r =>
        {
            // Six units off each side turn the full-screen frame of 440 by 293.3 into a surface of
            // 428 by 281.3. A 3:2 clip that keeps its shape is then 422 wide, leaving 3 units on
            // either side.
            r.Stretch();
            r.OffsetMin = new Vector2(6f, 6f);
            r.OffsetMax = new Vector2(-6f, -6f);
        });
        // Created before the surface, because the surface's setup refers to it.
        VideoPlayer player = video.AddComponent<VideoPlayer>(p => p.IsLooping = true);
        VideoSurface surface = video.AddComponent<VideoSurface>(s =>
        {
            s.Player = player;
            s.Color = VideoBars;
        });
        return (player, surface);
    }

    private static Button PlayButton(Transform parent, Action<RectTransform> layout, string caption, float fontSize)
    {
        SceneObject obj = Element(parent, PlayButtonName, layout);
        obj.AddComponent<Image>(i =>
        {
            // 46 is half the height of the full-screen button (92), which makes its ends full half
            // circles.
            i.Sprite = Sprite.RoundedRectangle(46f);
            i.Color = Accent;
        });
        Button button = obj.AddComponent<Button>();
        Element(obj.Transform, "Caption", r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Content = caption;
            t.FontSize = fontSize;
            t.Bold = true;
            t.Color = Color.White;
            t.WrapWords = false;
        });
        return button;
    }

    private static Button CloseButton(Transform parent, Action<RectTransform> layout, float fontSize)
    {
        // The layout should give equal width and height, as both callers do (44 and 30), to suit
        // the circle sprite.
        SceneObject obj = Element(parent, CloseButtonName, layout);
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Circle;
            i.Color = CloseColor;
        });
        Button button = obj.AddComponent<Button>();
        Element(obj.Transform, "Cross", r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Content = "X";
            t.FontSize = fontSize;
            t.Bold = true;
            t.Color = Color.White;
            t.WrapWords = false;
        });
        return button;
    }

    /// <summary>
    /// The offset counts from the parent's top-left corner to the badge's own, so a negative y
    /// moves it down. The small flag changes only the badge's size and its font size.
    /// </summary>
    private static void Badge(Transform parent, Vector2 topLeft, bool small = false)
    {
        SceneObject badge = Element(parent, "Badge", r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = topLeft;
            r.SizeDelta = small ? new Vector2(40f, 22f) : new Vector2(64f, 34f);
        });
        badge.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRectangle(8f);
            i.Color = BadgeColor;
            i.RaycastTarget = false;
        });
        Element(badge.Transform, "Label", r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Content = "AD";
            t.FontSize = small ? 14f : 20f;
            t.Bold = true;
            t.Color = Ink;
            t.WrapWords = false;
        });
    }

    private static Text TopText(Transform parent, string name, string content, Vector2 top, Vector2 size, float fontSize, Color color,
        bool bold, TextAlignment alignment)
    {
        SceneObject obj = Element(parent, name, r =>
        {
            // Alignment also picks the reference point: MiddleLeft measures from the parent's
            // top-left corner, any other value from its top centre. So the caption's x of 98 is a
            // distance from the left edge, while the title's 0 means centred.
            r.AnchorMin = r.AnchorMax = new Vector2(alignment == TextAlignment.MiddleLeft ? 0f : 0.5f, 1f);
            r.Pivot = new Vector2(alignment == TextAlignment.MiddleLeft ? 0f : 0.5f, 1f);
            r.AnchoredPosition = top;
            r.SizeDelta = size;
        });
        return obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Bold = bold;
            t.Color = color;
            t.Alignment = alignment;
            t.WrapWords = false;
        });
    }

    /// <summary>
    /// Everything below the two template roots is created here. It returns the object so that
    /// callers can add a component in the same statement or use it as a parent.
    /// </summary>
    private static SceneObject Element(Transform parent, string name, Action<RectTransform> layout)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(layout);
        return obj;
    }
}
