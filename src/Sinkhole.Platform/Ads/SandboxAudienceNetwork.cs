using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// The second network as a sandbox on this machine: an ad object per placement identifier, callbacks delivered on
/// the main thread through the registered scene object, adverts drawn in the game window (<see cref="AdvertView"/>).
/// Fill, latency and length come from <see cref="AdSandboxSettings"/>. Placement identifiers have the network's
/// form, two decimal numbers joined by an underscore; loads for any other fail. Main thread only.
/// </summary>
public sealed class SandboxAudienceNetwork(AdSandboxSettings settings) : IAudienceNetworkSdk, IDisposable
{
    private readonly FrameTimers _timers = new();
    private bool _setUp;

    public AdSandboxSettings Settings { get; } = settings;

    internal FrameTimers Timers => _timers;

    internal bool IsDisposed { get; private set; }

    public IAudienceNetworkAd CreateInterstitialAd(string placementId)
    {
        SetUp();
        return new SandboxAudienceNetworkAd(this, placementId, AdKind.Interstitial);
    }

    public IAudienceNetworkRewardedAd CreateRewardedVideoAd(string placementId)
    {
        SetUp();
        return new SandboxAudienceNetworkAd(this, placementId, AdKind.Rewarded);
    }

    public void Dispose()
    {
        IsDisposed = true;
        _timers.Dispose();
    }

    /// <summary>Whether a placement identifier has the network's form: digits, an underscore, digits.</summary>
    public static bool IsPlacementId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64)
            return false;
        int underscore = id.IndexOf('_');
        if (underscore <= 0 || underscore == id.Length - 1 || id.IndexOf('_', underscore + 1) >= 0)
            return false;
        for (int i = 0; i < id.Length; i++)
        {
            if (i != underscore && !char.IsAsciiDigit(id[i]))
                return false;
        }
        return true;
    }

    private void SetUp()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_setUp)
            return;
        _setUp = true;
        Log.Info($"Audience Network sandbox: set up ({(Settings.NoAds ? "ads off" : "serving test ads")})");
    }
}
