/*
 * Carries one placement from load to close. LoadAd settles the outcome at once but reports it
 * after the configured latency through the network's FrameTimers; Show spends a successful load
 * and opens an AdvertView with this object as its listener. Load results and what the view reports
 * all pass through Deliver, which posts to MainThreadQueue and looks at disposal and the scene
 * object when the post runs. Register must therefore have happened by then, and each showing needs
 * a LoadAd of its own.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// An ad object of the sandbox second network. Every callback goes through the main-thread queue and is called
/// only if the ad object is not disposed and its registered scene object still lives. The impression is logged as
/// soon as the advert is displayed.
/// </summary>
internal sealed class SandboxAudienceNetworkAd(SandboxAudienceNetwork network, string placementId, AdKind kind)
    : IAudienceNetworkRewardedAd, IAdvertViewListener
{
    private SceneObject? _registered;
    private bool _loaded;
    private bool _disposed;
    /// <summary>
    /// Number of the newest load. After two quick loads the first timer holds 1 while this is 2, so
    /// that timer returns silently and one result is reported, not two.
    /// </summary>
    private int _loadSerial;
    private bool _warnedUnregistered;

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

    public void Register(SceneObject sceneObject) => _registered = sceneObject;

    public void LoadAd()
    {
        if (_disposed)
            return;
        int serial = ++_loadSerial;
        _loaded = false;
        AdSandboxSettings settings = network.Settings;
        AdKindSettings s = settings.For(AdNetworkName.AudienceNetwork, kind);
        // The first matching reason wins, so a malformed identifier is reported even with ads off.
        // It is settled here, so settings changed during the latency do not alter this load.
        string? error = !SandboxAudienceNetwork.IsPlacementId(PlacementId) ? $"invalid placement id '{PlacementId}'"
            : settings.NoAds ? "no ad service on this device (ads are off)"
            : !s.Fill ? "no fill"
            : null;
        network.Timers.After(s.LatencySeconds, () =>
        {
            // Dispose leaves the timer queued, so the flag has to be tested when the timer fires.
            if (serial != _loadSerial || _disposed)
                return;
            if (error is not null)
            {
                Log.Info($"Audience Network sandbox: load of {PlacementId} failed: {error}");
                Deliver(() => DidFailWithError?.Invoke(error));
                return;
            }
            _loaded = true;
            Deliver(() => DidLoad?.Invoke());
        });
    }

    public bool IsValid() => _loaded && !_disposed;

    public bool Show()
    {
        // An advert already on the window refuses this one but leaves its load in place for a
        // later try.
        if (!_loaded || _disposed || AdvertView.IsShowing)
            return false;
        _loaded = false;
        AdKindSettings s = network.Settings.For(AdNetworkName.AudienceNetwork, kind);
        Log.Info($"Audience Network sandbox: showing {(kind == AdKind.Rewarded ? "a rewarded video" : "an interstitial")} ({PlacementId})");
        AdvertView.Open(SandboxLooks.AudienceNetwork(kind), s.LengthSeconds, network.Settings.ClosesItself(AdNetworkName.AudienceNetwork, kind), this);
        return true;
    }

    public void Dispose()
    {
        _disposed = true;
        _loaded = false;
    }

    void IAdvertViewListener.OnDisplayed() => Deliver(() => WillLogImpression?.Invoke());

    void IAdvertViewListener.OnClicked() => Deliver(() => DidClick?.Invoke());

    void IAdvertViewListener.OnVideoEnded()
    {
        if (kind == AdKind.Rewarded)
            Deliver(() => Complete?.Invoke());
    }

    void IAdvertViewListener.OnClosed()
    {
        // Each callback is a post of its own, so a WillClose handler that disposes this object
        // also suppresses DidClose.
        if (kind == AdKind.Rewarded)
            Deliver(() => WillClose?.Invoke());
        Deliver(() => DidClose?.Invoke());
    }

    void IAdvertViewListener.OnTornDown() => Deliver(() => ActivityDestroyed?.Invoke());

    /// <summary>Through the registered scene object, at the next main-thread drain; nothing for a disposed ad object.</summary>
    private void Deliver(Action callback)
    {
        if (network.IsDisposed)
            return;
        MainThreadQueue.Post(() =>
        {
            // Tested again because disposal can come between the post and its run.
            if (_disposed || network.IsDisposed)
                return;
            if (!SceneObject.IsAlive(_registered))
            {
                if (!_warnedUnregistered)
                {
                    _warnedUnregistered = true;
                    Log.Warning($"Audience Network sandbox: ad object {PlacementId} has no live registered scene object; its callbacks are dropped");
                }
                return;
            }
            callback();
        });
    }
}
