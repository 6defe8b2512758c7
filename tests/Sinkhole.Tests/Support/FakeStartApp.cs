using Sinkhole.Platform.Ads;

namespace Sinkhole.Tests.Support;

/// <summary>
/// The first ad network under the test's hand: loads, video ends and closes happen when the test says, and every
/// event is raised on the fake's own worker thread, as the network's callback thread would.
/// </summary>
internal sealed class FakeStartApp : IStartAppSdk, IDisposable
{
    private readonly AdCallbackThread _thread = new("fake StartApp callbacks");

    public List<FakeStartAppAd> Ads { get; } = [];
    public List<(string Type, bool Granted, long Timestamp)> Consents { get; } = [];
    public List<SplashConfig> Splashes { get; } = [];

    public int ThreadId => _thread.ThreadId;

    public IStartAppAd CreateInterstitialAd()
    {
        var ad = new FakeStartAppAd(this);
        Ads.Add(ad);
        return ad;
    }

    public void SetUserConsent(string consentType, bool granted, long timestamp) => Consents.Add((consentType, granted, timestamp));

    /// <summary>What each splash asked for would be asked when it is about to show.</summary>
    public List<Func<bool>> SplashWanted { get; } = [];

    public void ShowSplash(SplashConfig config, Func<bool> stillWanted)
    {
        Splashes.Add(config);
        SplashWanted.Add(stillWanted);
    }

    /// <summary>Raises <paramref name="raise"/> on the worker thread and waits until it has run.</summary>
    public void RaiseAndWait(Action raise)
    {
        _thread.Post(raise);
        Assert.True(_thread.WaitIdle(TimeSpan.FromSeconds(5)), "the fake network's thread did not finish");
    }

    public void Dispose() => _thread.Dispose();
}

/// <summary>An ad object of <see cref="FakeStartApp"/>.</summary>
internal sealed class FakeStartAppAd(FakeStartApp network) : IStartAppAd
{
    private volatile bool _ready;

    public event Action? Loaded;
    public event Action<string>? LoadingFailed;
    public event Action? Shown;
    public event Action? Closed;
    public event Action? Clicked;
    public event Action? VideoCompleted;

    public List<StartAppAdMode> Loads { get; } = [];
    public int Shows { get; private set; }

    public void LoadAd(StartAppAdMode mode) => Loads.Add(mode);

    public bool IsReady() => _ready;

    public bool ShowAd(string? adTag = null)
    {
        if (!_ready)
            return false;
        _ready = false;
        Shows++;
        network.RaiseAndWait(() => Shown?.Invoke());
        return true;
    }

    public void FinishLoad() => network.RaiseAndWait(() =>
    {
        _ready = true;
        Loaded?.Invoke();
    });

    public void FailLoad() => network.RaiseAndWait(() => LoadingFailed?.Invoke("no fill"));

    public void CompleteVideo() => network.RaiseAndWait(() => VideoCompleted?.Invoke());

    public void Click() => network.RaiseAndWait(() => Clicked?.Invoke());

    public void Close() => network.RaiseAndWait(() => Closed?.Invoke());
}
