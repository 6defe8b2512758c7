namespace Sinkhole.Telemetry;

/// <summary>The fields a statistic may carry, with their names on the wire.</summary>
public enum StatField
{
    /// <summary><c>level</c>: the level as the player sees it (the first is 1), 1 to 100,000.</summary>
    Level,
    /// <summary><c>stage</c>: the stage's name, 1 to 32 letters, digits, '-' or '_'.</summary>
    Stage,
    /// <summary><c>seconds</c>: 0 to 86,400.</summary>
    Seconds,
    /// <summary><c>stars</c>: 0 to 3.</summary>
    Stars,
    /// <summary><c>network</c>: one of <see cref="StatKind.Networks"/>.</summary>
    Network,
    /// <summary><c>adKind</c>: one of <see cref="StatKind.AdKinds"/>.</summary>
    AdKind,
    /// <summary><c>answer</c>: one of <see cref="StatKind.Answers"/>.</summary>
    Answer,
    /// <summary><c>video</c>: a house advert's video name, a plain file name of at most 255 bytes.</summary>
    Video,
}
