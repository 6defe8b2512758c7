/*
 * Follows shared stages through the game's command line, the service's HTTP endpoint, the proof
 * and the console in a real browser. The first test configures the service with the game's path,
 * so the proof is actually run; the console test instead records a result in the store by hand.
 * Stage ids link the steps: they are read from the command's output or the HTTP reply, then used
 * to find the stage in the store and its buttons on the page. The tests share one browser through
 * the collection, while each has its own service and device folder.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Sinkhole.Service.Stages;
using Sinkhole.Service.Store;
using Sinkhole.Service.Tests.Endpoints;
using Sinkhole.Service.Tests.Console;
using Sinkhole.Service.Tests.Support;
using static Microsoft.Playwright.Assertions;
using static Sinkhole.Service.Tests.Console.ConsoleSession;

namespace Sinkhole.Service.Tests.Stages;

/// <summary>
/// A stage from one player's game to every game: shared from the command line, proven by the service, approved on
/// the console's Stages page, listed, and played to a win with --play-community; one posted straight to the
/// endpoint whose target can never fall is refused by the proof and cannot be approved.
/// </summary>
[Collection(ConsoleBrowserCollection.Name)]
public sealed class CommunityRoundTripTests(ChromiumBrowser chromium) : IDisposable
{
    /// <summary>
    /// Plays the part of the player's device: it holds the stage file to share and the game's own
    /// data folder, and goes away with the test.
    /// </summary>
    private readonly string _device = Directory.CreateTempSubdirectory("sinkhole-community-device-").FullName;

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public async Task ASharedStage_IsProvenApprovedListedAndPlayed_AndAnUnclearableOneIsRefused()
    {
        await using ConsoleSession s = await Start(chromium.Browser, service: o => o.GamePath = GameLaunch.Game);
        string file = Path.Combine(_device, "stair.txt");
        await File.WriteAllTextAsync(file, StageProofTests.ShippedStage("1-2"));

        (int code, string output, string error) = await GameLaunch.RunAsGiven("--share-stage", file, "--service-url", s.Service.BaseAddress, "--data-dir", Path.Combine(_device, "data"));
        Assert.True(code == 0, error);
        Assert.StartsWith("shared ", output);
        // The command prints the word and the id, so "shared 7" gives 7. The steps below refer to
        // the stage by this number.
        long good = long.Parse(output.Trim()["shared ".Length..], System.Globalization.CultureInfo.InvariantCulture);

        using HttpResponseMessage posted = await s.Service.Client.PostAsync(s.Service.BaseAddress + "Stages/v1/stages",
            new StringContent(JsonSerializer.Serialize(new { name = "out of reach", text = StageProofTests.Unclearable }), Encoding.UTF8, "application/json"));
        // 202 says only that the stage was taken in. The proof happens later, which is why its
        // state is awaited through Settled before it is compared.
        Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);
        long bad = JsonDocument.Parse(await posted.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64();

        Assert.Equal(SharedStageState.Proven, (await StageProofTests.Settled(s.Store, good)).State);
        Assert.Equal(SharedStageState.Refused, (await StageProofTests.Settled(s.Store, bad)).State);

        await s.SignIn(Editor, EditorPassword);
        await s.Page.GotoAsync("console/stages");
        await Expect(s.Page.GetByRole(AriaRole.Row).Filter(new() { HasText = "stair" })).ToContainTextAsync("proven");
        await Expect(s.Page.GetByRole(AriaRole.Row).Filter(new() { HasText = "out of reach" })).ToContainTextAsync("refused");
        // The refused row was already found above, so the page is loaded and a count of zero means
        // that the button is really absent.
        await Expect(s.Page.GetByRole(AriaRole.Button, new() { Name = $"Approve stage {bad}" })).ToHaveCountAsync(0);
        await s.Page.GetByRole(AriaRole.Button, new() { Name = $"Approve stage {good}" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync($"Stage {good} is approved: every game lists it now.");

        string list = await s.Service.Client.GetStringAsync(s.Service.BaseAddress + "Stages/v1/stages");
        // Two stages were shared, yet exactly one may be listed: the approved one. Single fails if
        // the refused stage shows up.
        JsonElement only = Assert.Single(JsonDocument.Parse(list).RootElement.EnumerateArray());
        Assert.Equal((good, "stair"), (only.GetProperty("id").GetInt64(), only.GetProperty("name").GetString()));

        (code, output, error) = await GameLaunch.RunAsGiven("--play-community", good.ToString(System.Globalization.CultureInfo.InvariantCulture), "--service-url", s.Service.BaseAddress,
            "--headless", "--autoplay", "--events", "--runs", "1", "--no-ads", "--data-dir", Path.Combine(_device, "data"));
        Assert.True(code == 0, error);
        // The game writes its events as lines of JSON; a levelComplete among them shows that the
        // autoplayed run was won, not merely started.
        Assert.Contains(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("\"event\":\"levelComplete\"", StringComparison.Ordinal));
        // No consent to share statistics was given: the play is not counted.
        Assert.Equal(0, (await s.Store.FindSharedStage(good))!.Plays);
    }

    [Fact]
    public async Task ShareStage_SendsANameTheServiceTakes_AndSaysWhyARefusalWas()
    {
        await using RunningService service = await RunningService.Start();
        // Characters beyond the basic plane, a zero-width space and a name past 40 characters cut inside a pair.
        string file = Path.Combine(_device, "\U0001F30B lava\u200B " + new string('x', 40) + "\U0001F30B.txt");
        await File.WriteAllTextAsync(file, StageProofTests.ShippedStage("1-1"));
        string[] share = ["--share-stage", file, "--service-url", service.BaseAddress, "--data-dir", Path.Combine(_device, "data")];

        (int code, string output, string error) = await GameLaunch.RunAsGiven(share);
        Assert.True(code == 0, error);
        long id = long.Parse(output.Trim()["shared ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // The name comes from the file name without its extension. The volcano and the zero-width
        // space are dropped and the leading blank is trimmed, leaving "lava " and 40 x. The limit
        // of 40 characters then keeps 5 + 35 of them.
        Assert.Equal("lava " + new string('x', 35), (await service.Store.FindSharedStage(id))!.Name);

        // Starts at 1 because the command's own share above already used one place in the window.
        // Once the loop ends the allowance is used up, so the next share is the first to be
        // refused.
        for (int i = 1; i < StageEndpoints.SharesPerWindow; i++)
        {
            using HttpResponseMessage more = await service.Client.PostAsync(service.BaseAddress + "Stages/v1/stages",
                new StringContent(JsonSerializer.Serialize(new { name = "more", text = StageProofTests.ShippedStage("1-1") }), Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.Accepted, more.StatusCode);
        }
        (code, _, error) = await GameLaunch.RunAsGiven(share);
        // A refusal ends the command with exit code 1, and the service's own reason is passed on
        // to the player.
        Assert.Equal(1, code);
        Assert.Contains("the service refused it: too many stages shared from this address; try again later", error);
    }

    /// <summary>
    /// Compares two roles on one proven stage. The viewer sees the result but gets no Approve
    /// button; the editor can remove the stage, but only through a second page that asks first.
    /// </summary>
    [Fact]
    public async Task TheStagesPage_RemovesAfterAskingToBeSure_AndAViewerOnlyLooks()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        SharedStage stage = await s.Store.ShareStage("tower", SharedStageStoreTests.Stage, "192.0.2.1");
        // Claims and records the proof in place of the service, so the page has a known time to
        // show: 2.5 appears as "cleared in 2.5 s".
        await s.Store.ClaimStageForProof(TimeSpan.FromMinutes(10));
        await s.Store.RecordProof(stage.Id, true, 2.5, null);

        await s.SignIn(Viewer, ViewerPassword);
        await s.Page.GotoAsync("console/stages");
        await Expect(s.Page.GetByRole(AriaRole.Row).Filter(new() { HasText = "tower" })).ToContainTextAsync("cleared in 2.5 s");
        await Expect(s.Page.GetByRole(AriaRole.Button, new() { Name = $"Approve stage {stage.Id}" })).ToHaveCountAsync(0);
        await s.SignOut();

        await s.SignIn(Editor, EditorPassword);
        await s.Page.GotoAsync("console/stages");
        await s.Page.GetByRole(AriaRole.Link, new() { Name = $"Remove stage {stage.Id}" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Heading, new() { Name = $"Remove stage {stage.Id}, “tower”?" })).ToBeVisibleAsync();
        // Following the link must change nothing yet; the stage goes only when the button on the
        // confirmation page is pressed.
        Assert.NotNull(await s.Store.FindSharedStage(stage.Id));
        // Playwright matches names by substring unless told otherwise, so Exact keeps this from
        // also matching a longer name such as "Remove stage 1".
        await s.Page.GetByRole(AriaRole.Button, new() { Name = "Remove", Exact = true }).ClickAsync();
        // Waiting for the message first makes sure that the removal has been handled before the
        // store is read.
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync($"Stage {stage.Id} is removed. The history can bring it back.");
        Assert.Null(await s.Store.FindSharedStage(stage.Id));
    }
}
