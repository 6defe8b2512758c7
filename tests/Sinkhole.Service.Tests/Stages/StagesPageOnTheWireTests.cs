/*
 * Posts the console's stage forms directly over HTTP, with the wrong role, without the form's
 * token, and after the stage has gone. Every test gets a fresh service with one editor and one
 * viewer. Proven puts a stage ready for approval into the store, SignedIn returns a client with a
 * session, and Post sends a handler's form. The store is read at the end to show what really
 * changed.
 */
using System.Net;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Console;
using Sinkhole.Service.Tests.Endpoints;

namespace Sinkhole.Service.Tests.Stages;

/// <summary>The Stages page's forms as a hostile client would post them, not only as its buttons do.</summary>
public sealed class StagesPageOnTheWireTests : IAsyncLifetime
{
    private RunningService _service = null!;

    public async Task InitializeAsync()
    {
        _service = await RunningService.Start();
        await _service.Store.AddOperator("edna", OperatorRole.Editor, "edna-long-password", "test");
        await _service.Store.AddOperator("vera", OperatorRole.Viewer, "vera-long-password", "test");
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The claim takes the oldest pending stage, which is this one as long as earlier ones have
    /// been claimed. The returned record dates from before the proof, so read the state from the
    /// store.
    /// </summary>
    private async Task<SharedStage> Proven(string name)
    {
        SharedStage stage = await _service.Store.ShareStage(name, SharedStageStoreTests.Stage, "192.0.2.1");
        await _service.Store.ClaimStageForProof(TimeSpan.FromMinutes(10));
        await _service.Store.RecordProof(stage.Id, true, 2.5, null);
        return stage;
    }

    /// <summary>
    /// A redirect is the sign of a successful sign-in. The caller owns the client and disposes it.
    /// </summary>
    private async Task<ConsoleClient> SignedIn(string name, string password)
    {
        var browser = new ConsoleClient();
        using HttpResponseMessage signIn = await browser.SignIn(_service.BaseAddress, name, password);
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        return browser;
    }

    /// <summary>
    /// A null token is sent as an empty field, which is how the tests post without one.
    /// </summary>
    private Task<HttpResponseMessage> Post(ConsoleClient browser, string handler, long id, string? token) =>
        browser.Http.PostAsync(_service.BaseAddress + "console/stages?handler=" + handler, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["id"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["__RequestVerificationToken"] = token ?? "",
        }));

    [Fact]
    public async Task AViewersPost_AndAPostWithoutTheFormsToken_ChangeNothing()
    {
        SharedStage stage = await Proven("tower");
        using ConsoleClient viewer = await SignedIn("vera", "vera-long-password");
        string viewerToken = await viewer.Token(_service.BaseAddress + "console/stages");
        // With a real token in hand, the refusals below can only come from the viewer's role.
        Assert.NotEqual("", viewerToken);
        foreach (string handler in new[] { "Approve", "Remove" })
        {
            using HttpResponseMessage refused = await Post(viewer, handler, stage.Id, viewerToken);
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }

        using ConsoleClient editor = await SignedIn("edna", "edna-long-password");
        // The editor has the role for both actions, so here the missing token alone causes the
        // 400.
        foreach (string handler in new[] { "Approve", "Remove" })
        {
            using HttpResponseMessage forged = await Post(editor, handler, stage.Id, token: null);
            Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        }
        // Neither approved nor removed after four posts.
        Assert.Equal(SharedStageState.Proven, (await _service.Store.FindSharedStage(stage.Id))!.State);
    }

    [Fact]
    public async Task ApprovingAStageRemovedMeanwhile_SaysSo_AndAHostileNameIsShownAsText()
    {
        SharedStage stage = await Proven("<script>alert(1)</script>");
        using ConsoleClient editor = await SignedIn("edna", "edna-long-password");
        // Loaded before the removal, so the page and its token are those of a form left open while
        // someone else acts.
        string page = await editor.Http.GetStringAsync(_service.BaseAddress + "console/stages");
        Assert.DoesNotContain("<script>alert", page);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);

        await _service.Store.RemoveStage(stage.Id, "ben");
        using HttpResponseMessage late = await Post(editor, "Approve", stage.Id, ConsoleClient.TokenIn(page));
        // The request is well formed and permitted but no longer applies, so the answer is 422
        // with a reason the editor can read.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, late.StatusCode);
        Assert.Contains($"There is no shared stage {stage.Id}", await late.Content.ReadAsStringAsync());
        Assert.Null(await _service.Store.FindSharedStage(stage.Id));
    }
}
