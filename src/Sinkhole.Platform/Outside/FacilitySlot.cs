using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// One installed facility with its default. Every slot goes back to a fresh default at
/// <see cref="ProcessState.Reset"/>; a replaced value that is disposable is disposed (its late callbacks stop).
/// Reads are safe from any thread.
/// </summary>
public sealed class FacilitySlot<T> where T : class
{
    private readonly Func<T> _makeDefault;
    private T? _current;

    public FacilitySlot(Func<T> makeDefault)
    {
        _makeDefault = makeDefault;
        FacilitySlots.Add(Reset);
    }

    public T Current
    {
        get
        {
            T? current = Volatile.Read(ref _current);
            if (current is not null)
                return current;
            T made = _makeDefault();
            return Interlocked.CompareExchange(ref _current, made, null) ?? made;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            T? old = Interlocked.Exchange(ref _current, value);
            if (old is IDisposable disposable && !ReferenceEquals(old, value))
                disposable.Dispose();
        }
    }

    private void Reset()
    {
        T? old = Interlocked.Exchange(ref _current, null);
        (old as IDisposable)?.Dispose();
    }
}

/// <summary>The reset list of every <see cref="FacilitySlot{T}"/>, and the generation that late callbacks check.</summary>
internal static class FacilitySlots
{
    private static readonly List<Action> Resets = [];
    private static int _generation;

    static FacilitySlots() => ProcessState.EngineReset += ResetAll;

    /// <summary>Goes up at every process reset: work started in an older generation delivers nothing.</summary>
    public static int Generation => Volatile.Read(ref _generation);

    public static void Add(Action reset)
    {
        lock (Resets)
            Resets.Add(reset);
    }

    private static void ResetAll()
    {
        Interlocked.Increment(ref _generation);
        Action[] resets;
        lock (Resets)
            resets = [.. Resets];
        foreach (Action reset in resets)
            reset();
    }
}
