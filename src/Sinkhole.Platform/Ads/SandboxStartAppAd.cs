/*
 * Takes one advert from load to show. LoadAd picks the kind and waits on the network's frame
 * timers; the outcome is then posted to the callback thread, which sets the ready flag and raises
 * Loaded, or raises LoadingFailed. ShowAd spends that readiness and opens the view with this
 * object as its listener, so the view's notices come back as events through the network's Raise.
 */
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// An ad object of the sandbox first network. A load finishes after the kind's latency; its readiness changes and
/// its events are raised on the network's callback thread. Showing puts an <see cref="AdvertView"/> on the window;
/// the player closing it early raises <see cref="Closed"/> without <see cref="VideoCompleted"/>.
/// </summary>
internal sealed class SandboxStartAppAd(SandboxStartApp network) : IStartAppAd, IAdvertViewListener
{
    /// <summary>
    /// Guards the three fields below, shared by the calling and callback threads. Handlers are
    /// invoked outside it, so a slow one does not block IsReady elsewhere.
    /// </summary>
    private readonly Lock _gate = new();
    private bool _ready;
    /// <summary>
    /// Number of the newest load. With two quick loads, the first result carries 1, finds 2 here
    /// and is dropped without an event.
    /// </summary>
    private int _loadSerial;
    private AdKind _kind = AdKind.Interstitial;

    public event Action? Loaded;
    public event Action<string>? LoadingFailed;
    public event Action? Shown;
    public event Action? Closed;
    public event Action? Clicked;
    public event Action? VideoCompleted;

    public void LoadAd(StartAppAdMode mode)
    {
        AdKind kind = mode switch
        {
            StartAppAdMode.VideoInterstitial => AdKind.Interstitial,
            StartAppAdMode.RewardedVideo => AdKind.Rewarded,
            _ => AdKind.Interstitial,
        };
        int serial;
        lock (_gate)
        {
            _ready = false;
            _kind = kind;
            serial = ++_loadSerial;
        }
        // Checked after the serial is taken, so a bad mode still supersedes a pending load. A mode
        // of 7 fails without the latency wait.
        if (!Enum.IsDefined(mode))
        {
            Fail(serial, $"unknown ad mode {(int)mode}");
            return;
        }
        AdSandboxSettings settings = network.Settings;
        AdKindSettings s = settings.For(AdNetworkName.StartApp, kind);
        network.Timers.After(s.LatencySeconds, () =>
        {
            if (settings.NoAds)
                Fail(serial, "no ad service on this device (ads are off)");
            else if (!s.Fill)
                Fail(serial, "no fill");
            else
                network.Raise(() =>
                {
                    lock (_gate)
                    {
                        if (serial != _loadSerial)
                            return; // a newer load took over
                        _ready = true;
                    }
                    Loaded?.Invoke();
                });
        });
    }

    public bool IsReady()
    {
        lock (_gate)
            return _ready;
    }

    public bool ShowAd(string? adTag = null)
    {
        AdKind kind;
        lock (_gate)
        {
            // Refusing because another advert is up leaves the load ready for a later try.
            if (!_ready || AdvertView.IsShowing)
                return false;
            _ready = false;
            kind = _kind;
        }
        AdKindSettings s = network.Settings.For(AdNetworkName.StartApp, kind);
        Log.Info($"StartApp sandbox: showing a {(kind == AdKind.Rewarded ? "rewarded video" : "video interstitial")}{(adTag is null ? "" : $" ({adTag})")}");
        AdvertView.Open(SandboxLooks.StartApp(kind), s.LengthSeconds, network.Settings.ClosesItself(AdNetworkName.StartApp, kind), this);
        return true;
    }

    private void Fail(int serial, string message)
    {
        Log.Info($"StartApp sandbox: load failed: {message}");
        network.Raise(() =>
        {
            lock (_gate)
            {
                // An outdated failure has already been logged, but raises no event.
                if (serial != _loadSerial)
                    return;
            }
            LoadingFailed?.Invoke(message);
        });
    }

    void IAdvertViewListener.OnDisplayed() => network.Raise(() => Shown?.Invoke());

    void IAdvertViewListener.OnClicked() => network.Raise(() => Clicked?.Invoke());

    void IAdvertViewListener.OnVideoEnded() => network.Raise(() => VideoCompleted?.Invoke());

    void IAdvertViewListener.OnClosed() => network.Raise(() => Closed?.Invoke());

    /// <summary>
    /// Subscribers see a teardown as an ordinary close.
    /// </summary>
    void IAdvertViewListener.OnTornDown() => network.Raise(() => Closed?.Invoke());
}
