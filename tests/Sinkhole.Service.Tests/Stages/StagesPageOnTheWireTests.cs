using System.Net;
using System.Text.RegularExpressions;
using Sinkhole.Service.Store;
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

    private async Task<SharedStage> Proven(string name)
    {
        SharedStage stage = await _service.Store.ShareStage(name, SharedStageStoreTests.Stage, "192.0.2.1");
        await _service.Store.ClaimStageForProof(TimeSpan.FromMinutes(10));
        await _service.Store.RecordProof(stage.Id, true, 2.5, null);
        return stage;
    }

    private async Task<HttpClient> SignedIn(string name, string password)
    {
        var browser = new HttpClient(new SocketsHttpHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false });
        using HttpResponseMessage signIn = await browser.PostAsync(_service.BaseAddress + "console/signin", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["name"] = name,
            ["password"] = password,
            ["__RequestVerificationToken"] = Token(await browser.GetStringAsync(_service.BaseAddress + "console/signin")),
        }));
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        return browser;
    }

    private static string Token(string html) =>
        Regex.Match(html, "name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;

    private Task<HttpResponseMessage> Post(HttpClient browser, string handler, long id, string? token) =>
        browser.PostAsync(_service.BaseAddress + "console/stages?handler=" + handler, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["id"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["__RequestVerificationToken"] = token ?? "",
        }));

    [Fact]
    public async Task AViewersPost_AndAPostWithoutTheFormsToken_ChangeNothing()
    {
        SharedStage stage = await Proven("tower");
        using HttpClient viewer = await SignedIn("vera", "vera-long-password");
        string viewerToken = Token(await viewer.GetStringAsync(_service.BaseAddress + "console/stages"));
        Assert.NotEqual("", viewerToken);
        foreach (string handler in new[] { "Approve", "Remove" })
        {
            using HttpResponseMessage refused = await Post(viewer, handler, stage.Id, viewerToken);
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }

        using HttpClient editor = await SignedIn("edna", "edna-long-password");
        foreach (string handler in new[] { "Approve", "Remove" })
        {
            using HttpResponseMessage forged = await Post(editor, handler, stage.Id, token: null);
            Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        }
        Assert.Equal(SharedStageState.Proven, (await _service.Store.FindSharedStage(stage.Id))!.State);
    }

    [Fact]
    public async Task ApprovingAStageRemovedMeanwhile_SaysSo_AndAHostileNameIsShownAsText()
    {
        SharedStage stage = await Proven("<script>alert(1)</script>");
        using HttpClient editor = await SignedIn("edna", "edna-long-password");
        string page = await editor.GetStringAsync(_service.BaseAddress + "console/stages");
        Assert.DoesNotContain("<script>alert", page);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);

        await _service.Store.RemoveStage(stage.Id, "ben");
        using HttpResponseMessage late = await Post(editor, "Approve", stage.Id, Token(page));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, late.StatusCode);
        Assert.Contains($"There is no shared stage {stage.Id}", await late.Content.ReadAsStringAsync());
        Assert.Null(await _service.Store.FindSharedStage(stage.Id));
    }
}
