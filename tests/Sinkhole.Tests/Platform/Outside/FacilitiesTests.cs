/*
 * Checks the process-wide services that tests and the game swap in through Facilities, and the
 * rules for the web service's base address. Each test that touches this shared state resets it
 * first, since an earlier test may have left replacements behind. The address theory only parses
 * text and needs no reset.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Outside;

/// <summary>Installed facilities, their defaults after a reset, and the web service's address.</summary>
public sealed class FacilitiesTests
{
    /// <summary>
    /// Leaves a mark when disposed, which the test reads after the reset has already dropped the
    /// clock from Facilities.
    /// </summary>
    private sealed class DisposableClock : IWallClock, IDisposable
    {
        public bool Disposed;
        public DateTimeOffset UtcNow => DateTimeOffset.UnixEpoch;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Reset_PutsBackTheDesktopDefaults_AndDisposesWhatWasInstalled()
    {
        ProcessState.Reset();
        var clock = new DisposableClock();
        Facilities.Clock = clock;
        Facilities.Network = new FakeNetwork();
        Facilities.WebRequests = new FakeWebRequests();
        Assert.Same(clock, Facilities.Clock);

        ProcessState.Reset();

        Assert.True(clock.Disposed);
        Assert.IsType<SystemWallClock>(Facilities.Clock);
        Assert.IsType<DesktopNetworkReachability>(Facilities.Network);
        Assert.IsType<HttpWebRequests>(Facilities.WebRequests);
    }

    [Fact]
    public void Reachable_OnlyWithAServiceAddress_AndANetwork()
    {
        ProcessState.Reset();
        Assert.Null(WebService.BaseUrl);
        // Without an address the service is unreachable whatever the network says; the steps below
        // then change one condition at a time.
        Assert.False(WebService.IsReachable);

        WebService.BaseUrl = new Uri("http://127.0.0.1:5080/");
        Assert.True(WebService.IsReachable);
        Facilities.Network = new OfflineNetwork();
        Assert.False(WebService.IsReachable);
        Facilities.Network = new FakeNetwork { Up = true };
        Assert.True(WebService.IsReachable);

        ProcessState.Reset();
        Assert.Null(WebService.BaseUrl);
        Assert.False(WebService.IsReachable);
    }

    [Fact]
    public void FakeWebRequests_AnswerFromAWorker_AndTheAnswerArrivesOnTheMainThread()
    {
        ProcessState.Reset();
        var fake = new FakeWebRequests();
        Facilities.WebRequests = fake;
        // Only the first address has a reply prepared; the second has none and must end as a
        // network error.
        fake.Reply("http://service.test/a", "{}");
        WebRequest request = Facilities.WebRequests.Get("http://service.test/a");
        WebRequest missing = Facilities.WebRequests.Get("http://service.test/b");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Answers come in only while frames run, so waiting without RunFrame would never end. The
        // two-second bound turns a lost answer into a failed assertion instead of a hang.
        while (!(request.IsDone && missing.IsDone) && clock.Elapsed < TimeSpan.FromSeconds(2))
        {
            GameLoop.Current.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.Equal((WebRequestOutcome.Done, "{}"), (request.Outcome, request.Text));
        Assert.Equal(WebRequestOutcome.NetworkError, missing.Outcome);
        // The reply must come from another thread than the one running the frames.
        Assert.NotEqual(Environment.CurrentManagedThreadId, fake.LastReplyThread);
        Assert.Equal(["http://service.test/a", "http://service.test/b"], fake.Asked);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("https://games.example.org/api/", true)]
    [InlineData("http://127.0.0.1:5080", false)]
    [InlineData("http://127.0.0.1:5080/api", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///tmp/", false)]
    [InlineData("http://127.0.0.1/?appid=1/", false)]
    [InlineData("127.0.0.1:5080/", false)]
    [InlineData("not an address/", false)]
    public void ServiceAddress_MustBeHttpOrHttps_AndEndInASlash(string text, bool usable)
    {
        Assert.Equal(usable, WebService.TryParseBase(text, out Uri? address, out string error));
        // Exactly one of the two results is filled: an address when usable, an error text when
        // not.
        Assert.Equal(usable, address is not null);
        Assert.Equal(usable, error.Length == 0);
    }
}
