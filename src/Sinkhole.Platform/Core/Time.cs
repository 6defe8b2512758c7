namespace Sinkhole.Platform.Core;

/// <summary>
/// The engine clock. <see cref="DeltaTime"/> is the scaled time of the current frame (inside a fixed step it is
/// <see cref="FixedDeltaTime"/>); <see cref="Elapsed"/> sums scaled frame times. Game code reads time only here.
/// </summary>
public static class Time
{
    private static float _frameDelta;

    /// <summary>Scaled seconds of this frame; during fixed steps, the fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds of this frame before scaling.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies frame time; 0 pauses physics, routines' waits and tweens.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>
    /// The player's pause: while true, game time stands still whatever <see cref="TimeScale"/> says (no physics
    /// step, no tween or timed wait advances); unscaled time, per-frame hooks and the interface go on.
    /// </summary>
    public static bool Paused { get; set; }

    /// <summary>
    /// Held by what covers the whole window apart from the player's pause (an advert): game time stands still as
    /// under <see cref="Paused"/>, which stays the player's own.
    /// </summary>
    public static bool Frozen { get; set; }

    /// <summary>Length of one physics step in seconds (60 Hz).</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double Elapsed { get; private set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static double RealElapsed { get; private set; }

    /// <summary>Frames completed so far; the first frame is 0.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims for (-1: as fast as possible).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool InFixedStep { get; internal set; }

    /// <summary>
    /// While true, a window hands every frame exactly one physics step of time, whatever the frame took, as a
    /// deterministic (scripted or headless) run does: a run watched in the window then plays out as the same run
    /// did headless. Set on the main thread; headless runs always have it.
    /// </summary>
    public static bool FixedFrames { get; set; }

    internal static void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = Paused || Frozen ? 0f : unscaledDelta * TimeScale;
        Elapsed += _frameDelta;
        RealElapsed += unscaledDelta;
    }

    internal static void EndFrame() => FrameCount++;

    internal static void Reset()
    {
        _frameDelta = 0f;
        UnscaledDeltaTime = 0f;
        TimeScale = 1f;
        Paused = false;
        Frozen = false;
        FixedDeltaTime = 1f / 60f;
        Elapsed = 0;
        RealElapsed = 0;
        FrameCount = 0;
        TargetFrameRate = -1;
        InFixedStep = false;
        FixedFrames = false;
    }
}
