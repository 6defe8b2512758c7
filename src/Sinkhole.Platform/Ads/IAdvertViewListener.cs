namespace Sinkhole.Platform.Ads;

/// <summary>What a network hears from the advert it put on the window. Main thread.</summary>
internal interface IAdvertViewListener
{
    void OnDisplayed();

    void OnClicked();

    /// <summary>The video reached its end (before any close).</summary>
    void OnVideoEnded();

    /// <summary>The advert went: closed by the player, or by itself at its end.</summary>
    void OnClosed();

    /// <summary>The advert was taken away without a close (a process reset, the window going).</summary>
    void OnTornDown();
}
