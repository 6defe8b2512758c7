using Sinkhole.Ads;
using Sinkhole.Platform.Ads;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>
/// The real monetization manager over fake networks: the first network's rewarded video is ready when the test
/// says, and each show closes, with or without the reward, when the test says, on that network's own thread.
/// The second network never fills. Interstitials pass their draw every time and are counted as shown.
/// </summary>
internal sealed class FakeOffers : IDisposable
{
    private readonly FakeStartApp _startApp = new();
    private bool _ready;

    /// <summary>Installs the fake networks; call before the game scene loads.</summary>
    public void Install()
    {
        Facilities.StartApp = _startApp;
        Facilities.AudienceNetwork = new FakeAudienceNetwork();
        AdsCoreData.AdsPriority = 1;
    }

    /// <summary>Whether a rewarded video is ready; setting true finishes a load (once the manager has made its ads).</summary>
    public bool VideoReady
    {
        get => Rewarded?.IsReady() == true;
        set
        {
            _ready = value;
            Refill();
        }
    }

    /// <summary>Interstitials the game showed.</summary>
    public int Interstitials => Interstitial?.Shows ?? 0;

    private FakeStartAppAd? Rewarded => _startApp.Ads.LastOrDefault(a => a.Loads.Contains(StartAppAdMode.RewardedVideo));

    private FakeStartAppAd? Interstitial => _startApp.Ads.LastOrDefault(a => a.Loads.Contains(StartAppAdMode.VideoInterstitial));

    /// <summary>Keeps the wanted video and the interstitial loaded (the scene calls it every frame).</summary>
    public void Refill()
    {
        if (Interstitial is { } i && !i.IsReady())
            i.FinishLoad();
        if (_ready && Rewarded is { } r && !r.IsReady() && !_showing)
            r.FinishLoad();
    }

    private bool _showing;

    /// <summary>Marks the rewarded video as playing (its button was pressed); it is not refilled until closed.</summary>
    public void Playing() => _showing = Rewarded?.Shows > _closed;

    private int _closed;

    /// <summary>Ends the video that is playing: watched to the end (the reward) or closed early.</summary>
    public void Close(bool rewarded)
    {
        FakeStartAppAd ad = Rewarded ?? throw new InvalidOperationException("no rewarded video was made");
        Assert.True(ad.Shows > _closed, "no rewarded video is playing");
        if (rewarded)
            ad.CompleteVideo();
        ad.Close();
        _closed++;
        _showing = false;
    }

    public void Dispose() => _startApp.Dispose();
}
