using Sinkhole.UI;

namespace Sinkhole.Tests.Game.Screens;

/// <summary>Rewarded videos on demand: ready or not, and each show's outcome handed back when the test says.</summary>
internal sealed class FakeOffers
{
    private readonly List<Action<bool>> _open = [];

    public FakeOffers()
    {
        AdOffers.isRewardVideoLoaded = () => VideoReady;
        AdOffers.showRewardVideo = done =>
        {
            if (VideoReady)
                _open.Add(done);
        };
        AdOffers.showInterstitial = () => Interstitials++;
    }

    public bool VideoReady { get; set; }

    public int Interstitials { get; private set; }

    /// <summary>Videos shown and not yet closed.</summary>
    public int Showing => _open.Count;

    /// <summary>Closes the oldest video with <paramref name="rewarded"/>, on another thread as the first network does.</summary>
    public void Close(bool rewarded)
    {
        Action<bool> done = _open[0];
        _open.RemoveAt(0);
        var thread = new Thread(() => done(rewarded));
        thread.Start();
        thread.Join();
    }
}
