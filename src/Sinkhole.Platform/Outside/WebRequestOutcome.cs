namespace Sinkhole.Platform.Outside;

public enum WebRequestOutcome
{
    /// <summary>Still running.</summary>
    Pending,

    /// <summary>A 2xx reply whose whole body arrived within the limits.</summary>
    Done,

    /// <summary>No usable reply: refused, timed out, cut off, over the cap, redirected too often or elsewhere, cancelled.</summary>
    NetworkError,

    /// <summary>The service answered with a status outside 2xx (<see cref="WebRequest.StatusCode"/>); its body is dropped.</summary>
    HttpError,
}
