namespace Sinkhole.Platform.Outside;

/// <summary>Opens an address in whatever the desktop uses for it. Main thread; returns at once.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> over; false (with a log line) when it is refused before that.</summary>
    bool Open(string url);
}
