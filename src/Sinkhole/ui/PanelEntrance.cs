using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>
/// A screen's way in: each time its object is shown it fades in and its card grows from a little smaller, so
/// the player sees for a moment what happened behind it; under reduced motion the entrance is shorter. While
/// the game is paused the screen is not drawn at all, so the pause panel alone stands over the game.
/// </summary>
public sealed class PanelEntrance : Behaviour
{
    public const float Seconds = 0.28f;
    public const float ReducedSeconds = 0.1f;
    public const float StartScale = 0.88f;

    public CanvasGroup? group;
    /// <summary>The card and its shadow, grown about their own centres.</summary>
    public Transform?[] grown = [];

    private float _elapsed;
    private float _length = Seconds;
    private int _lastFrame = -2;

    /// <summary>How far in the entrance is, 0 to 1.</summary>
    public float Progress => _length <= 0f ? 1f : Math.Clamp(_elapsed / _length, 0f, 1f);

    /// <summary>The entrance's length now: shorter under reduced motion.</summary>
    public static float Length => DesktopSettings.ReducedMotion ? ReducedSeconds : Seconds;

    // Late, after routines, so a screen a routine has just shown is drawn from its first frame as the entrance has it.
    protected override void OnLateUpdate()
    {
        // A frame without this hook means the screen was hidden: it has just been shown again.
        if (Time.FrameCount - _lastFrame > 1)
        {
            _elapsed = 0f;
            _length = Length;
        }
        else if (!Time.Paused && _elapsed < _length)
        {
            // Unscaled: a frozen or slowed game clock does not hold the screen half-drawn.
            _elapsed += Time.UnscaledDeltaTime;
        }
        _lastFrame = Time.FrameCount;
        Apply();
    }

    private void Apply()
    {
        float t = Progress;
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        if (group is not null)
        {
            group.Alpha = Time.Paused ? 0f : eased;
            group.BlocksRaycasts = !Time.Paused;
        }
        float scale = StartScale + (1f - StartScale) * eased;
        foreach (Transform? g in grown)
        {
            if (g is not null && SceneObject.IsAlive(g.SceneObject))
                g.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
