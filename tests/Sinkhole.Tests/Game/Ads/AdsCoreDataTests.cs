/*
 * Checks the ad settings that AdsCoreData holds: their values after a process reset, which of them
 * outlive a launch through Prefs, and how the configuration request address is put together. It
 * also pins the reminder texts of NotificationManager. The settings are process-wide, so each test
 * that reads them calls ProcessState.Reset first, and a second launch is played by resetting and
 * opening the same directory again.
 */
using Sinkhole.Ads;
using Sinkhole.Engagement;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.Storage;

namespace Sinkhole.Tests.Game.Ads;

public sealed class AdsCoreDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each its own directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-adsdata-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ProcessState.Reset();
        try
        {
            // A test that never opened the directory leaves nothing to delete; the
            // DirectoryNotFoundException is an IOException and is swallowed below.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_fresh_install_has_the_default_settings()
    {
        ProcessState.Reset();
        Assert.True(AdsCoreData.IsAdsShow);
        Assert.Equal(10, AdsCoreData.AdsPriority);
        Assert.Equal(10, AdsCoreData.RatePriority);
        Assert.Equal(10, AdsCoreData.ZorvAdsPriority);
        Assert.Equal("21:30", AdsCoreData.NotificationTime);
    }

    [Fact]
    public void The_house_ad_priority_is_stored_and_the_other_two_start_at_10_in_the_next_launch()
    {
        ProcessState.Reset();
        Prefs.OpenDirectory(_dir);
        AdsCoreData.AdsPriority = 2;
        AdsCoreData.RatePriority = 3;
        AdsCoreData.ZorvAdsPriority = 5;
        Assert.Equal(5, Prefs.GetInt("ZorvAdsPriority"));
        // The values must be on disk before the reset drops what is in memory.
        Assert.True(Prefs.Current.TrySaveNow());

        ProcessState.Reset();
        Prefs.OpenDirectory(_dir);
        // The 2 and 3 lived only in the process and are 10 again; the 5 comes back from the
        // directory.
        Assert.Equal(10, AdsCoreData.AdsPriority);
        Assert.Equal(10, AdsCoreData.RatePriority);
        Assert.Equal(5, AdsCoreData.ZorvAdsPriority);
        Assert.True(Prefs.Current.TrySaveNow());
    }

    [Fact]
    public void The_request_address_is_the_endpoint_off_the_service_base_with_the_package_identifier()
    {
        ProcessState.Reset();
        // The identifier is static, so the finally block puts it back even when an assertion
        // fails.
        string before = AppPackage.Identifier;
        try
        {
            WebService.BaseUrl = new Uri("http://127.0.0.1:5080/game/");
            AppPackage.Identifier = "io.sinkhole.game";
            Assert.Equal("http://127.0.0.1:5080/game/ManageAds/Services/ManageAds.php?appid=", AdsCoreData.api_url);
            Assert.Equal("http://127.0.0.1:5080/game/ManageAds/Services/ManageAds.php?appid=io.sinkhole.game", AdsCoreData.ApiURL);
        }
        finally
        {
            AppPackage.Identifier = before;
        }
    }

    [Fact]
    public void Reminder_texts_are_the_nine_in_order_and_the_entry_points_do_nothing()
    {
        Assert.Equal(
        [
            "Missing you.",
            "Break time.",
            "Playing ideas for life.",
            "You've got a present! Come back and open it!",
            "New levels waiting for you.",
            "Are you up to the challenge.",
            "Fun time.",
            "Adding fun to your life.",
            "Reminds you.",
        ], NotificationManager.Notifications);
        NotificationManager.RegisterNotifications();
        NotificationManager.RequestNotification();
    }
}
