namespace Sinkhole.Platform.Devices;

/// <summary>The main mouse button since the last look: how often it went down, and whether it is down now.</summary>
public readonly record struct ButtonActivity(int Presses, bool Down);
