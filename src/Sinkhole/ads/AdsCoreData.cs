using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Ads;

/// <summary>
/// The ad settings the monetization side shares: the master switch, the three priorities (divisors of the
/// frequency gates), the reminder time and the ads-configuration address. The ad and rate priorities live in
/// memory and start at 10 in every process; the house-ad priority and the reminder time are stored settings.
/// Main thread only.
/// </summary>
public static class AdsCoreData
{
    public const string ZorvAdsPriorityKey = "ZorvAdsPriority";
    public const string NotificationTimeKey = "NotificationTime";
    public const int DefaultPriority = 10;
    public const string DefaultNotificationTime = "21:30";

    /// <summary>The ads-configuration endpoint, off the web service's base address.</summary>
    public const string ApiPath = "ManageAds/Services/ManageAds.php?appid=";

    static AdsCoreData() => ProcessState.Register(static () =>
    {
        IsAdsShow = true;
        AdsPriority = DefaultPriority;
        RatePriority = DefaultPriority;
    });

    /// <summary>Master switch for network adverts; nothing in the game turns it off.</summary>
    public static bool IsAdsShow { get; set; } = true;

    /// <summary>Divisor of the interstitial gate.</summary>
    public static int AdsPriority { get; set; } = DefaultPriority;

    /// <summary>Divisor of the rate prompt's gate.</summary>
    public static int RatePriority { get; set; } = DefaultPriority;

    /// <summary>Divisor of the house-ad gate; survives restarts.</summary>
    public static int ZorvAdsPriority
    {
        get => Prefs.GetInt(ZorvAdsPriorityKey, DefaultPriority);
        set => Prefs.SetInt(ZorvAdsPriorityKey, value);
    }

    /// <summary>A time of day, hours and minutes, for reminders.</summary>
    public static string NotificationTime
    {
        get => Prefs.GetString(NotificationTimeKey, DefaultNotificationTime);
        set => Prefs.SetString(NotificationTimeKey, value);
    }

    /// <summary>The web service's base address, ending in "/" ("" when none is configured).</summary>
    public static string ServiceBaseUrl => WebService.BaseText;

#pragma warning disable IDE1006 // the settings' own name
    /// <summary>The ads-configuration endpoint without the app's identifier.</summary>
    public static string api_url => ServiceBaseUrl + ApiPath;
#pragma warning restore IDE1006

    /// <summary>The full request address: the endpoint followed by the app's package identifier.</summary>
    public static string ApiURL => api_url + AppPackage.Identifier;
}
