namespace Sinkhole.Platform.Outside;

/// <summary>Opens an address in whatever the desktop uses for it. Main thread; returns at once.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> over; false (with a log line) when it is refused before that.</summary>
    bool Open(string url);

    /// <summary>
    /// As <see cref="Open(string)"/>, and once the desktop has answered, <paramref name="opened"/> hears on the main
    /// thread whether anything opened the address (false: nothing on this computer could). Not called for an
    /// address refused up front, nor when the desktop never answers.
    /// </summary>
    bool Open(string url, Action<bool> opened);
}
