/*
 * Walks one browser session through the console and saves a picture of each state it reaches,
 * among them a refused upload, a stale save and a form with two faults. The test owns the folder,
 * TakeEveryPage does the walk, and Shot checks the styling before it takes a full page. The order
 * matters: later pictures show store content and a sign-in left by earlier steps, and the viewer's
 * comes last, after the editor has signed out. ShareStages fills the stages page through the store
 * and also serves the phone layout test.
 */
using Microsoft.Playwright;
using Sinkhole.Service.Store;
using static Microsoft.Playwright.Assertions;
using static Sinkhole.Service.Tests.Console.ConsoleSession;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// Every page of the console, as an operator sees it after a little work, in one picture each. They go to a
/// temporary folder; with SINKHOLE_CONSOLE_SCREENSHOTS=DIR set (scripts/console-screenshots.sh) to DIR, for the docs.
/// </summary>
[Collection(ConsoleBrowserCollection.Name)]
public sealed class ConsoleScreenshots(ChromiumBrowser chromium)
{
    [Fact]
    public async Task EveryPage_RendersWithItsStylesheet()
    {
        using var folder = new ScreenshotFolder();
        await TakeEveryPage(folder.Path);
    }

    private async Task TakeEveryPage(string folder)
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        // Nobody is signed in yet, so the console's front address leads to the sign-in page.
        await s.Page.GotoAsync("console/");
        await Shot(s, folder, "signin");

        await s.SignIn(Editor, EditorPassword);
        // These changes go in under the editor's name before any page is opened, so the pages that
        // follow have content to show.
        await s.Store.SetGamePriorities("io.sinkhole.marbledrift", new Priorities(10, 4, 0), Editor);
        await s.Store.SetGamePriorities(SampleGame, new Priorities(3, 1, 5), Editor);
        await s.Store.AddHouseAd(CatalogueScope.Of("io.sinkhole.marbledrift"), new HouseAd(0, "Tile Tumble", "io.sinkhole.tiletumble", "", "tile_tumble.mp4"), Editor);
        await s.Page.GotoAsync("console/games");
        await Shot(s, folder, "games");
        await s.Page.GotoAsync("console/houseads");
        await Shot(s, folder, "house-adverts");
        await s.Page.GotoAsync("console/houseads?game=io.sinkhole.marbledrift");
        await Shot(s, folder, "house-adverts-game");
        await s.Page.GotoAsync("console/device?appid=io.sinkhole.game");
        await Shot(s, folder, "device");
        await ShareStages(s.Store);
        await s.Page.GotoAsync("console/stages");
        await Shot(s, folder, "stages");
        await s.Page.GotoAsync("console/history");
        await Shot(s, folder, "history");
        await s.Page.GotoAsync("console/operators");
        await Shot(s, folder, "operators");
        await s.Page.GotoAsync("console/password");
        await Shot(s, folder, "password");
        await s.Page.GotoAsync("console/houseads");
        ILocator upload = s.Page.GetByRole(AriaRole.Form, new() { Name = "Upload a video" });
        // 120 frames a second is over the limit of 60, which makes the console refuse the clip.
        await upload.GetByLabel("Video file").SetInputFilesAsync(await TestClips.Make("fast.mp4", fps: 120));
        await upload.GetByRole(AriaRole.Button, new() { Name = "Upload and check" }).ClickAsync();
        // Checking the clip takes time; without this wait the picture could show the form before
        // its answer.
        await Expect(upload.GetByRole(AriaRole.Alert)).ToBeVisibleAsync();
        await Shot(s, folder, "upload-refused");

        // A save from a page older than a colleague's change, and a form with two faults.
        await s.Page.GotoAsync("console/games");
        // The open page still holds (3, 1, 5) while the store now says (3, 1, 0). Saving
        // ratepriority 2 from that page would put the 5 back over the colleague's 0, so an alert
        // is expected instead.
        await s.Store.SetGamePriorities(SampleGame, new Priorities(3, 1, 0), "ben");
        ILocator form = s.GameForm(SampleGame);
        await form.GetByLabel("ratepriority", new() { Exact = true }).FillAsync("2");
        await form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
        await Expect(s.GameForm(SampleGame).GetByRole(AriaRole.Alert)).ToBeVisibleAsync();
        await s.GameForm(SampleGame).ScreenshotAsync(new LocatorScreenshotOptions { Path = Path.Combine(folder, "games-stale.png") });
        await s.Page.GotoAsync("console/houseads");
        ILocator add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" });
        // A control character in the title and an address in place of a package name: each fault
        // gets its own alert, hence the count of two.
        await add.GetByLabel("Title").FillAsync("Bell\u0007Game");
        await add.GetByLabel("Store package name").FillAsync("market://details?id=io.x");
        await add.GetByRole(AriaRole.Button, new() { Name = "Add advert" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" }).GetByRole(AriaRole.Alert)).ToHaveCountAsync(2);
        await s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" }).ScreenshotAsync(new LocatorScreenshotOptions { Path = Path.Combine(folder, "field-errors.png") });
        // The page is only opened and its form is not sent, so the game stays.
        await s.Page.GotoAsync("console/remove?game=io.sinkhole.marbledrift");
        await Shot(s, folder, "remove");

        // SignIn needs the sign-in form, which the console shows once the editor's session is
        // gone.
        await s.SignOut();
        await s.SignIn(Viewer, ViewerPassword);
        await s.Page.GotoAsync("console/games");
        await Shot(s, folder, "games-viewer");
    }

    /// <summary>Three shared stages: one approved, one refused by its proof, one waiting.</summary>
    internal static async Task ShareStages(IServiceStore store)
    {
        SharedStage stair = await store.ShareStage("stair", Stages.StageProofTests.ShippedStage("1-2"), "192.0.2.1");
        SharedStage far = await store.ShareStage("out of reach", Stages.StageProofTests.Unclearable, "192.0.2.7");
        await store.ShareStage("tower", Stages.StageProofTests.ShippedStage("1005"), "192.0.2.1");
        // Two claims for three stages. Results are then recorded for stair and far, which leaves
        // tower waiting.
        await store.ClaimStageForProof(TimeSpan.FromMinutes(10));
        await store.ClaimStageForProof(TimeSpan.FromMinutes(10));
        await store.RecordProof(stair.Id, true, 4.1, null);
        await store.RecordProof(far.Id, false, null, "not cleared: 1 target blocks left");
        // Approval follows the recorded success, and the play is counted on the approved stage.
        await store.ApproveStage(stair.Id, Editor);
        await store.CountStagePlay(stair.Id, cleared: true);
    }

    /// <summary>
    /// Pictures whatever page is open, so the caller navigates first. The colour must match the
    /// stylesheet's top bar; changing it there without changing it here fails every picture taken
    /// through this method.
    /// </summary>
    private static async Task Shot(ConsoleSession s, string folder, string name)
    {
        // The stylesheet came (a page without it has no dark top bar).
        await Expect(s.Page.Locator("header.top")).ToHaveCSSAsync("background-color", "rgb(24, 32, 44)");
        await s.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name + ".png"), FullPage = true });
    }
}
