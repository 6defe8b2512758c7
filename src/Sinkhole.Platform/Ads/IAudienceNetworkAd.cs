using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// One ad object of the second network. Its callbacks are called on the main thread, through the scene object
/// given to <see cref="Register"/>, and only while that object lives; an object never registered gets none.
/// After <see cref="IDisposable.Dispose"/> it calls nothing more. Main thread only.
/// </summary>
public interface IAudienceNetworkAd : IDisposable
{
    string PlacementId { get; }

    Action? DidLoad { get; set; }

    /// <summary>The load failed; the text says why.</summary>
    Action<string>? DidFailWithError { get; set; }

    /// <summary>The advert has been displayed.</summary>
    Action? WillLogImpression { get; set; }

    Action? DidClick { get; set; }

    /// <summary>The player left the advert.</summary>
    Action? DidClose { get; set; }

    /// <summary>The advert's screen was torn down without a close (the app went away under it).</summary>
    Action? ActivityDestroyed { get; set; }

    /// <summary>Callbacks of this ad object are delivered through <paramref name="sceneObject"/>.</summary>
    void Register(SceneObject sceneObject);

    /// <summary>Starts a load that ends in <see cref="DidLoad"/> or <see cref="DidFailWithError"/>.</summary>
    void LoadAd();

    bool IsValid();

    /// <summary>Covers the window with the loaded advert; false when nothing is loaded.</summary>
    bool Show();
}
