using System.Net;
using Sinkhole.Service.Tests.Console;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Endpoints;

/// <summary>
/// The PostgreSQL server stopped under a running service (the service as its own program, on a cluster of this
/// test's own), then started again: the game goes on getting its replies and videos, the console says plainly
/// that nothing can be changed, the log says so once and its end once, and all of it comes back by itself.
/// </summary>
public sealed class DatabaseOutageTests : IDisposable
{
    private readonly PostgresCluster _cluster = new();

    public void Dispose() => _cluster.Dispose();

    [Fact]
    public async Task WithTheDatabaseStopped_TheGameIsServed_TheConsoleSays503_AndItAllComesBack()
    {
        string database = _cluster.NewDatabase();
        await using ServiceProcess service = await ServiceProcess.Start(null, "--database", database);
        using var http = new HttpClient { BaseAddress = new Uri(service.BaseAddress) };
        string[] game = ["ManageAds/Services/ManageAds.php?appid=io.sinkhole.game", "ManageVideos/Services/ManageAds.php?appid=", "ManageVideos/AllIcons/marble_drift.mp4"];
        var before = new Dictionary<string, byte[]>();
        foreach (string path in game)
            before[path] = await http.GetByteArrayAsync(path);

        string oneTime = await service.OneTimePassword();
        using var console = new ConsoleClient();
        Assert.Equal(HttpStatusCode.Redirect, (await console.SignIn(service.BaseAddress, "admin", oneTime)).StatusCode);
        string token = await console.Token(service.BaseAddress + "console/password");

        _cluster.Stop();
        // Long enough for the service to notice (it asks the store at most once a second) and keep noticing.
        DateTime until = DateTime.UtcNow.AddSeconds(3);
        int answered = 0;
        while (DateTime.UtcNow < until)
        {
            foreach (string path in game)
            {
                using HttpResponseMessage reply = await http.GetAsync(path);
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
                Assert.Equal(before[path], await reply.Content.ReadAsByteArrayAsync());
                answered++;
            }
        }
        Assert.True(answered > 30, $"only {answered} replies in 3 s");

        HttpResponseMessage page = await console.Http.GetAsync(service.BaseAddress + "console/games");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
        Assert.Contains("the database cannot be reached; nothing can be changed now", await page.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
        HttpResponseMessage change = await console.Http.PostAsync(service.BaseAddress + "console/password", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["current"] = oneTime, ["password"] = "a-password-of-mine", ["repeat"] = "a-password-of-mine", ["__RequestVerificationToken"] = token,
        }));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, change.StatusCode);
        HttpResponseMessage health = await http.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Contains("\"store\":\"unreachable\"", await health.Content.ReadAsStringAsync());

        _cluster.Start();
        DateTime deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(await (await http.GetAsync("healthz")).Content.ReadAsStringAsync()).Contains("\"store\":\"up\"") && DateTime.UtcNow < deadline)
            await Task.Delay(200);
        HttpResponseMessage back = await console.Http.GetAsync(service.BaseAddress + "console/password");
        while (back.StatusCode != HttpStatusCode.OK && DateTime.UtcNow < deadline)
        {
            await Task.Delay(200);
            back = await console.Http.GetAsync(service.BaseAddress + "console/password");
        }
        Assert.Equal(HttpStatusCode.OK, back.StatusCode);

        string[] log = [.. service.Output];
        Assert.Single(log, line => line.Contains("the database cannot be reached", StringComparison.Ordinal));
        Assert.Single(log, line => line.Contains("the database answers again", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        // The request log itself is capped (50 lines a second); nothing else repeats per request.
        Assert.True(log.Length < 400, $"{log.Length} lines of log for a few seconds of outage");
    }
}
