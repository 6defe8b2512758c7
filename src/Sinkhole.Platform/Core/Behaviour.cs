using System.Collections;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Base of all game logic. Its hooks run on the main thread, where <see cref="GameLoop"/> (whose doc gives the one
/// frame order) puts them: <see cref="OnCreate"/> once, when the object first becomes active, inside the call that
/// made it so (AddComponent, SetActive, a template copy; while a scene is being built, right after the build, in
/// creation order); <see cref="OnStart"/> once, at the first-frame step after that, before the first
/// <see cref="OnUpdate"/>; the fixed-step, trigger, per-frame and late hooks at their steps; <see cref="OnDestroy"/>
/// when the object is removed at the end of the frame, then the undo of every <see cref="Subscribe"/>.
/// Per-frame hooks run only while the behaviour is <see cref="Enabled"/> and its object active. From the moment
/// its object (or a parent) is destroyed, no hook but <see cref="OnDestroy"/> runs and no routine resumes or starts.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool QueuedForStart;
    internal bool Registered;
    internal HookMask Hooks;
    private List<Action>? _unsubscribes;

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
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        MainThread.Ensure("StartRoutine");
        return EngineCore.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine; it never resumes. A finished or foreign handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => EngineCore.Routines.Stop(handle);

    public void StopAllRoutines() => EngineCore.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after
    /// <paramref name="delaySeconds"/> of game time; cancelled when the object goes.</summary>
    public void Invoke(string methodName, float delaySeconds) => EngineCore.Routines.Invoke(this, methodName, delaySeconds);

    /// <summary>
    /// Subscribes for as long as this behaviour lives: runs <paramref name="subscribe"/> now and
    /// <paramref name="unsubscribe"/> when the behaviour is destroyed (its object destroyed, or the scene
    /// unloaded), after <see cref="OnDestroy"/>, in reverse order of subscription. Both must name the same
    /// handler: a method of this behaviour, or a delegate kept in a local, because two lambdas written alike are
    /// two different handlers. Main thread; usually in <see cref="OnStart"/>:
    /// <code>Subscribe(() => gc.onGameWin += handleGameWin, () => gc.onGameWin -= handleGameWin);</code>
    /// Does nothing on a behaviour that is already destroyed.
    /// </summary>
    protected void Subscribe(Action subscribe, Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        if (!IsAlive)
            return;
        subscribe();
        (_unsubscribes ??= []).Add(unsubscribe);
    }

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
        try
        {
            if (Created)
                OnDestroy();
        }
        finally
        {
            Unsubscribe();
        }
    }

    private void Unsubscribe()
    {
        List<Action>? undo = _unsubscribes;
        _unsubscribes = null;
        if (undo is null)
            return;
        for (int i = undo.Count - 1; i >= 0; i--)
        {
            // One failed undo must not keep the others from running.
            HookFailure.Run(undo[i], $"{GetType().Name}: undoing a subscription");
        }
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        Created = false;
        Started = false;
        QueuedForStart = false;
        Registered = false;
        // The original's subscriptions are its own; the copy subscribes for itself when it starts.
        _unsubscribes = null;
    }
}
