using System.Collections;

namespace Sinkhole.Platform.Core;

/// <summary>A running routine, returned by <see cref="Behaviour.StartRoutine"/>; stop it with <see cref="Behaviour.StopRoutine"/>.</summary>
public sealed class RoutineHandle
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Wait;
    internal double SecondsLeft;
    internal bool SkipStep;

    internal RoutineHandle(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>False once the routine has finished or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
