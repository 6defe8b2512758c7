/*
 * Changes settings in the operator console through a Chromium page, then launches the game against
 * the same service and reads the result from the game's own events. This happens twice: first for
 * a priority, then for an uploaded clip with its advert. Each save waits for the console's status
 * text before the launch begins. Both launches use one device folder, so the second starts with
 * what the first left there.
 */
using System.Text.Json;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;
using static Sinkhole.Service.Tests.Console.ConsoleSession;
using static Sinkhole.Service.Tests.Support.GameLaunch;

namespace Sinkhole.Service.Tests.Console;

/// <summary>What an operator does in the browser, seen by the game itself at its next launch.</summary>
[Collection(ConsoleBrowserCollection.Name)]
public sealed class ConsoleToGameTests(ChromiumBrowser chromium) : IDisposable
{
    /// <summary>
    /// Only a path: nothing here creates the folder, so a test that fails before its first launch
    /// may leave none to delete.
    /// </summary>
    private readonly string _device = Path.Combine(Path.GetTempPath(), "sinkhole-console-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_device))
            Directory.Delete(_device, recursive: true);
    }

    [Fact]
    public async Task AdsPriorityOne_AndANewAdvert_SetInTheConsole_ReachTheNextLaunch()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        ILocator form = s.GameForm(SampleGame);
        // Without Exact, Playwright matches part of a label, so "adspriority" would also find a
        // label such as "zorvadspriority".
        await form.GetByLabel("adspriority", new() { Exact = true }).FillAsync("1");
        await form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Saved the priorities of io.sinkhole.game.");

        List<JsonElement> first = await Run(s.Service.BaseAddress, _device, SyncDone);
        Assert.Equal((3, 1, 5), AdsConfig(first));

        await s.Page.GotoAsync("console/houseads");
        ILocator upload = s.Page.GetByRole(AriaRole.Form, new() { Name = "Upload a video" });
        await upload.GetByLabel("Video file").SetInputFilesAsync(await TestClips.Make("comet_hop.mp4"));
        await upload.GetByRole(AriaRole.Button, new() { Name = "Upload and check" }).ClickAsync();
        // The advert form below picks the clip by its file name, so the upload must have passed
        // first.
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToContainTextAsync("passed the check");
        ILocator add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" });
        await add.GetByLabel("Title").FillAsync("Comet Hop");
        await add.GetByLabel("Store package name").FillAsync("io.sinkhole.comethop");
        await add.GetByLabel("Video").SelectOptionAsync("comet_hop.mp4");
        await add.GetByRole(AriaRole.Button, new() { Name = "Add advert" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Added the advert.");

        List<JsonElement> second = await Run(s.Service.BaseAddress, _device, SyncDone);
        Assert.Contains("comet_hop.mp4 ok", Downloads(second));
        // TestClips.Make returns the existing file when the name is already made, so this compares
        // the device's copy with the very clip that was uploaded.
        Assert.Equal(await File.ReadAllBytesAsync(await TestClips.Make("comet_hop.mp4")), await File.ReadAllBytesAsync(Path.Combine(_device, "ZorvAds", "comet_hop.mp4")));
    }
}
