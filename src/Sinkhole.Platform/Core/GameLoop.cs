namespace Sinkhole.Platform.Core;

/// <summary>
/// Runs one frame, always in this order:
/// <list type="number">
/// <item>input is polled;</item>
/// <item>work posted from other threads (<see cref="MainThreadQueue"/>) runs, in the order posted;</item>
/// <item>first-frame hooks of behaviours created since the last frame;</item>
/// <item>fixed steps owed by the scaled clock (at most <see cref="MaxFixedStepsPerFrame"/>, the rest dropped):
/// each runs fixed-step hooks, then the physics step, which raises the trigger hooks;</item>
/// <item>first-frame hooks of behaviours created during the fixed steps;</item>
/// <item>per-frame hooks, then routines, then late hooks;</item>
/// <item>drawing;</item>
/// <item>end of frame: destroyed objects are removed, then a requested scene load replaces the scene.</item>
/// </list>
/// Everything here runs on the main thread. An exception from game code in any of these steps is handled by
/// <see cref="HookFailure"/>: logged while the frame goes on, and under a test's policy thrown once the frame is done.
/// </summary>
public sealed class GameLoop
{
    private double _fixedAccumulator;

    public static GameLoop Current => EngineCore.Loop;

    public IInputSystem? Input { get; set; }
    public IPhysicsSystem? Physics { get; set; }
    public IRenderSystem? Renderer { get; set; }

    /// <summary>Caps catch-up work after a stall; the remainder is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Raised after the end-of-frame work of every frame (tools, event logs, scripted input).</summary>
    public event Action? FrameEnded;

    public void RunFrame(float unscaledDelta)
    {
        MainThread.Bind();
        Time.BeginFrame(unscaledDelta);
        EngineCore.Routines.BeginFrame();
        Lifecycle lifecycle = EngineCore.Lifecycle;

        Input?.Poll();
        MainThreadQueue.Drain();
        lifecycle.RunPendingStarts();

        RunFixedSteps(lifecycle);
        lifecycle.RunPendingStarts();

        lifecycle.RunUpdate();
        EngineCore.Routines.Step(Time.DeltaTime);
        lifecycle.RunLateUpdate();

        Renderer?.Draw();

        EngineCore.Graph.FlushDestroyed(lifecycle);
        SceneManager.ApplyPendingLoad();
        lifecycle.Sweep();
        Time.EndFrame();
        FrameEnded?.Invoke();
        HookFailure.WriteRepeats();
        HookFailure.ThrowIfAny();
    }

    private void RunFixedSteps(Lifecycle lifecycle)
    {
        float step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        // The small slack keeps float frame times of exactly one step from skipping a step.
        while (_fixedAccumulator >= step - 1e-6 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                lifecycle.RunFixedUpdate();
                Physics?.Step(step);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator >= step)
            _fixedAccumulator = 0;
        if (_fixedAccumulator < 0)
            _fixedAccumulator = 0;
    }
}
