using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Support;

/// <summary>
/// The second ad network under the test's hand. A callback the test asks for leaves from a worker thread and
/// reaches the main thread through the main-thread queue, as the network's delivery does; it is called at the next
/// frame's drain. Unlike the real network it delivers even to a disposed ad object, so tests can see what the
/// game does with callbacks of objects it has let go.
/// </summary>
internal sealed class FakeAudienceNetwork : IAudienceNetworkSdk
{
    public List<FakeAudienceNetworkAd> Ads { get; } = [];

    public IAudienceNetworkAd CreateInterstitialAd(string placementId) => Add(placementId);

    public IAudienceNetworkRewardedAd CreateRewardedVideoAd(string placementId) => Add(placementId);

    private FakeAudienceNetworkAd Add(string placementId)
    {
        var ad = new FakeAudienceNetworkAd(placementId);
        Ads.Add(ad);
        return ad;
    }
}

/// <summary>An ad object of <see cref="FakeAudienceNetwork"/>.</summary>
internal sealed class FakeAudienceNetworkAd(string placementId) : IAudienceNetworkRewardedAd
{
    public string PlacementId { get; } = placementId;
    public Action? DidLoad { get; set; }
    public Action<string>? DidFailWithError { get; set; }
    public Action? WillLogImpression { get; set; }
    public Action? DidClick { get; set; }
    public Action? DidClose { get; set; }
    public Action? ActivityDestroyed { get; set; }
    public Action? WillClose { get; set; }
    public Action? Complete { get; set; }
    public Action? DidSucceed { get; set; }
    public Action? DidFail { get; set; }

    public SceneObject? Registered { get; private set; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Disposed { get; private set; }
    public bool Loaded { get; private set; }

    public void Register(SceneObject sceneObject) => Registered = sceneObject;

    public void LoadAd() => Loads++;

    public bool IsValid() => Loaded && !Disposed;

    public bool Show()
    {
        if (!Loaded)
            return false;
        Loaded = false;
        Shows++;
        return true;
    }

    public void Dispose() => Disposed = true;

    public void DeliverLoad() => Deliver(() =>
    {
        Loaded = true;
        DidLoad?.Invoke();
    });

    public void DeliverImpression() => Deliver(() => WillLogImpression?.Invoke());

    public void DeliverClose() => Deliver(() => DidClose?.Invoke());

    private static void Deliver(Action callback) =>
        Assert.True(Task.Run(() => MainThreadQueue.Post(callback)).Wait(TimeSpan.FromSeconds(5)));
}
