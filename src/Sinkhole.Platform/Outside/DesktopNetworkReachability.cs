using System.Net.NetworkInformation;

namespace Sinkhole.Platform.Outside;

/// <summary>
/// The desktop's own view: a loopback address is always reachable (a service on this machine), any other needs a
/// network interface that is up.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public bool CanReach(Uri address)
    {
        if (address.IsLoopback)
            return true;
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
