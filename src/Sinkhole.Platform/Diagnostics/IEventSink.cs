namespace Sinkhole.Platform.Diagnostics;

/// <summary>Where <see cref="EventStream"/> sends what happened: the app's machine-readable event lines, or a test.</summary>
public interface IEventSink
{
    /// <summary>Called on the thread that emitted the event; implementations lock if they need to.</summary>
    void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields);
}
