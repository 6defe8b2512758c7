using System.Collections;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Base of all game logic. Hooks, all on the main thread, in the order of one frame
/// (the order is kept by <see cref="GameLoop.RunFrame"/>):
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the object first becomes active, inside the call that made it so
/// (AddComponent, SetActive, a template copy); while a scene is being built, right after the build, in creation order.</item>
/// <item><see cref="OnStart"/>: once, at the start of the next frame (or between fixed steps and per-frame hooks
/// for behaviours created during the fixed steps), before the first <see cref="OnUpdate"/>.</item>
/// <item>input is polled, then per fixed step (60 Hz): <see cref="OnFixedUpdate"/>, the physics step, then
/// <see cref="OnTriggerEnter"/> / <see cref="OnTriggerStay"/> / <see cref="OnTriggerExit"/>.</item>
/// <item><see cref="OnUpdate"/>, then routines resume, then <see cref="OnLateUpdate"/>, then drawing.</item>
/// <item>end of frame: destroyed objects are removed (<see cref="OnDestroy"/>), then a pending scene load happens.</item>
/// </list>
/// Per-frame hooks run only while the behaviour is <see cref="Enabled"/> and its object active.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool QueuedForStart;
    internal bool Registered;
    internal HookMask Hooks;

    /// <summary>Per-frame hooks run only while this is true.</summary>
    public bool Enabled { get; set; } = true;

    internal bool CanRunHooks => Enabled && IsActiveHere;

    protected virtual void OnCreate() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnDestroy() { }

    /// <summary>Starts a routine owned by this behaviour; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => EngineCore.Routines.Start(this, routine);

    /// <summary>Stops a routine; it never resumes. A finished or foreign handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => EngineCore.Routines.Stop(handle);

    public void StopAllRoutines() => EngineCore.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after
    /// <paramref name="delaySeconds"/> of game time; cancelled when the object goes.</summary>
    public void Invoke(string methodName, float delaySeconds) => EngineCore.Routines.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke() => EngineCore.Routines.CancelInvokes(this);

    // Dispatch points for the engine; kept separate so the hooks stay protected.
    internal void RunCreate() => OnCreate();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunFixedUpdate() => OnFixedUpdate();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);

    private protected override void OnActivated() => EngineCore.Lifecycle.Activated(this);

    private protected override void OnDestroyed()
    {
        EngineCore.Routines.StopAll(this);
        if (Created)
            OnDestroy();
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        Created = false;
        Started = false;
        QueuedForStart = false;
        Registered = false;
    }
}
