using Sinkhole.Ads;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>PLAY NOW on a computer: the store app's page, else the store's web page in the browser; where neither
/// opens, the view closes as always and the game says why nothing happened, for two seconds.</summary>
public sealed class StoreNoticeTests : IDisposable
{
    private readonly HouseAdFixture _f = new();

    public StoreNoticeTests()
    {
        _f.CacheCatalogue(Catalogue(("Marble Drift", "io.sinkhole.marbledrift", "marble.mp4")));
        _f.CacheVideo("marble.mp4");
    }

    public void Dispose() => _f.Dispose();

    // The desktop answers the store app's link, then (when nothing took it) the store's web page.
    [Theory]
    [InlineData(false, false, true, 2)]  // neither a store app nor a browser: the notice
    [InlineData(false, true, false, 2)]  // no store app, the browser shows the web page
    [InlineData(true, false, false, 1)]  // a store app opened it
    public void Play_now_that_opens_nothing_shows_the_notice_for_two_seconds_and_the_view_still_closes(bool appOpens, bool webOpens, bool notice, int answers)
    {
        _f.Launch();
        _f.Opener.AnswerFor = url => url.StartsWith("market:", StringComparison.Ordinal) ? appOpens : webOpens;
        _f.Button(_f.Views[0], "PlayBtn").Click();
        _f.Step();
        Assert.Empty(_f.Views);
        _f.RunUntil(() => _f.Opener.Answered == answers);
        _f.Step(2);

        Assert.Equal(
            answers == 1
                ? ["market://details?id=io.sinkhole.marbledrift"]
                : ["market://details?id=io.sinkhole.marbledrift", "https://play.google.com/store/apps/details?id=io.sinkhole.marbledrift"],
            _f.Opener.Opened);
        Assert.Equal(notice, StoreNotice.Current is not null);
        Assert.Equal(notice ? [StoreNotice.NoStore] : [], _f.Events.Named("notice").Select(e => e["text"]));
        if (!notice)
            return;
        Assert.Equal(StoreNotice.NoStore, StoreNotice.Current!.Text);
        _f.Step((int)(StoreNotice.Seconds * 60) - 10);
        Assert.NotNull(StoreNotice.Current);
        _f.Step(12);
        Assert.Null(StoreNotice.Current);
    }
}
