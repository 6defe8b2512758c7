namespace Sinkhole.Platform.Outside;

/// <summary>What the platform says about its network. Any thread.</summary>
public interface INetworkReachability
{
    /// <summary>Whether the device has a network over which <paramref name="address"/> could be reached.</summary>
    bool CanReach(Uri address);
}
