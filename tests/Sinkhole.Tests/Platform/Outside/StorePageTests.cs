/*
 * Checks the order in which StorePage tries its links and how the result gets back to the caller.
 * A fake opener decides which schemes are taken and whether each link opens. Open itself returns
 * only whether a link was taken; the outcome arrives later through a callback that runs when the
 * main thread's queue is drained, which these tests do by hand.
 */
using System.Diagnostics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Game.Screens;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Outside;

/// <summary>
/// A store page on a desktop: the store app's link, then, when nothing takes it, the store's web page in the
/// browser; the answer says whether either opened, and the log and the event stream say which.
/// </summary>
public sealed class StorePageTests : IDisposable
{
    private const string App = "market://details?id=io.sinkhole.marbledrift";
    private const string Web = "https://play.google.com/store/apps/details?id=io.sinkhole.marbledrift";

    public StorePageTests()
    {
        // The reset comes first, then this thread is bound as the main one, since it is the one
        // that drains the queue.
        ProcessState.Reset();
        MainThread.Bind();
    }

    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// Each row gives the schemes the opener takes, whether the app and web links open, the answer,
    /// the reported word and the links started. In the fourth row only market is taken, so the web
    /// link is refused and never appears among those opened.
    /// </summary>
    [Theory]
    [InlineData("market https", true, true, true, "app", new[] { App })]
    [InlineData("market https", false, true, true, "web", new[] { App, Web })]
    [InlineData("market https", false, false, false, "none", new[] { App, Web })]
    [InlineData("market", false, true, false, "none", new[] { App })]
    [InlineData("https", true, true, true, "web", new[] { Web })]
    public void The_store_app_first_then_the_web_page_and_the_answer_says_whether_either_opened(
        string schemes, bool appOpens, bool webOpens, bool answer, string reported, string[] opened)
    {
        var opener = new FakeUrlOpener(schemes.Split(' ')) { AnswerFor = url => url.StartsWith("market:", StringComparison.Ordinal) ? appOpens : webOpens };
        Facilities.UrlOpener = opener;
        var events = new RecordingEvents();
        EventStream.Sink = events;
        using var log = new LogCapture();
        bool? heard = null;

        // True even in the rows whose answer is false: it says that a link was taken, not that it
        // opened.
        Assert.True(StorePage.Open("io.sinkhole.marbledrift", ok => heard = ok));
        var clock = Stopwatch.StartNew();
        // No frames run here, so without the Drain the callback would never be called; the
        // ten-second limit turns a lost answer into a failure instead of a hang.
        while (heard is null)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "no answer");
            MainThreadQueue.Drain();
            Thread.Sleep(5);
        }

        Assert.Equal(answer, heard);
        Assert.Equal(opened, opener.Opened);
        Assert.Equal(["storePage opened=" + reported], events.Lines);
        // "none" has two log texts: both links tried and failed, or the app link failed and the
        // web link was refused.
        string which = reported switch
        {
            "app" => App + " opened in the store app",
            "web" => Web + " opened in the browser",
            _ => schemes.Contains("https", StringComparison.Ordinal) ? $"neither {App} nor {Web} opened" : $"{App} did not open and {Web} was refused",
        };
        Assert.True(log.Any(LogLevel.Info, "store page: " + which), string.Join("\n", log.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void Links_the_opener_hands_over_neither_ask_nothing_and_are_never_answered()
    {
        var opener = new FakeUrlOpener("ftp");
        Facilities.UrlOpener = opener;
        var events = new RecordingEvents();
        EventStream.Sink = events;
        bool called = false;
        Assert.False(StorePage.Open("io.sinkhole.marbledrift", _ => called = true));
        // A refused link starts no answer: nothing is queued for the main thread, so there is nothing to wait for.
        Assert.Equal(0, MainThreadQueue.Count);
        MainThreadQueue.Drain();
        Assert.False(called);
        // Asked also holds refused links, which shows that both were offered before giving up.
        Assert.Equal([App, Web], opener.Asked);
        Assert.Empty(opener.Opened);
        Assert.Equal(["storePage opened=none"], events.Lines);
    }
}
