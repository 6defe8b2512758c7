using Sinkhole.Platform.Outside;

namespace Sinkhole.Tests.Support;

/// <summary>A network switched by hand. Install with <c>Facilities.Network = new FakeNetwork { Up = false }</c>.</summary>
internal sealed class FakeNetwork : INetworkReachability
{
    public volatile bool Up = true;

    public bool CanReach(Uri address) => Up;
}
