namespace Sinkhole.Platform.Core;

/// <summary>
/// The one place that puts the process back to a fresh start: engine state, clock, scenes, and every static
/// that registered a reset (the game's singletons and counters). Tests call <see cref="Reset"/> before
/// building a scene so they stay independent of each other.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> Resets = [];

    /// <summary>Engine systems that live outside the core (physics world, settings store, random numbers).</summary>
    internal static event Action? EngineReset;

    /// <summary>Registers a reset for statics that outlive scene loads. Safe to call more than once with the same action.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset))
                Resets.Add(reset);
        }
    }

    /// <summary>Puts everything back; the calling thread becomes the main thread.</summary>
    public static void Reset()
    {
        MainThread.Bind();
        Diagnostics.EventStream.ConnectMainThread(static () => MainThread.IsCurrent, MainThreadQueue.Post);
        EngineCore.Reset();
        SceneManager.Reset();
        EngineReset?.Invoke();
        Action[] resets;
        lock (Resets)
            resets = [.. Resets];
        foreach (Action reset in resets)
            reset();
    }
}
