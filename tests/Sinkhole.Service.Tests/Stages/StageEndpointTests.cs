/*
 * Calls the public stage endpoints through a real HTTP client and checks both the reply and what
 * the store holds afterwards. Each test starts its own RunningService, so stages and share limits
 * do not carry over from one test to the next. With no game to run, a shared stage stays pending
 * until a test claims it, records a proof and approves it directly in the store. Post and Body
 * build the requests, and Refusals pairs bad bodies with a part of the expected error.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Sinkhole.Service.Stages;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;

namespace Sinkhole.Service.Tests.Stages;

/// <summary>The public stage endpoints over HTTP, on a service without a game to prove with.</summary>
public sealed class StageEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private RunningService _service = null!;

    public async Task InitializeAsync() => _service = await RunningService.Start();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The path is joined straight to the base address, so callers pass it without a leading slash.
    /// </summary>
    private Task<HttpResponseMessage> Post(string path, string body) =>
        _service.Client.PostAsync(_service.BaseAddress + path, new StringContent(body, Encoding.UTF8, "application/json"));

    /// <summary>
    /// The serializer escapes quotes and control characters, so a refusal of such a name comes from
    /// the service's own rules and not from broken JSON.
    /// </summary>
    private static string Body(string name, string text) => JsonSerializer.Serialize(new { name, text });

    /// <summary>
    /// Each row is a request body and a fragment of its error. The sizes sit just over their
    /// limits: 41 characters against 40, and 2001 records against 2000. Those records take 29
    /// characters each, 58,029 in all, which stays under the 64 KB body limit, so the record count
    /// is what refuses them.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "not json", "the body is not JSON" },
        { "[1,2]", "not a JSON object" },
        { """{"name":"a"}""", "needs a string \"name\" and a string \"text\"" },
        { """{"name":"a","text":5}""", "needs a string" },
        { """{"name":"a","name":"b","text":"x"}""", "the body is not JSON" },
        { Body("", SharedStageStoreTests.Stage), "the name is empty" },
        { Body(new string('n', 41), SharedStageStoreTests.Stage), "over 40 characters" },
        { Body("evil\u202Ename", SharedStageStoreTests.Stage), "control or formatting" },
        { Body("s", ""), "the text is empty" },
        { Body("s", "B,0.16@0.16@0.16,0@0.08@0.1,0,0"), "does not end with ';'" },
        { Body("s", "B,0.16@0.16@0.16,0@0.08@0.1,0;"), "expected exactly 5" },
        { Body("s", "B,0.16@0.16@0.16,0@0.08@0.1,0,1;"), "no target block" },
        { Body("s", "B,1e3@0.16@0.16,0@0.08@0.1,0,0;"), "record 0" },
        { Body("s", "../../../etc/passwd,0@0@0,0@0@0,0,0;"), "record 0" },
        { Body("s", string.Concat(Enumerable.Repeat("B,0.1@0.1@0.1,0@0.05@0.1,0,0;", 2001))), "more than 2000" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ABadShare_IsRefusedWithItsReason_AndNothingIsKept(string body, string reason)
    {
        using HttpResponseMessage reply = await Post("Stages/v1/stages", body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(reason, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        // The store is asked directly because the public list would hide an unapproved stage even
        // if it had been kept.
        Assert.Empty(await _service.Store.SharedStages());
    }

    [Fact]
    public async Task ABodyOver64KB_IsRefused_WhateverItsLengthHeaderSays()
    {
        // 70,000 characters exceed 64 KB (65,536 bytes) before the JSON around them is counted.
        string big = Body("s", new string('x', 70_000));
        using HttpResponseMessage reply = await Post("Stages/v1/stages", big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);

        // Sent in chunks, with no length header.
        var chunked = new HttpRequestMessage(HttpMethod.Post, _service.BaseAddress + "Stages/v1/stages")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))),
        };
        // The memory stream's length is known, so without this flag the client would send a
        // Content-Length header and the test would repeat the first request.
        chunked.Headers.TransferEncodingChunked = true;
        using HttpResponseMessage second = await _service.Client.SendAsync(chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, second.StatusCode);
        Assert.Empty(await _service.Store.SharedStages());
    }

    [Fact]
    public async Task AShare_IsKeptUnproven_AndOnlyApprovedStagesAreListedAndServed()
    {
        using HttpResponseMessage reply = await Post("Stages/v1/stages", Body("tower", SharedStageStoreTests.Stage));
        Assert.Equal(HttpStatusCode.Accepted, reply.StatusCode);
        long id = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64();
        // Accepted means stored and queued, not proven.
        Assert.Equal(SharedStageState.Pending, (await _service.Store.FindSharedStage(id))!.State);

        // The pending stage is absent from the list, and the next two requests show that its id
        // answers 404 for reading and for plays.
        Assert.Equal("[]", await _service.Client.GetStringAsync(_service.BaseAddress + "Stages/v1/stages"));
        using (HttpResponseMessage unlisted = await _service.Client.GetAsync(_service.BaseAddress + "Stages/v1/stages/" + id))
            Assert.Equal(HttpStatusCode.NotFound, unlisted.StatusCode);
        using (HttpResponseMessage play = await Post($"Stages/v1/stages/{id}/plays", """{"cleared":true}"""))
            Assert.Equal(HttpStatusCode.NotFound, play.StatusCode);

        // Stands in for the prover: approval is refused until a claimed stage has a recorded
        // proof.
        await _service.Store.ClaimStageForProof(TimeSpan.FromMinutes(10));
        await _service.Store.RecordProof(id, true, 4.25, null);
        await _service.Store.ApproveStage(id, "anna");
        using (HttpResponseMessage play = await Post($"Stages/v1/stages/{id}/plays", """{"cleared":true}"""))
            Assert.Equal(HttpStatusCode.Accepted, play.StatusCode);
        // A string where a boolean belongs is refused even for an approved stage, and the list
        // below still shows one play.
        using (HttpResponseMessage bad = await Post($"Stages/v1/stages/{id}/plays", """{"cleared":"yes"}"""))
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        using HttpResponseMessage list = await _service.Client.GetAsync(_service.BaseAddress + "Stages/v1/stages");
        // Compared as exact text, so property names, their order and the absence of further
        // fields, such as the sender, are all pinned.
        Assert.Equal($$"""[{"id":{{id}},"name":"tower","seconds":4.25,"plays":1,"cleared":1}]""", await list.Content.ReadAsStringAsync());
        Assert.Equal("public, max-age=60", list.Headers.CacheControl?.ToString());
        using HttpResponseMessage text = await _service.Client.GetAsync(_service.BaseAddress + "Stages/v1/stages/" + id);
        Assert.Equal(SharedStageStoreTests.Stage, await text.Content.ReadAsStringAsync());
        // Ids that are not plain numbers in range answer 404, not a server error; the last has 20
        // digits, more than a long can hold.
        foreach (string odd in new[] { "-1", "1e2", "abc", "99999999999999999999" })
        {
            using HttpResponseMessage none = await _service.Client.GetAsync(_service.BaseAddress + "Stages/v1/stages/" + odd);
            Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);
        }
    }

    [Fact]
    public async Task Shares_AreLimitedPerClientAddress()
    {
        // All requests come from the one test client and so count against one address; this loop
        // uses up its whole allowance.
        for (int i = 0; i < StageEndpoints.SharesPerWindow; i++)
        {
            using HttpResponseMessage ok = await Post("Stages/v1/stages", Body("s" + i, SharedStageStoreTests.Stage));
            Assert.Equal(HttpStatusCode.Accepted, ok.StatusCode);
        }
        using HttpResponseMessage refused = await Post("Stages/v1/stages", Body("one more", SharedStageStoreTests.Stage));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The refused share must not have been stored before the limit was applied.
        Assert.Equal(StageEndpoints.SharesPerWindow, (await _service.Store.SharedStages()).Count);
    }
}
