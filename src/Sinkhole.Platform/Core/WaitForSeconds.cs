namespace Sinkhole.Platform.Core;

/// <summary>Yield this from a routine to resume once <see cref="Seconds"/> of game (scaled) time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
