namespace Sinkhole.Platform.Devices;

/// <summary>Where a finger is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>Touched down this frame.</summary>
    Began,

    /// <summary>Held and moved since the last frame.</summary>
    Moved,

    /// <summary>Held without moving since the last frame.</summary>
    Stationary,

    /// <summary>Lifted this frame; the last frame the finger is listed.</summary>
    Ended,

    /// <summary>Taken away by the system (the input source was replaced); the last frame the finger is listed.</summary>
    Canceled,
}
