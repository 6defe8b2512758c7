using Sinkhole.Platform.Storage;

namespace Sinkhole.Ads;

/// <summary>Addresses of the house-ad catalogue and videos, and where they are cached on this machine.</summary>
public static class AdsData
{
    public const string CatalogueEndpoint = "ManageVideos/Services/ManageAds.php?appid=";
    public const string VideoFolder = "ManageVideos/AllIcons/";
    public const string CacheFolderName = "ZorvAds";
    public const string CatalogueFileName = "adsData.json";

    /// <summary>The catalogue endpoint, off the web service's base address.</summary>
    public static string WebApi => AdsCoreData.ServiceBaseUrl + CatalogueEndpoint;

    /// <summary>Base address of the videos. Read anew each time, so a base address set after start-up still counts.</summary>
    public static string VideoFilePathApi => AdsCoreData.ServiceBaseUrl + VideoFolder;

    /// <summary>The cache directory: "ZorvAds" in the data directory.</summary>
    public static string ZorvAdsRootDirInDevice => Path.Combine(DataDirectory.Current, CacheFolderName);

    /// <summary>The cached catalogue.</summary>
    public static string JsonFilePathInDevice => Path.Combine(ZorvAdsRootDirInDevice, CatalogueFileName);
}
