using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Core;

/// <summary>
/// Resumable routines (iterators). A routine yields <c>null</c> (next frame), a <see cref="WaitForSeconds"/>,
/// an <see cref="IPendingOperation"/>, another <see cref="IEnumerator"/> (runs nested, at once) or a
/// <see cref="RoutineHandle"/> (waits for it). Routines resume once per frame, after the per-frame hooks.
/// </summary>
internal sealed class RoutineScheduler
{
    // Game time is summed in float frame steps; this keeps 90 steps of 1/60 s at or above 1.5 s.
    private const double TimeEpsilon = 1e-5;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly List<RoutineHandle> _running = [];
    private bool _needsCompact;
    private bool _frameBeforeStep;

    public int Count => _running.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var handle = new RoutineHandle(owner, body);
        if (!owner.CanRun)
        {
            handle.IsRunning = false;
            return handle;
        }
        Advance(handle);
        if (handle.IsRunning)
        {
            // Started earlier in this frame (first-frame, fixed-step or per-frame hooks): its first wait
            // begins with the next frame, as it does for routines started while routines resume.
            handle.SkipStep = _frameBeforeStep;
            _running.Add(handle);
        }
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || !handle.IsRunning)
            return;
        handle.IsRunning = false;
        _needsCompact = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (RoutineHandle h in _running)
        {
            if (h.Owner == owner)
                Stop(h);
        }
    }

    public void Invoke(Behaviour owner, string methodName, float delay)
    {
        MethodInfo? method = MethodCache.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            Log.Error($"{owner.GetType().Name}: no parameterless method '{methodName}' to invoke.");
            return;
        }
        Start(owner, InvokeLater(owner, method, delay));
    }

    /// <summary>Called by the frame loop as a frame begins, before any hook runs.</summary>
    public void BeginFrame() => _frameBeforeStep = true;

    /// <summary>Resumes every routine whose wait is over (once per frame).</summary>
    public void Step(float deltaTime)
    {
        _frameBeforeStep = false;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            RoutineHandle h = _running[i];
            if (!h.IsRunning)
                continue;
            if (!h.Owner.CanRun)
            {
                Stop(h);
                continue;
            }
            if (h.SkipStep)
            {
                h.SkipStep = false;
                continue;
            }
            if (Ready(h, deltaTime))
                Advance(h);
            if (!h.IsRunning)
                _needsCompact = true;
        }
        if (_needsCompact)
        {
            _needsCompact = false;
            _running.RemoveAll(static h => !h.IsRunning);
        }
    }

    private static bool Ready(RoutineHandle h, float deltaTime)
    {
        switch (h.Wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                h.SecondsLeft -= deltaTime;
                return h.SecondsLeft <= TimeEpsilon;
            case IPendingOperation op:
                return op.IsDone;
            case RoutineHandle other:
                return !other.IsRunning;
            default:
                return true;
        }
    }

    private void Advance(RoutineHandle h)
    {
        while (h.IsRunning)
        {
            IEnumerator top = h.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                HookFailure.Report(e, $"routine on '{h.Owner.SceneObject.Name}' ({h.Owner.GetType().Name})");
                h.IsRunning = false;
                return;
            }
            if (!h.IsRunning)
                return; // stopped from inside its own step
            if (!more)
            {
                h.Frames.Pop();
                if (h.Frames.Count == 0)
                {
                    h.IsRunning = false;
                    return;
                }
                continue;
            }
            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                h.Frames.Push(nested);
                continue;
            }
            h.Wait = current;
            if (current is WaitForSeconds wait)
                h.SecondsLeft = wait.Seconds;
            return;
        }
    }

    private static IEnumerator InvokeLater(Behaviour owner, MethodInfo method, float delay)
    {
        yield return new WaitForSeconds(delay);
        try
        {
            method.Invoke(owner, null);
        }
        catch (TargetInvocationException e)
        {
            HookFailure.Report(e.InnerException ?? e, $"{owner.GetType().Name}.{method.Name}");
        }
    }
}
