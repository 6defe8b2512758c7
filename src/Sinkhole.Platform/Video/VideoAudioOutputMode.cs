namespace Sinkhole.Platform.Video;

/// <summary>Where a <see cref="VideoPlayer"/>'s sound goes.</summary>
public enum VideoAudioOutputMode
{
    /// <summary>No sound: the sound track is not even decoded.</summary>
    None = 0,

    /// <summary>Straight to the sound device, each track at its own volume (<see cref="VideoPlayer.SetDirectAudioVolume"/>).</summary>
    Direct = 1,
}
