/*
 * Sends hand-written JSON to the telemetry endpoints of a service started for each test, and
 * checks the status, the reason given and what reached the store. Batch and Post work on plain
 * text, so a test can send bodies that a typed batch could not express. Accepting a batch and
 * storing it are separate steps, which is why tests call Drained before they count what was
 * posted. The later tests cover the size cap, the limit per install and deletion, including what
 * the request log shows of an install.
 */
using System.Net;
using System.Text;
using Sinkhole.Service.Endpoints;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Telemetry;

namespace Sinkhole.Service.Tests.Telemetry;

public sealed class IngestTests : IAsyncLifetime
{
    /// <summary>
    /// The sender of a batch unless a test names another: 32 lowercase hex digits, the form an
    /// install id must have.
    /// </summary>
    private const string Install = "0123456789abcdef0123456789abcdef";
    private RunningService _service = null!;

    public async Task InitializeAsync() => _service = await RunningService.Start();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// Pads the window's number with zeros to a valid id of 32 digits: 106500000 becomes 23 zeros
    /// and then 106500000. Another window gives another id, with no batches counted against it yet.
    /// </summary>
    private static string InstallId(long window) => (window % 1_000_000_000).ToString("D32", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Unix milliseconds, read afresh at each use, because an event more than 30 days old is
    /// refused.
    /// </summary>
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private Task<HttpResponseMessage> Post(string body) =>
        _service.Client.PostAsync(_service.BaseAddress + StatBatch.Path, new StringContent(body, Encoding.UTF8, "application/json"));

    /// <summary>
    /// Nothing is escaped or checked here, so broken values pass straight through. Text given as
    /// extra lands after the bucket and must bring its own leading comma.
    /// </summary>
    private static string Batch(string events, string install = Install, string extra = "") =>
        $$"""{"install":"{{install}}","game":"io.sinkhole.game","version":"1.0.0","bucket":7{{extra}},"events":[{{events}}]}""";

    /// <summary>
    /// Each row is a body and a part of the reason expected for it. NOW stays a plain word here,
    /// and the test puts the current time in just before it posts. The last row also has no events,
    /// yet expects the bucket's reason, so the bucket is checked before the empty list.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not json", "not JSON" },
        { "[]", "not a JSON object" },
        { Batch("""{"kind":"levelWin","at":NOW,"level":1,"stage":"1005","seconds":4.4}"""), "a levelWin needs stars" },
        { Batch("""{"kind":"levelWin","at":NOW,"level":1,"stage":"1005","seconds":4.4,"stars":4}"""), "stars is not a whole number from 0 to 3" },
        { Batch("""{"kind":"levelStart","at":NOW,"level":"1","stage":"1005"}"""), "level is not a whole number" },
        { Batch("""{"kind":"levelStart","at":NOW,"level":0,"stage":"1005"}"""), "level is not a whole number from 1" },
        { Batch("""{"kind":"levelStart","at":NOW,"level":1,"stage":"10 05"}"""), "stage is not" },
        { Batch("""{"kind":"sessionStart","at":NOW,"name":"Anna"}"""), "'name' is not a field of a statistic" },
        { Batch("""{"kind":"sessionStart","at":NOW,"level":3}"""), "a sessionStart does not carry level" },
        { Batch("""{"kind":"crash","at":NOW}"""), "'crash' is not a kind of statistic" },
        { Batch("""{"kind":"sessionStart","at":1000}"""), "at is more than 30 days ago" },
        { Batch("""{"kind":"adShown","at":NOW,"network":"Other","adKind":"rewarded"}"""), "network is not" },
        { Batch("""{"kind":"houseAdShown","at":NOW,"video":"../x.mp4"}"""), "video is not a plain file name" },
        { Batch("""{"kind":"sessionStart","at":NOW,"at":NOW}"""), "'at' comes twice" },
        { Batch(""), "the batch holds no events" },
        { Batch("""{"kind":"sessionStart","at":NOW}""", install: "ABC"), "install is not 32" },
        { Batch("""{"kind":"sessionStart","at":NOW}""", extra: ""","ip":"1.2.3.4" """), "'ip' is not a field of a batch" },
        { """{"install":"0123456789abcdef0123456789abcdef","game":"io.sinkhole.game","version":"1.0.0","bucket":100,"events":[]}""", "bucket is not a whole number from 0 to 99" },
    };

    /// <summary>
    /// The good event is put in only where the list opens with an object. Bodies with an empty list
    /// or with no list at all are sent without it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ABadBatch_IsRefusedWhole_WithItsReason_AndNothingOfItStored(string body, string reason)
    {
        // A good event first: the refusal takes the whole batch, not the rest of it.
        body = body.Replace("\"events\":[{", "\"events\":[{\"kind\":\"sessionStart\",\"at\":NOW},{", StringComparison.Ordinal).Replace("NOW", Now.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        using HttpResponseMessage reply = await Post(body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(reason, await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Without this wait, a batch taken by mistake could still be on its way to the store and
        // the count would be zero by luck.
        await _service.Stats.Drained();
        Assert.Equal(0, await _service.Stats.Store.RawCount());
    }

    [Fact]
    public async Task AGoodBatch_IsAccepted_AndStored()
    {
        using HttpResponseMessage reply = await Post(Batch($$"""{"kind":"sessionStart","at":{{Now}}},{"kind":"levelWin","at":{{Now}},"level":1,"stage":"1005","seconds":4.42,"stars":3}"""));

        // 202 says only that the batch was taken in; the rows are certain to be there after
        // Drained.
        Assert.Equal(HttpStatusCode.Accepted, reply.StatusCode);
        await _service.Stats.Drained();
        // The count is of events, not batches: one batch with two events gives 2.
        Assert.Equal(2, await _service.Stats.Store.RawCount("io.sinkhole.game", Install));
    }

    [Fact]
    public async Task ABodyOverTheCap_IsRefusedWith413_EvenWithoutALength()
    {
        // 2,500 events of 42 characters and the commas between them come to about 107,000 bytes.
        // Each event is valid in itself, so size is what gets the body refused.
        string events = string.Join(",", Enumerable.Repeat($$"""{"kind":"sessionStart","at":{{Now}}}""", 2500));
        using HttpResponseMessage announced = await Post(Batch(events));
        var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(Batch(events))));
        content.Headers.ContentType = new("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, _service.BaseAddress + StatBatch.Path) { Content = content };
        // A chunked request carries no Content-Length, so the service can't refuse it from the
        // header and has to notice the size while it reads.
        request.Headers.TransferEncodingChunked = true;
        using HttpResponseMessage chunked = await _service.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, announced.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.StatusCode);
        Assert.Equal(0, await _service.Stats.Store.RawCount());
    }

    [Fact]
    public async Task OneInstall_SendingPastItsLimit_GetsTooManyRequests_AndAnotherInstallStillGetsIn()
    {
        // An install may send 70 batches in each window of 10 minutes; a window that turns during the burst starts
        // the count again, so the burst is sent again inside one window.
        HttpStatusCode last;
        // Counts the batches accepted in the current pass only; each pass sets it back to zero.
        int accepted;
        long window;
        do
        {
            // Whole division numbers the windows. The same sum after the burst gives another
            // number if a window turned meanwhile, and the pass is then repeated under a new id.
            window = DateTime.UtcNow.Ticks / Sinkhole.Service.Telemetry.TelemetryOptions.InstallWindow.Ticks;
            last = HttpStatusCode.Accepted;
            accepted = 0;
            // Stops at the first reply that is not 202. With a limit of 70, the 71st post is
            // refused and accepted stays at 70; 80 leaves room to see a limit that is too high.
            for (int i = 0; i < 80 && last == HttpStatusCode.Accepted; i++)
            {
                using HttpResponseMessage reply = await Post(Batch($$"""{"kind":"sessionStart","at":{{Now}}}""", install: InstallId(window)));
                last = reply.StatusCode;
                if (last == HttpStatusCode.Accepted)
                    accepted++;
            }
        }
        while (window != DateTime.UtcNow.Ticks / Sinkhole.Service.Telemetry.TelemetryOptions.InstallWindow.Ticks);
        using HttpResponseMessage other = await Post(Batch($$"""{"kind":"sessionStart","at":{{Now}}}""", install: "fedcba9876543210fedcba9876543210"));

        Assert.Equal(HttpStatusCode.TooManyRequests, last);
        Assert.Equal(70, accepted);
        // The second install posts through the same client from the same machine, so the limit
        // must be counted by install id and not by sender address.
        Assert.Equal(HttpStatusCode.Accepted, other.StatusCode);
    }

    [Fact]
    public async Task DeletingAnInstall_RemovesWhatItJustSent_AndTheLogNeverNamesIt()
    {
        // The delete follows the 202 at once, with no Drained between, so it also has to catch
        // events not yet written to the store.
        using (HttpResponseMessage sent = await Post(Batch($$"""{"kind":"sessionStart","at":{{Now}}}""")))
            Assert.Equal(HttpStatusCode.Accepted, sent.StatusCode);
        using HttpResponseMessage deleted = await _service.Client.DeleteAsync(_service.BaseAddress + StatBatch.InstallsPath + Install);
        using HttpResponseMessage bad = await _service.Client.DeleteAsync(_service.BaseAddress + StatBatch.InstallsPath + "../../etc");

        Assert.Equal(HttpStatusCode.NoContent, deleted.StatusCode);
        // The client folds the ../ steps before it sends, so the request may land on another path.
        // The test therefore asks only that it is not answered as a deletion.
        Assert.NotEqual(HttpStatusCode.NoContent, bad.StatusCode);
        Assert.Equal(0, await _service.Stats.Store.RawCount(install: Install));
        Assert.DoesNotContain(_service.Requests, line => line.Contains(Install, StringComparison.Ordinal));
        // The log writes … where the id stood, so a deletion can still be seen without telling
        // whose it was.
        Assert.Contains(_service.Requests, line => line.StartsWith("DELETE " + TelemetryEndpoints.Root + "/installs/…", StringComparison.Ordinal));
    }
}
