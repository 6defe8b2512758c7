/*
 * Checks the console's sign-in limit, the end of sessions, return URLs and HEAD replies over plain
 * HTTP, without a browser. Each test starts its own service, or two on one database, adds
 * operators directly through the store and then acts through ConsoleClient, which keeps cookies
 * and leaves redirects unfollowed. A redirect therefore has to be read in context: after a sign-in
 * it means success, while on a console page it means that the session is no longer accepted.
 * CopyOf gives a test a second holder of the same session.
 */
using System.Net;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// Sessions and sign-in as an attacker would try them: on two instances of one PostgreSQL database behind a
/// balancer, a client's guesses are counted together whatever spelling of the path they use, and a session that
/// has ended stays ended for a cookie copied before.
/// </summary>
[Collection(PostgresCluster.Collection)]
public sealed class SessionTests(PostgresCluster cluster)
{
    private const string Password = "edna-long-password";

    /// <summary>
    /// Five wrong passwords use up the limit, after which even the right one gets 429. The count
    /// has to live in the shared database and ignore how the path is written, because no single
    /// instance and no single spelling sees all five.
    /// </summary>
    [Fact]
    public async Task SignInAttempts_AreCountedAcrossPathSpellingsAndInstances()
    {
        string database = cluster.NewDatabase();
        await using RunningService a = await RunningService.Start(o => o.Database = database);
        await using RunningService b = await RunningService.Start(o => o.Database = database);
        // Added through one instance only; the other finds the account in the common database.
        await a.Store.AddOperator("edna", OperatorRole.Editor, Password, "test");
        using var client = new ConsoleClient();
        string[] spellings = ["console/signin", "console/signin/", "console/SignIn", "console/signin?x=1", "console/Signin/"];
        for (int i = 0; i < 5; i++)
        {
            // Even turns go to a and odd ones to b, so a sees three guesses and b two, each with a
            // different spelling. The fifth is still answered 401; one more turn would get 429 and
            // fail the assertion below.
            HttpResponseMessage wrong = await client.SignIn((i % 2 == 0 ? a : b).BaseAddress, "edna", "not-the-password", spellings[i]);
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }
        foreach (string spelling in spellings)
        {
            // The right password is sent on purpose: only the count of earlier guesses can be the
            // reason for a refusal.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await client.SignIn(a.BaseAddress, "edna", Password, spelling)).StatusCode);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await client.SignIn(b.BaseAddress, "edna", Password, spelling)).StatusCode);
        }
        // Looking at the page is not an attempt.
        Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync(a.BaseAddress + "console/signin/")).StatusCode);
    }

    /// <summary>
    /// Runs the same steps on both kinds of store. With PostgreSQL a second instance shares the
    /// database, so most checks are made at an instance other than the one that ended the session;
    /// with SQLite there is one instance and both names mean it.
    /// </summary>
    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task ACopiedCookie_EndsWithSignOut_APasswordChange_AndTheAccountsRemoval(string kind)
    {
        // Null leaves the service on its SQLite store, and no second instance is started then.
        string? database = kind == "postgres" ? cluster.NewDatabase() : null;
        await using RunningService a = await RunningService.Start(o => o.Database = database);
        await using RunningService? b = database is null ? null : await RunningService.Start(o => o.Database = database);
        RunningService other = b ?? a;
        await a.Store.AddOperator("edna", OperatorRole.Admin, Password, "test");
        await a.Store.AddOperator("ben", OperatorRole.Editor, "ben-long-password", "test");

        // Sign-out: the copy taken before is refused at every instance, for pages and for changes.
        using (var edna = new ConsoleClient())
        {
            Assert.Equal(HttpStatusCode.Redirect, (await edna.SignIn(a.BaseAddress, "edna", Password)).StatusCode);
            using ConsoleClient copy = CopyOf(edna, a);
            // The copy must work first, or its refusal after the sign-out would prove nothing.
            Assert.Equal(HttpStatusCode.OK, (await copy.Http.GetAsync(other.BaseAddress + "console/games")).StatusCode);
            Assert.Equal(HttpStatusCode.Redirect, (await edna.Post(a.BaseAddress + "console/signout", a.BaseAddress + "console/games")).StatusCode);
            // The copy still sends its old cookie, so the refusal has to come from the service's
            // own record of the session and not from a cookie deleted in the browser.
            HttpResponseMessage after = await copy.Http.GetAsync(other.BaseAddress + "console/games");
            Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
            Assert.Contains("/console/signin", after.Headers.Location!.OriginalString);
        }

        // A password change ends every other session of the account; the one that changed it goes on.
        using (var first = new ConsoleClient())
        using (var second = new ConsoleClient())
        {
            await first.SignIn(a.BaseAddress, "edna", Password);
            // The second session begins at the other instance and is later tested at a, while the
            // first goes the opposite way, so both outcomes have to cross between instances.
            await second.SignIn(other.BaseAddress, "edna", Password);
            HttpResponseMessage changed = await first.Post(a.BaseAddress + "console/password", null,
                ("current", Password), ("password", "a-new-long-password"), ("repeat", "a-new-long-password"));
            Assert.Equal(HttpStatusCode.Redirect, changed.StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await first.Http.GetAsync(other.BaseAddress + "console/games")).StatusCode);
            Assert.Equal(HttpStatusCode.Redirect, (await second.Http.GetAsync(a.BaseAddress + "console/games")).StatusCode);

            // Removing an account ends its sessions at once.
            using var ben = new ConsoleClient();
            await ben.SignIn(other.BaseAddress, "ben", "ben-long-password");
            Assert.Equal(HttpStatusCode.OK, (await ben.Http.GetAsync(a.BaseAddress + "console/history")).StatusCode);
            // Removed through the store and not through a console page: the very next request, at
            // the other instance, must already be refused.
            await a.Store.RemoveOperator("ben", "edna");
            Assert.Equal(HttpStatusCode.Redirect, (await ben.Http.GetAsync(other.BaseAddress + "console/history")).StatusCode);
        }
    }

    /// <summary>
    /// A Location header takes only ASCII, so a return URL has to be percent-encoded or replaced
    /// before it is sent. Ordinary letters are encoded as UTF-8, so ä becomes %C3%A4 and € becomes
    /// %E2%82%AC. The direction mark, the emoji and the address that starts with two slashes fall
    /// back to /console/games.
    /// </summary>
    [Fact]
    public async Task OddReturnUrls_AreNeverA500_AndOnlyLeadIntoTheConsole()
    {
        await using RunningService s = await RunningService.Start();
        await s.Store.AddOperator("edna", OperatorRole.Editor, Password, "test");
        foreach ((string returnUrl, string expected) in new[]
                 {
                     ("/console/gämes", "/console/g%C3%A4mes"),
                     ("/console/history?x=\u00e9\u20ac", "/console/history?x=%C3%A9%E2%82%AC"),
                     ("/console/\u202Egames", "/console/games"),
                     ("//evil.example/console/", "/console/games"),
                     ("/console/😀", "/console/games"),
                 })
        {
            // A new client for each case: one that is already signed in would be redirected by the
            // first request, which expects 200.
            using var client = new ConsoleClient();
            // Escaped so that a ? inside the return URL, as in the history case, stays part of the
            // value.
            string query = "console/signin?returnUrl=" + Uri.EscapeDataString(returnUrl);
            Assert.Equal(HttpStatusCode.OK, (await client.Http.GetAsync(s.BaseAddress + query)).StatusCode);
            HttpResponseMessage signedIn = await client.Post(s.BaseAddress + "console/signin", s.BaseAddress + query,
                ("name", "edna"), ("password", Password), ("returnUrl", returnUrl));
            Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
            // OriginalString is the header as it was sent; a Uri's ToString may undo some of the
            // escapes this compares.
            Assert.Equal(expected, signedIn.Headers.Location!.OriginalString);
            // Signed in already, the sign-in page sends the browser on at once.
            HttpResponseMessage again = await client.Http.GetAsync(s.BaseAddress + query);
            Assert.Equal(HttpStatusCode.Redirect, again.StatusCode);
            Assert.Equal(expected, again.Headers.Location!.OriginalString);
        }
    }

    [Fact]
    public async Task AnAccountWithAOneTimePassword_GetsNoVideo_AndConsolePagesAnswerHead()
    {
        await using RunningService s = await RunningService.Start();
        await s.Store.AddOperator("nina", OperatorRole.Editor, "one-time-password", "test", mustChangePassword: true);
        using var nina = new ConsoleClient();
        await nina.SignIn(s.BaseAddress, "nina", "one-time-password");
        // Until the one-time password is changed the session is valid but gets 403 for the video;
        // after the change the same client gets it without signing in again.
        Assert.Equal(HttpStatusCode.Forbidden, (await nina.Http.GetAsync(s.BaseAddress + "console/video/marble_drift.mp4")).StatusCode);
        await nina.Post(s.BaseAddress + "console/password", null, ("current", "one-time-password"), ("password", "nina-own-password"), ("repeat", "nina-own-password"));
        Assert.Equal(HttpStatusCode.OK, (await nina.Http.GetAsync(s.BaseAddress + "console/video/marble_drift.mp4")).StatusCode);

        using var anonymous = new ConsoleClient();
        // Each row gives the client, the page, the status and the media type expected for HEAD.
        // The rows need the password change above, since the video would otherwise answer 403. The
        // bare console/ only redirects and so has no content type, which is written as an empty
        // string.
        foreach ((ConsoleClient who, string page, int status, string type) in new[]
                 {
                     (nina, "console/games", 200, "text/html"), (nina, "console/houseads", 200, "text/html"), (nina, "console/device", 200, "text/html"),
                     (nina, "console/history", 200, "text/html"), (nina, "console/operators", 200, "text/html"), (nina, "console/password", 200, "text/html"),
                     (anonymous, "console/signin", 200, "text/html"), (anonymous, "console/console.css", 200, "text/css"),
                     (nina, "console/video/marble_drift.mp4", 200, "video/mp4"), (nina, "console/", 302, ""),
                 })
        {
            using var head = new HttpRequestMessage(HttpMethod.Head, s.BaseAddress + page);
            HttpResponseMessage reply = await who.Http.SendAsync(head);
            // Assert.True with a message names the page that failed, which comparing two numbers
            // would not do in a loop.
            Assert.True((int)reply.StatusCode == status, $"HEAD {page}: {(int)reply.StatusCode}");
            Assert.Equal(type, reply.Content.Headers.ContentType?.MediaType ?? "");
            Assert.Empty(await reply.Content.ReadAsByteArrayAsync());
        }
    }

    /// <summary>Another browser holding the same cookies (a copied session).</summary>
    private static ConsoleClient CopyOf(ConsoleClient source, RunningService at)
    {
        // The copy has a cookie container of its own, so a sign-out that clears the source's
        // cookies leaves these in place.
        var copy = new ConsoleClient();
        // Picks the cookies the source would send to the console's path. Each is rebuilt as a new
        // object without its expiry, and the domain is passed on because the container refuses a
        // cookie that has none.
        foreach (Cookie cookie in source.Cookies.GetCookies(new Uri(at.BaseAddress + "console/")))
            copy.Cookies.Add(new Cookie(cookie.Name, cookie.Value, cookie.Path, cookie.Domain));
        return copy;
    }
}
