namespace Sinkhole.Platform.Video;

/// <summary>Where an <see cref="IVideoStream"/> is in its life.</summary>
public enum VideoStreamState
{
    /// <summary>Reading the file's size and rate, starting the decoder.</summary>
    Starting,

    /// <summary>Frames are coming.</summary>
    Running,

    /// <summary>The last frame of a clip that does not loop has been decoded.</summary>
    Ended,

    /// <summary>The file could not be decoded (or there is no decoder); no frame will come.</summary>
    Failed,
}
