using Sinkhole.Platform.Ads;

namespace Sinkhole.Tests.Support;

/// <summary>A listener for an advert opened by a test itself, with no network behind it to tell.</summary>
internal sealed class QuietAdvertListener : IAdvertViewListener
{
    public void OnDisplayed() { }
    public void OnClicked() { }
    public void OnVideoEnded() { }
    public void OnClosed() { }
    public void OnTornDown() { }
}
