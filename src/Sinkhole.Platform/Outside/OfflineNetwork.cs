namespace Sinkhole.Platform.Outside;

/// <summary>A device with no network at all (<c>--offline</c>): nothing is reachable, not even this machine.</summary>
public sealed class OfflineNetwork : INetworkReachability
{
    public bool CanReach(Uri address) => false;
}
