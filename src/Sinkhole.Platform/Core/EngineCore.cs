/*
 * Holds the engine's mutable singletons in static fields that Reset swaps for new instances, so a
 * reference cached before a reset still points at the old state.
 */
namespace Sinkhole.Platform.Core;

/// <summary>Process-wide engine state; replaced as a whole by <see cref="ProcessState.Reset"/>.</summary>
internal static class EngineCore
{
    public static SceneGraph Graph = new();
    public static Lifecycle Lifecycle = new();
    public static RoutineScheduler Routines = new();
    public static GameLoop Loop = new();

    public static void Reset()
    {
        Graph = new SceneGraph();
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler();
        Loop = new GameLoop();
        Time.Reset();
    }
}
