/*
 * Takes behaviours from activation through creation, first-frame and repeating hooks. Activated
 * runs creation at once, or parks the behaviour while a deferral is open, then queues its
 * first-frame hook. RunPendingStarts sets Started, which Walk and RaiseTrigger require before they
 * call a hook. Exceptions from hooks go to HookFailure, so the remaining behaviours still get
 * their turn.
 */
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Creation and first-frame queues and the per-hook behaviour lists that the frame loop walks.
/// Lists only grow during a frame; destroyed behaviours are skipped and swept at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Behaviour> _update = [];
    private readonly List<Behaviour> _lateUpdate = [];
    private readonly List<Behaviour> _fixedUpdate = [];
    private List<Behaviour> _pendingStart = [];
    private List<Behaviour> _startScratch = [];
    private readonly List<Behaviour> _deferredCreate = [];
    private int _deferDepth;
    private bool _needsSweep;

    public int DeferDepth => _deferDepth;

    public void Activated(Behaviour b)
    {
        if (!b.Created)
        {
            if (_deferDepth > 0)
            {
                _deferredCreate.Add(b);
                return;
            }
            Create(b);
            // The creation hook may have deactivated its own object; a later activation then skips
            // creation and only queues the first-frame hook.
            if (!b.IsActiveHere)
                return;
        }
        QueueStart(b);
    }

    /// <summary>Holds creation hooks back until the matching <see cref="EndDeferral"/> (scene builds).</summary>
    public void BeginDeferral() => _deferDepth++;

    public void EndDeferral()
    {
        // Only the outermost call flushes: at depth 2 the first call leaves 1 and returns, the
        // second reaches 0 and runs the held creations.
        if (--_deferDepth > 0)
            return;
        for (int i = 0; i < _deferredCreate.Count; i++)
        {
            Behaviour b = _deferredCreate[i];
            // A behaviour activated twice during the deferral is listed twice, and Created stops
            // the second entry. One that is inactive by now stays uncreated until its next
            // activation.
            if (b.Created || !b.IsActiveHere || !b.IsAlive)
                continue;
            Create(b);
            if (b.IsActiveHere)
                QueueStart(b);
        }
        _deferredCreate.Clear();
    }

    private void Create(Behaviour b)
    {
        // Set before the hook runs, so a reactivation from inside the hook cannot create the
        // behaviour again.
        b.Created = true;
        if (!b.Registered)
        {
            b.Registered = true;
            b.Hooks = HookMasks.For(b.GetType());
            if ((b.Hooks & HookMask.Update) != 0) _update.Add(b);
            if ((b.Hooks & HookMask.LateUpdate) != 0) _lateUpdate.Add(b);
            if ((b.Hooks & HookMask.FixedUpdate) != 0) _fixedUpdate.Add(b);
        }
        Guard(b, "creation", static x => x.RunCreate());
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.QueuedForStart)
            return;
        b.QueuedForStart = true;
        _pendingStart.Add(b);
    }

    /// <summary>Runs first-frame hooks of everything queued, including behaviours those hooks create.</summary>
    public void RunPendingStarts()
    {
        // When start hooks keep creating behaviours, the chain stops after 64 rounds and the rest
        // stays queued for the next call.
        for (int round = 0; round < 64 && _pendingStart.Count > 0; round++)
        {
            (_pendingStart, _startScratch) = (_startScratch, _pendingStart);
            // The lists were just swapped, so hooks that queue more behaviours add to the other
            // list and leave this enumeration valid.
            foreach (Behaviour b in _startScratch)
            {
                b.QueuedForStart = false;
                if (b.Started || !b.CanRun || !b.IsActiveHere)
                    continue;
                if (!b.Enabled)
                {
                    // A disabled behaviour goes back in the queue, so its first-frame hook runs
                    // once it is enabled.
                    QueueStart(b);
                    continue;
                }
                // Set before the hook, so one that throws is not retried and the repeating hooks
                // still run.
                b.Started = true;
                Guard(b, "first-frame", static x => x.RunStart());
            }
            _startScratch.Clear();
            // Without this check, disabled behaviours that requeue themselves would use up all the
            // remaining rounds.
            if (_pendingStart.Count > 0 && AllDisabled(_pendingStart))
                break;
        }
    }

    public void RunFixedUpdate() => Walk(_fixedUpdate, "fixed-step", static b => b.RunFixedUpdate());
    public void RunUpdate() => Walk(_update, "per-frame", static b => b.RunUpdate());
    public void RunLateUpdate() => Walk(_lateUpdate, "late", static b => b.RunLateUpdate());

    public void MarkSweep() => _needsSweep = true;

    /// <summary>Drops destroyed behaviours from the hook lists (end of frame).</summary>
    public void Sweep()
    {
        if (!_needsSweep)
            return;
        _needsSweep = false;
        _update.RemoveAll(static b => !b.IsAlive);
        _lateUpdate.RemoveAll(static b => !b.IsAlive);
        _fixedUpdate.RemoveAll(static b => !b.IsAlive);
    }

    /// <summary>Raises a trigger hook on every behaviour of <paramref name="target"/> that listens for triggers.</summary>
    public static void RaiseTrigger(SceneObject target, TriggerPhase phase, Collider other)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A trigger that arrives before the first-frame hook has run is skipped, not kept for
            // later.
            if (components[i] is not Behaviour b || (b.Hooks & HookMask.Trigger) == 0 || !b.Started || !b.CanRunHooks || !b.CanRun)
                continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.RunTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.RunTriggerStay(other); break;
                    default: b.RunTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                HookFailure.Report(e, $"{b.GetType().Name} on '{target.Name}': trigger hook");
            }
        }
    }

    private static bool AllDisabled(List<Behaviour> list)
    {
        foreach (Behaviour b in list)
        {
            if (b.Enabled)
                return false;
        }
        return true;
    }

    private static void Walk(List<Behaviour> list, string hook, Action<Behaviour> run)
    {
        // The count is fixed up front, so behaviours added by a hook during this walk wait for the
        // next one.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = list[i];
            if (b.Started && b.CanRunHooks && b.CanRun)
                Guard(b, hook, run);
        }
    }

    private static void Guard(Behaviour b, string hook, Action<Behaviour> run)
    {
        try
        {
            run(b);
        }
        catch (Exception e)
        {
            // One faulty behaviour must not stop the frame loop.
            HookFailure.Report(e, $"{b.GetType().Name} on '{b.SceneObject.Name}': {hook} hook");
        }
    }
}
