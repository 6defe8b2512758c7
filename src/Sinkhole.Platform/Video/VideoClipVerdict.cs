namespace Sinkhole.Platform.Video;

public enum VideoClipVerdict
{
    /// <summary>A clip the player takes: a picture stream of an accepted container, size and rate.</summary>
    Accepted,

    /// <summary>Not such a clip (no video at all, damaged, too large or too fast).</summary>
    Refused,

    /// <summary>The file could not be looked at here (no probing program): nothing is known either way.</summary>
    Unchecked,
}
