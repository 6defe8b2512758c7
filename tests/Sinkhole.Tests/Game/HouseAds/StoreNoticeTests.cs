using Sinkhole.Ads;
using static Sinkhole.Tests.Game.HouseAds.HouseAdFixture;

namespace Sinkhole.Tests.Game.HouseAds;

/// <summary>PLAY NOW on a computer where nothing opens store links: the view closes as always, and the game says why
/// nothing happened, for two seconds.</summary>
public sealed class StoreNoticeTests : IDisposable
{
    private readonly HouseAdFixture _f = new();

    public StoreNoticeTests()
    {
        _f.CacheCatalogue(Catalogue(("Marble Drift", "io.sinkhole.marbledrift", "marble.mp4")));
        _f.CacheVideo("marble.mp4");
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false, true)]  // the desktop answered: nothing opened it
    [InlineData(true, false)]  // a store opened
    public void Play_now_that_opens_nothing_shows_the_notice_for_two_seconds_and_the_view_still_closes(bool opened, bool notice)
    {
        _f.Launch();
        _f.Opener.Answer = opened;
        _f.Button(_f.Views[0], "PlayBtn").Click();
        _f.Step();
        Assert.Empty(_f.Views);
        _f.RunUntil(() => _f.Opener.Answered == 1);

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
