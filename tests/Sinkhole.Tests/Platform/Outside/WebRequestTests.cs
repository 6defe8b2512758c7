/*
 * Sends real HTTP requests to a loopback server and checks outcome, timing, logging and the thread
 * on which replies are delivered. The request path picks a case in Serve, which plays one kind of
 * good or bad reply. On the client side a Fetcher routine yields the request, reads its text when
 * it is done and sets Finished, while RunUntilFinished keeps frames running. Replies arrive on a
 * worker and reach the request only when a frame drains the main thread's queue, so nothing
 * completes unless frames run.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Outside;

/// <summary>
/// Real GETs against a raw loopback server that misbehaves on purpose. Each hostile reply must end within its
/// deadline plus one second, with one log line, no record read, and frames running all along.
/// </summary>
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The three values differ, so a reader that mixed up two fields would be caught.
    /// </summary>
    private const string Valid = """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5}]""";
    private static readonly TimeSpan ShortDeadline = TimeSpan.FromSeconds(1);

    private readonly LoopbackServer _server = new(Serve);

    // Filled by the reader, never by this code.
#pragma warning disable CS0649
    private sealed class Priorities
    {
        public int ratepriority;
        public int adspriority;
        public int zorvadspriority;
    }
#pragma warning restore CS0649

    /// <summary>Waits for a request in a routine, then reads the reply as the ads configuration is read.</summary>
    private sealed class Fetcher : Behaviour
    {
        /// <summary>
        /// Stays null when the request fails, the body went to a file or the text is not a readable
        /// record.
        /// </summary>
        public Priorities? Read;
        public bool Finished;
        /// <summary>
        /// The id of the thread that resumed the routine, compared with the test's own thread.
        /// </summary>
        public int ResumedOn;

        public IEnumerator Fetch(WebRequest request)
        {
            // The routine sleeps here until the request is done, whatever its outcome, so failures
            // reach Finished too.
            yield return request;
            ResumedOn = Environment.CurrentManagedThreadId;
            // A download to a file leaves the body empty, so there is no text to read then.
            if (request.Outcome == WebRequestOutcome.Done && request.FilePath is null)
            {
                // Takes the brackets off so that a one-record array, [{...}], is read as the plain
                // object {...}.
                string text = request.Text.Replace("]", "").Replace("[", "");
                if (JsonRecord.TryRead(text, "test reply", out Priorities? read))
                    Read = read;
            }
            Finished = true;
        }
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Plays one reply for the path asked for. Some cases misbehave by returning early; the stalled
    /// ones end only through the token.
    /// </summary>
    private static async Task Serve(string path, Stream s, CancellationToken token)
    {
        // Leaves out the blank line that ends the headers, so that each case can add its own
        // Content-Length or none.
        string head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n";
        switch (path)
        {
            case "valid":
                await LoopbackServer.ReplyAsync(s, 200, Valid, token);
                break;
            case "never-starts":
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "stops-half-way":
                // Promises 110 bytes, sends 30 and returns.
                await LoopbackServer.WriteAsync(s, head + "Content-Length: 110\r\n\r\n" + Valid[..30], token);
                await s.FlushAsync(token);
                break;
            case "never-ends":
                await LoopbackServer.WriteAsync(s, head + "Content-Length: 1000000\r\n\r\n[", token);
                // A byte every 50 ms means the connection is never idle for long, so a limit on
                // silence would not end it: the promised million bytes would take about 50,000
                // seconds. Only a deadline over the whole request does.
                while (true)
                {
                    await Task.Delay(50, token);
                    await LoopbackServer.WriteAsync(s, " ", token);
                }
            case "length-smaller":
                // The client stops after the 20 announced characters, [{"ratepriority":3," and
                // nothing more. The exchange counts as Done, but the text is not a record.
                await LoopbackServer.WriteAsync(s, head + "Content-Length: 20\r\n\r\n" + Valid, token);
                break;
            case "length-larger":
                // Announces 1000 bytes but sends only the 56 of Valid, so the body ends too early.
                await LoopbackServer.WriteAsync(s, head + "Content-Length: 1000\r\n\r\n" + Valid, token);
                break;
            case "ten-caps-announced":
                // 10 << 20 is 10,485,760 bytes, and here the header gives the size away before the
                // body starts.
                await LoopbackServer.WriteAsync(s, head + $"Content-Length: {10 << 20}\r\n\r\n", token);
                await WriteFiller(s, 10 << 20, token);
                break;
            case "ten-caps-unannounced":
                // With no Content-Length the size shows only by counting the bytes as they come
                // in.
                await LoopbackServer.WriteAsync(s, head + "\r\n", token);
                await WriteFiller(s, 10 << 20, token);
                break;
            case "depth-65":
                await LoopbackServer.ReplyAsync(s, 200, """{"ratepriority":3,"x":""" + new string('[', 64) + new string(']', 64) + "}", token);
                break;
            case "huge-int":
                // 1e999 is valid JSON but far outside the range of an int.
                await LoopbackServer.ReplyAsync(s, 200, """[{"ratepriority":1e999,"adspriority":2,"zorvadspriority":5}]""", token);
                break;
            case "string-int":
                await LoopbackServer.ReplyAsync(s, 200, """[{"ratepriority":"3","adspriority":2,"zorvadspriority":5}]""", token);
                break;
            case "duplicates":
                // adspriority comes twice, as 2 and then 1; the whole record is refused rather
                // than one of the values winning.
                await LoopbackServer.ReplyAsync(s, 200, """[{"ratepriority":3,"adspriority":2,"zorvadspriority":5,"adspriority":1}]""", token);
                break;
            case "loop":
                await LoopbackServer.ReplyAsync(s, 302, "", token, "Location: /loop\r\n");
                break;
            // chain3, chain2 and chain1 make three redirects, each with a different status code,
            // before the valid reply.
            case "chain3":
                await LoopbackServer.ReplyAsync(s, 302, "", token, "Location: /chain2\r\n");
                break;
            case "chain2":
                await LoopbackServer.ReplyAsync(s, 301, "", token, "Location: /chain1\r\n");
                break;
            case "chain1":
                await LoopbackServer.ReplyAsync(s, 307, "", token, "Location: /valid\r\n");
                break;
            case "to-file":
                await LoopbackServer.ReplyAsync(s, 302, "", token, "Location: file:///etc/passwd\r\n");
                break;
            case "not-json":
                await LoopbackServer.ReplyAsync(s, 200, "<html><body>Service Unavailable</body></html>", token);
                break;
            case "empty":
                await LoopbackServer.ReplyAsync(s, 200, "", token);
                break;
            case "error-500":
                // The body is a good record, so only the status can keep it from being read.
                await LoopbackServer.ReplyAsync(s, 500, Valid, token);
                break;
            default:
                await LoopbackServer.ReplyAsync(s, 404, "", token);
                break;
        }
    }

    private static async Task WriteFiller(Stream s, int bytes, CancellationToken token)
    {
        // Sends 64 KiB at a time, so 10 MiB takes 160 writes.
        byte[] chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        for (int sent = 0; sent < bytes; sent += chunk.Length)
            await s.WriteAsync(chunk, token);
    }

    private static Fetcher NewFetcher()
    {
        // Resets before creating the object, so call it at most once while a fetcher is in use: a
        // second call would reset the state under the first.
        ProcessState.Reset();
        return new SceneObject("fetcher").AddComponent<Fetcher>();
    }

    /// <summary>Runs frames (real time passing) until the fetcher is finished or <paramref name="limit"/> is over.</summary>
    private static (TimeSpan Elapsed, int Frames) RunUntilFinished(Fetcher fetcher, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        // Waits two seconds beyond the limit and then gives up, so a request that hangs fails the
        // caller's assertions instead of blocking the run.
        while (!fetcher.Finished && clock.Elapsed < limit + TimeSpan.FromSeconds(2))
        {
            GameLoop.Current.RunFrame(1f / 60f);
            frames++;
            // Frames use a fixed step, but deadlines run on real time, so the loop has to let real
            // time pass for the worker.
            Thread.Sleep(2);
        }
        return (clock.Elapsed, frames);
    }

    [Fact]
    public void ValidReply_IsReadOnTheMainThread_AtAFrameAfterItArrived()
    {
        Fetcher fetcher = NewFetcher();
        using var log = new LogCapture();
        WebRequest request = Facilities.WebRequests.Get(_server.Url("valid"));
        fetcher.StartRoutine(fetcher.Fetch(request));
        // The reply is in once the worker has handed it to the main thread's queue; it reaches the request only
        // through the frame's drain.
        var clock = Stopwatch.StartNew();
        while (MainThreadQueue.Count == 0 && clock.Elapsed < ShortDeadline + TimeSpan.FromSeconds(5))
            Thread.Sleep(2);
        Assert.True(MainThreadQueue.Count > 0, "the reply never reached the main thread's queue");
        // No frame has run since the request started, so it must still be open although its reply
        // is waiting in the queue.
        Assert.False(request.IsDone);

        RunUntilFinished(fetcher, ShortDeadline);

        Assert.True(fetcher.Finished);
        Assert.Equal((WebRequestOutcome.Done, 200), (request.Outcome, request.StatusCode));
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.ResumedOn);
        Assert.NotNull(fetcher.Read);
        Assert.Equal((3, 2, 5), (fetcher.Read.ratepriority, fetcher.Read.adspriority, fetcher.Read.zorvadspriority));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Done here means that the HTTP exchange completed, not that the content was usable. In those
    /// rows it is the reader that turns the text down, so no record is expected there either.
    /// </summary>
    public static TheoryData<string, WebRequestOutcome> Hostile => new()
    {
        { "refused", WebRequestOutcome.NetworkError },
        { "never-starts", WebRequestOutcome.NetworkError },
        { "stops-half-way", WebRequestOutcome.NetworkError },
        { "never-ends", WebRequestOutcome.NetworkError },
        { "length-smaller", WebRequestOutcome.Done },
        { "length-larger", WebRequestOutcome.NetworkError },
        { "ten-caps-announced", WebRequestOutcome.NetworkError },
        { "ten-caps-unannounced", WebRequestOutcome.NetworkError },
        { "depth-65", WebRequestOutcome.Done },
        { "huge-int", WebRequestOutcome.Done },
        { "string-int", WebRequestOutcome.Done },
        { "duplicates", WebRequestOutcome.Done },
        { "loop", WebRequestOutcome.NetworkError },
        { "to-file", WebRequestOutcome.NetworkError },
        { "not-json", WebRequestOutcome.Done },
        { "empty", WebRequestOutcome.Done },
        { "error-500", WebRequestOutcome.HttpError },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileReply_EndsWithinItsDeadline_WithOneLogLine_NoRecord_AndFramesRunning(string path, WebRequestOutcome outcome)
    {
        Fetcher fetcher = NewFetcher();
        using var log = new LogCapture();
        // Needs an address where nothing accepts the connection, so it cannot be a case of Serve.
        string url = path == "refused" ? LoopbackServer.RefusingUrl("refused") : _server.Url(path);
        WebRequest request = Facilities.WebRequests.Get(url, new WebRequestOptions { Deadline = ShortDeadline });
        fetcher.StartRoutine(fetcher.Fetch(request));

        (TimeSpan elapsed, int frames) = RunUntilFinished(fetcher, ShortDeadline);

        Assert.True(fetcher.Finished, $"{path}: not finished after {elapsed.TotalSeconds:0.00} s");
        Assert.True(elapsed < ShortDeadline + TimeSpan.FromSeconds(1), $"{path}: took {elapsed.TotalSeconds:0.00} s");
        Assert.True(frames > 0);
        Assert.Equal(outcome, request.Outcome);
        Assert.Null(fetcher.Read);
        // Also covers error-500, where the server did send a body.
        if (outcome != WebRequestOutcome.Done)
            Assert.Empty(request.Body);
        // Failed requests log their own problem; for Done replies the line comes from reading the
        // record. Logging in both places would break this.
        Assert.Single(log.Problems);
        GameLoop.Current.RunFrame(1f / 60f); // the loop goes on
    }

    [Fact]
    public void ThreeRedirects_AreFollowed_AndAFourthIsNot()
    {
        Fetcher fetcher = NewFetcher();
        using var log = new LogCapture();
        WebRequest chain = Facilities.WebRequests.Get(_server.Url("chain3"), new WebRequestOptions { Deadline = ShortDeadline });
        fetcher.StartRoutine(fetcher.Fetch(chain));
        RunUntilFinished(fetcher, ShortDeadline);
        Assert.Equal(WebRequestOutcome.Done, chain.Outcome);
        Assert.NotNull(fetcher.Read);

        // The counter already includes the chain's requests, so only the difference is checked
        // below.
        int before = _server.Requests;
        Fetcher second = new SceneObject("second").AddComponent<Fetcher>();
        WebRequest loop = Facilities.WebRequests.Get(_server.Url("loop"), new WebRequestOptions { Deadline = ShortDeadline });
        second.StartRoutine(second.Fetch(loop));
        RunUntilFinished(second, ShortDeadline);
        Assert.Equal(WebRequestOutcome.NetworkError, loop.Outcome);
        // The status is that of the last redirect received, even though the outcome is a network
        // error.
        Assert.Equal(302, loop.StatusCode);
        // The first request plus three followed redirects makes four; the fourth redirect is
        // received but not followed.
        Assert.Equal(1 + 3, _server.Requests - before);
        Assert.Single(log.Problems);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme 'file' is not http or https")]
    [InlineData("ftp://127.0.0.1/x", "scheme 'ftp' is not http or https")]
    [InlineData("not an address", "not an absolute address")]
    public void AddressesOtherThanHttp_EndAsNetworkErrors_AtTheNextFrame(string url, string error)
    {
        Fetcher fetcher = NewFetcher();
        using var log = new LogCapture();
        WebRequest request = Facilities.WebRequests.Get(url, new WebRequestOptions { Deadline = ShortDeadline });
        // Even an address that can be refused at once does not end inside Get, so callers can
        // always yield the request and learn the result in a later frame.
        Assert.False(request.IsDone);
        fetcher.StartRoutine(fetcher.Fetch(request));
        RunUntilFinished(fetcher, ShortDeadline);
        Assert.Equal(WebRequestOutcome.NetworkError, request.Outcome);
        Assert.Equal(error, request.Error);
        Assert.Single(log.Problems);
    }

    [Theory]
    [InlineData("valid", 0, WebRequestOutcome.Done)]
    [InlineData("error-500", 0, WebRequestOutcome.HttpError)]
    [InlineData("stops-half-way", 0, WebRequestOutcome.NetworkError)]
    [InlineData("ten-caps-unannounced", 1 << 20, WebRequestOutcome.NetworkError)]
    [InlineData("never-ends", 0, WebRequestOutcome.NetworkError)]
    public void GetToFile_WritesTheWholeBodyToThePathGiven_OrLeavesNoFile(string path, int cap, WebRequestOutcome outcome)
    {
        Fetcher fetcher = NewFetcher();
        using var log = new LogCapture();
        // Only the path is made up here. Neither the folder nor its cache subfolder is created, so
        // the download has to create both.
        string folder = Path.Combine(Path.GetTempPath(), "sinkhole-web-" + Guid.NewGuid().ToString("N"));
        string target = Path.Combine(folder, "cache", "download.tmp");
        try
        {
            // The rows with a cap of 0 include the valid reply of 56 bytes, so 0 does not mean an
            // empty limit. The explicit cap of 1 << 20 is a tenth of what that row's server sends.
            WebRequest request = Facilities.WebRequests.GetToFile(_server.Url(path), target, new WebRequestOptions { Deadline = ShortDeadline, MaxBodyBytes = cap });
            fetcher.StartRoutine(fetcher.Fetch(request));
            RunUntilFinished(fetcher, ShortDeadline);

            Assert.Equal(outcome, request.Outcome);
            Assert.Empty(request.Body);
            if (outcome == WebRequestOutcome.Done)
            {
                Assert.Equal(Valid, File.ReadAllText(target));
                Assert.Equal([], log.Problems);
            }
            else
            {
                // Some of these replies deliver part of the body first, so a partial file must not
                // be left at the target.
                Assert.False(File.Exists(target));
                Assert.Single(log.Problems);
            }
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("bad\0name.mp4")]
    public void GetToFile_WithAnUnusablePath_EndsAsANetworkError(string target)
    {
        Fetcher fetcher = NewFetcher();
        using var log = new LogCapture();
        WebRequest request = Facilities.WebRequests.GetToFile(_server.Url("valid"), target, new WebRequestOptions { Deadline = ShortDeadline });
        fetcher.StartRoutine(fetcher.Fetch(request));
        RunUntilFinished(fetcher, ShortDeadline);
        Assert.Equal(WebRequestOutcome.NetworkError, request.Outcome);
        Assert.Single(log.Problems);
        // The unusable path is found before anything is sent: the server sees no request.
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public void CancelledOrResetRequests_DeliverNothingLater()
    {
        Fetcher fetcher = NewFetcher();
        using var log = new LogCapture();
        WebRequest cancelled = Facilities.WebRequests.Get(_server.Url("never-starts"), new WebRequestOptions { Deadline = ShortDeadline });
        // Cancelling ends the request at once, without waiting for a frame, and logs no problem.
        cancelled.Cancel();
        Assert.True(cancelled.IsDone);
        Assert.Equal(WebRequestOutcome.NetworkError, cancelled.Outcome);

        WebRequest orphan = Facilities.WebRequests.Get(_server.Url("never-starts"), new WebRequestOptions { Deadline = ShortDeadline });
        // The reset lets go of a request that is still running. The loop then runs frames for 1.5
        // seconds, past the one-second deadline, so a late timeout would show up as a finished
        // request or a log line.
        ProcessState.Reset();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < ShortDeadline + TimeSpan.FromMilliseconds(500))
        {
            GameLoop.Current.RunFrame(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.False(orphan.IsDone);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void StartingARequest_OffTheMainThread_IsRefused()
    {
        // Called for its reset only; the fetcher is not used.
        NewFetcher();
        Exception? seen = null;
        var worker = new Thread(() =>
        {
            // The exception is caught on the worker, because an unhandled one there would end the
            // test process. After the Join its value can be read here.
            try
            {
                Facilities.WebRequests.Get(_server.Url("valid"));
            }
            catch (InvalidOperationException e)
            {
                seen = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.NotNull(seen);
    }
}
