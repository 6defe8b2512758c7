using System.Net;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Service.Tests.Support;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// Two instances of the service on one PostgreSQL database, each with a data folder of its own, as behind a load
/// balancer: a session signed in at one is good at the other, and so is a form served by the other.
/// </summary>
[Collection(PostgresCluster.Collection)]
public sealed class SharedSessionTests(PostgresCluster cluster)
{
    [Fact]
    public async Task SignedInAtOneInstance_TheOtherTakesTheSessionAndItsForms()
    {
        string database = cluster.NewDatabase();
        await using RunningService a = await RunningService.Start(o => o.Database = database);
        await using RunningService b = await RunningService.Start(o => o.Database = database);
        Assert.NotEqual(a.DataFolder, b.DataFolder);
        await a.Store.AddOperator("edna", OperatorRole.Editor, "edna-long-password", "test");

        using var browser = new ConsoleClient();
        HttpResponseMessage signIn = await browser.SignIn(a.BaseAddress, "edna", "edna-long-password");
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);

        // Both listen on 127.0.0.1, so the browser sends the same cookies to either (cookies do not care for ports).
        HttpResponseMessage games = await browser.Http.GetAsync(b.BaseAddress + "console/games");
        Assert.Equal(HttpStatusCode.OK, games.StatusCode);
        HttpResponseMessage save = await browser.Post(b.BaseAddress + "console/games?handler=Save", a.BaseAddress + "console/games",
            ("game", "io.sinkhole.game"), ("ratepriority", "3"), ("adspriority", "1"), ("zorvadspriority", "5"));
        Assert.Equal(HttpStatusCode.Redirect, save.StatusCode);
        Assert.Equal(new Priorities(3, 1, 5), (await a.Store.FindGame("io.sinkhole.game"))!.Priorities);
    }
}
