/*
 * Checks the console's sign-in over plain HTTP, where raw headers and status codes can be read
 * without a browser in between. Each test starts its own RunningService and disposes of it at the
 * end. The two sign-in theories add the operator straight to the store and then call SignInByHand,
 * which fetches the form, posts it back with its token and cookie, and returns the reply
 * unfollowed. The operator has to exist before that call, under the name and password the helper
 * sends.
 */
using System.Net;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;

namespace Sinkhole.Service.Tests.Console;

/// <summary>The console as a bare HTTP client sees it: its cookies, where a sign-in may lead, its body limit.</summary>
public sealed class ConsoleOnTheWireTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("https", true)]
    public async Task SessionCookie_IsHttpOnlyStrictToTheConsole_AndSecureBehindAnHttpsProxy(string? forwardedProto, bool secure)
    {
        await using RunningService service = await RunningService.Start();
        await service.Store.AddOperator("edna", OperatorRole.Editor, "edna-long-password", "test");
        HttpResponseMessage reply = await SignInByHand(service, forwardedProto, returnUrl: null);

        Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
        // Other cookies may be set beside it, but exactly one may carry this name.
        string session = Assert.Single(reply.Headers.GetValues("Set-Cookie"), c => c.StartsWith("sinkhole-console=", StringComparison.Ordinal));
        Assert.Contains("path=/console", session);
        Assert.Contains("httponly", session);
        Assert.Contains("samesite=strict", session);
        Assert.Equal(secure, session.Contains("secure", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the first address is a page of the console and comes back unchanged; the others fall
    /// back to /console/games. An address starting with // names another host to a browser, and
    /// browsers read a backslash as a slash, so both are tried besides the full address.
    /// </summary>
    [Theory]
    [InlineData("/console/history", "/console/history")]
    [InlineData("https://elsewhere.example/console/", "/console/games")]
    [InlineData("//elsewhere.example/console/", "/console/games")]
    [InlineData("/console/\\elsewhere.example", "/console/games")]
    [InlineData("/other/place", "/console/games")]
    public async Task SignIn_SendsTheOperatorOnlyToAConsolePage(string returnUrl, string location)
    {
        await using RunningService service = await RunningService.Start();
        await service.Store.AddOperator("edna", OperatorRole.Editor, "edna-long-password", "test");
        HttpResponseMessage reply = await SignInByHand(service, forwardedProto: null, returnUrl);
        Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
        Assert.Equal(location, reply.Headers.Location?.OriginalString);
    }

    /// <summary>
    /// The sign-in form sent by a bare client, cookies by hand (a cookie jar would keep a Secure cookie from going
    /// back over plain http).
    /// </summary>
    private static async Task<HttpResponseMessage> SignInByHand(RunningService service, string? forwardedProto, string? returnUrl)
    {
        // Redirects stay unfollowed because the tests read the status, Location and Set-Cookie of
        // the sign-in answer itself.
        using var client = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });
        using var page = new HttpRequestMessage(HttpMethod.Get, service.BaseAddress + "console/signin");
        if (forwardedProto is not null)
            page.Headers.Add("X-Forwarded-Proto", forwardedProto);
        HttpResponseMessage form = await client.SendAsync(page);
        string token = ConsoleClient.TokenIn(await form.Content.ReadAsStringAsync());
        var fields = new Dictionary<string, string> { ["name"] = "edna", ["password"] = "edna-long-password", ["__RequestVerificationToken"] = token };
        if (returnUrl is not null)
            fields["returnUrl"] = returnUrl;
        using var signIn = new HttpRequestMessage(HttpMethod.Post, service.BaseAddress + "console/signin") { Content = new FormUrlEncodedContent(fields) };
        // The form's token is only valid with the cookie set beside it. Cutting at the first
        // semicolon keeps name=value and drops attributes such as path. Single throws if the form
        // sets more than one cookie.
        signIn.Headers.Add("Cookie", form.Headers.GetValues("Set-Cookie").Single().Split(';')[0]);
        if (forwardedProto is not null)
            signIn.Headers.Add("X-Forwarded-Proto", forwardedProto);
        return await client.SendAsync(signIn);
    }

    [Fact]
    public async Task ABodyOverTheFormLimit_IsRefusedBeforeItIsRead()
    {
        await using RunningService service = await RunningService.Start();
        // Two MiB, with no antiforgery token. A missing token is answered with 400 in the refusal
        // tests, so 413 here shows that the size is judged first.
        using var big = new ByteArrayContent(new byte[2 * 1024 * 1024]);
        big.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        HttpResponseMessage reply = await service.Client.PostAsync(service.BaseAddress + "console/signin", big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
    }
}
