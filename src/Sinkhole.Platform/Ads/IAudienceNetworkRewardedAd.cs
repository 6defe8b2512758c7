namespace Sinkhole.Platform.Ads;

/// <summary>A rewarded-video ad object of the second network, with the further callbacks such adverts offer.</summary>
public interface IAudienceNetworkRewardedAd : IAudienceNetworkAd
{
    /// <summary>The player is leaving the advert (before <see cref="IAudienceNetworkAd.DidClose"/>).</summary>
    Action? WillClose { get; set; }

    /// <summary>The video played to its end.</summary>
    Action? Complete { get; set; }

    /// <summary>The network's server confirmed the reward.</summary>
    Action? DidSucceed { get; set; }

    /// <summary>The network's server refused the reward.</summary>
    Action? DidFail { get; set; }
}
