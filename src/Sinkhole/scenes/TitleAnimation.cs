using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;
using Sinkhole.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// Moves the title card in game time, every pose a function of the time since the card appeared, so the picture at
/// any moment is the same on every launch. One round lasts <see cref="Round"/> seconds: the letters spring out of
/// the hole into their places, rest, and are swallowed one after another, the last gone just before the start-up
/// scene's 3.5 s are over; if the title is held longer (a stage list open over it), the round starts again.
/// Blocks drop into the hole all the while. Under reduced motion the letters only fade in and out in place.
/// </summary>
public sealed class TitleAnimation : Behaviour
{
    /// <summary>Seconds of one round of the letters.</summary>
    public const float Round = 4.5f;

    /// <summary>When the first letter leaves the hole, and the gap to the next.</summary>
    public const float EmergeStart = 0.15f;
    public const float EmergeStagger = 0.07f;
    public const float EmergeLength = 0.5f;

    /// <summary>When the first letter is swallowed, and the gap to the next: the last is gone by 3.4 s.</summary>
    public const float SwallowStart = 2.3f;
    public const float SwallowStagger = 0.1f;
    public const float SwallowLength = 0.4f;

    private static readonly float[] BlockPeriods = [1.1f, 1.45f, 0.9f];
    /// <summary>Where each block starts across the hole, in world units from its centre.</summary>
    private static readonly float[] BlockLanes = [-0.32f, 0.28f, -0.02f];

    /// <summary>The title stage's hole (<see cref="TitleSet"/>): it opens, and gulps as letters reach it.</summary>
    public Transform? hole;
    /// <summary>The title stage's blocks, dropped into the hole again and again.</summary>
    public Transform[] blocks = [];
    public Text[] letters = [];
    public Text? tagline;

    private Vector2[] _places = [];
    private Vector3[] _blockSizes = [];
    private float _time;

    protected override void OnCreate() => _places = TitleCard.LetterPlaces();

    protected override void OnStart()
    {
        _blockSizes = new Vector3[blocks.Length];
        for (int b = 0; b < blocks.Length; b++)
            _blockSizes[b] = blocks[b].LocalScale;
        Pose(0f);
    }

    protected override void OnUpdate()
    {
        _time += Time.DeltaTime;
        Pose(_time);
    }

    /// <summary>Where a letter is, how large and how opaque, at this moment of a round.</summary>
    public static (Vector2 Position, float Scale, float Alpha) LetterPose(int index, Vector2 place, float roundTime, bool reduced)
    {
        float emerge = Clamp01((roundTime - EmergeStart - index * EmergeStagger) / EmergeLength);
        float swallow = Clamp01((roundTime - SwallowStart - index * SwallowStagger) / SwallowLength);
        if (reduced)
            return (place, 1f, emerge * (1f - swallow));
        if (swallow > 0f)
        {
            // Pulled in ever faster, shrinking as it goes down.
            float s = swallow * swallow;
            return (Vector2.Lerp(place, TitleCard.HoleAt, s), 1f - 0.85f * s, 1f - s * s);
        }
        // Out of the hole on an arc, overshooting its size a little before it settles.
        float e = 1f - MathF.Pow(1f - emerge, 3f);
        Vector2 along = Vector2.Lerp(TitleCard.HoleAt, place, e) + new Vector2(0f, 140f * 4f * e * (1f - e));
        float grow = emerge >= 1f ? 1f : 0.2f + 0.8f * e + 0.15f * MathF.Sin(MathF.PI * e);
        return (along, grow, emerge <= 0f ? 0f : MathF.Min(1f, emerge * 3f));
    }

    private void Pose(float time)
    {
        bool reduced = DesktopSettings.ReducedMotion;
        float round = time % Round;
        float gulp = 0f;
        for (int i = 0; i < letters.Length && i < _places.Length; i++)
        {
            (Vector2 position, float scale, float alpha) = LetterPose(i, _places[i], round, reduced);
            Place(letters[i], position, scale, alpha);
            // The hole gives a little gulp as each letter reaches it.
            float arrival = round - (SwallowStart + i * SwallowStagger + SwallowLength);
            if (arrival is > 0f and < 0.2f)
                gulp = MathF.Max(gulp, MathF.Sin(MathF.PI * arrival / 0.2f));
        }
        if (tagline is not null)
        {
            float fade = Clamp01((round - 0.7f) / 0.4f) * (1f - Clamp01((round - 3.0f) / 0.4f));
            tagline.Color = tagline.Color.WithAlpha(fade);
        }
        if (hole is not null)
        {
            float open = reduced ? 1f : 1f - MathF.Pow(1f - Clamp01(time / 0.5f), 3f);
            float size = MathF.Max(0.001f, open * (1f + 0.06f * gulp));
            hole.LocalScale = new Vector3(size, 1f, size);
            for (int b = 0; b < blocks.Length && b < _blockSizes.Length; b++)
            {
                (Vector3 offset, float turn, float grow) = BlockPose(b, time, reduced);
                Transform block = blocks[b];
                block.LocalPosition = hole.LocalPosition + offset;
                block.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0.4f * b, 0.6f)), turn);
                block.LocalScale = _blockSizes[b] * grow;
            }
        }
    }

    /// <summary>Where a block is at this moment of its drop, as an offset from the hole's centre, how far it has
    /// turned (radians) and how much of its size it has: it grows in above and beyond the hole, falls through the
    /// opening and goes down the shaft, again and again.</summary>
    public static (Vector3 Offset, float Turn, float Grow) BlockPose(int index, float time, bool reduced)
    {
        float period = BlockPeriods[index % BlockPeriods.Length];
        float lane = BlockLanes[index % BlockLanes.Length];
        float u = (time + index * 0.37f) % period / period;
        float height = reduced ? 0.35f : 0.75f;
        // Over the opening by 60 % of the way, then straight down into the shaft, below the floor by the end.
        float across = Clamp01(u / 0.6f);
        float glide = 1f - (1f - across) * (1f - across);
        var start = new Vector3(lane, height, 0.45f);
        var over = new Vector3(lane * 0.15f, 0.05f, 0f);
        Vector3 at = Vector3.Lerp(start, over, glide);
        at.Y = height - (height + 0.45f) * u * u;
        return (at, reduced ? 0f : u * MathF.PI * (1.2f + 0.4f * index), Clamp01(u / 0.12f));
    }

    private static void Place(Text letter, Vector2 position, float scale, float alpha)
    {
        if (letter.SceneObject.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = position;
        letter.Transform.LocalScale = new Vector3(scale, scale, 1f);
        letter.Color = letter.Color.WithAlpha(alpha);
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
