namespace Sinkhole.Platform.Ads;

/// <summary>
/// One ad object of the first network. Every event is raised on the network's callback thread (one thread for
/// the whole network, so events of one advert keep their order). Loading runs in the background and ends in
/// <see cref="Loaded"/> or <see cref="LoadingFailed"/>. Calls come from the main thread.
/// </summary>
public interface IStartAppAd
{
    event Action? Loaded;

    /// <summary>The load found no advert; the text says why.</summary>
    event Action<string>? LoadingFailed;

    event Action? Shown;

    /// <summary>The player left the advert (or it went by itself at its end).</summary>
    event Action? Closed;

    event Action? Clicked;

    /// <summary>The video played to its end; raised before <see cref="Closed"/>.</summary>
    event Action? VideoCompleted;

    void LoadAd(StartAppAdMode mode);

    /// <summary>A loaded advert can be shown now.</summary>
    bool IsReady();

    /// <summary>Covers the window with the loaded advert; false when none is ready. The tag names the place in the game.</summary>
    bool ShowAd(string? adTag = null);
}
