/*
 * Drives the console in a real Chromium and checks what the page shows as well as what the store
 * or the game's endpoint holds afterwards. A test starts its own ConsoleSession from the shared
 * browser and signs in; when another person's change is needed, it writes to the session's store
 * behind the open page. A refused form is judged by its alerts, field descriptions and focus, then
 * by the stored values, which must be the same as before the submit. The tests belong to one xUnit
 * collection, so they share the launched browser and do not run side by side.
 */
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Sinkhole.Service.Store;
using static Microsoft.Playwright.Assertions;
using static Sinkhole.Service.Tests.Console.ConsoleSession;

namespace Sinkhole.Service.Tests.Console;

/// <summary>
/// The console used by several people and by newcomers, in a real browser: a form made before a colleague's
/// change is refused with both values, every fault of a form shows beside its field, and a removal asks first.
/// </summary>
[Collection(ConsoleBrowserCollection.Name)]
public sealed class ConsoleColleaguesTests(ChromiumBrowser chromium)
{
    /// <summary>
    /// The order makes the case: the page is loaded first and ben's change is stored second, so the
    /// form posts values and a version older than the store's. Loading the page after the change
    /// would give a current form, and the save would land.
    /// </summary>
    [Fact]
    public async Task AStaleForm_IsRefusedWithBothValues_AndDoesNotRevertAColleaguesChange()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        ILocator form = s.GameForm(SampleGame);
        // The form must hold the old 5 before the store is written. This 5 is what the refused
        // page later shows as "yours: 5".
        await Expect(form.GetByLabel("zorvadspriority", new() { Exact = true })).ToHaveValueAsync("5");

        // Ben sets zorvadspriority 0 while this page is open; then this page saves ratepriority 2 from what it had.
        await s.Store.SetGamePriorities(SampleGame, new Priorities(3, 2, 0), "ben");
        // The newest change is ben's, and the alert must name its time. Reading it from the
        // history keeps a turning minute from failing the test, and the invariant culture keeps
        // the colon, which a custom format otherwise swaps for the culture's own time separator.
        string at = (await s.Store.History(1))[0].When.UtcDateTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        // Only ratepriority is typed, but the form also posts the 5 it was loaded with. Saved
        // blindly, that would store (2, 2, 5) and undo ben's 0.
        await form.GetByLabel("ratepriority", new() { Exact = true }).FillAsync("2");
        // The wait is set up before the click, so a quick reply cannot be missed, and the filter
        // on POST passes over the responses to GET requests.
        IResponse reply = await s.Page.RunAndWaitForResponseAsync(
            () => form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync(), r => r.Request.Method == "POST");
        Assert.Equal(409, reply.Status);
        form = s.GameForm(SampleGame);
        await Expect(form.GetByRole(AriaRole.Alert)).ToHaveTextAsync(
            $"Priorities of {SampleGame} were changed by ben at {at} UTC since you opened this page, so nothing was saved. "
            + "The form shows the values now, with yours beside them: save again to put yours in their place.");
        // The fields hold the stored values, 0 and 3, and the posted ones, 5 and 2, stand beside
        // them. The 5 counts as "yours" although nobody typed it, because it was part of the
        // posted form.
        await Expect(form.GetByLabel("zorvadspriority", new() { Exact = true })).ToHaveValueAsync("0");
        await Expect(form.GetByText("yours: 5")).ToBeVisibleAsync();
        await Expect(form.GetByLabel("ratepriority", new() { Exact = true })).ToHaveValueAsync("3");
        await Expect(form.GetByText("yours: 2")).ToBeVisibleAsync();
        // The tuple is ratepriority, adspriority, zorvadspriority. It still equals what ben
        // stored, so the refused save wrote nothing.
        Assert.Equal((3, 2, 0), await s.EndpointPriorities(SampleGame));

        // The refused page carries the new version: a save from it lands, and keeps Ben's change.
        await form.GetByLabel("ratepriority", new() { Exact = true }).FillAsync("2");
        await form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync($"Saved the priorities of {SampleGame}.");
        Assert.Equal((2, 2, 0), await s.EndpointPriorities(SampleGame));

        // The same holds for an advert edited from a page older than a colleague's edit.
        await s.Page.GotoAsync("console/houseads");
        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Edit Marble Drift" }).ClickAsync();
        // The copy changes the title alone and keeps the id, so the advert can still be found by
        // id at the end, when its old title is gone.
        HouseAd marble = (await s.Store.Catalogue(CatalogueScope.StudioWide)).First(a => a.Title == "Marble Drift");
        await s.Store.UpdateHouseAd(CatalogueScope.StudioWide, marble with { Title = "Marble Drift 2" }, "ben");
        ILocator edit = s.Page.GetByRole(AriaRole.Form, new() { Name = "Edit house advert" });
        await edit.GetByLabel("Title").FillAsync("Marble Drift HD");
        await edit.GetByRole(AriaRole.Button, new() { Name = "Save advert" }).ClickAsync();
        edit = s.Page.GetByRole(AriaRole.Form, new() { Name = "Edit house advert" });
        // The text is matched only up to the time, so this case needs no look at the history.
        await Expect(edit.GetByRole(AriaRole.Alert)).ToContainTextAsync("Studio-wide house adverts changed by ben at");
        await Expect(edit.GetByLabel("Title")).ToHaveValueAsync("Marble Drift 2");
        await Expect(edit.GetByText("yours: Marble Drift HD")).ToBeVisibleAsync();
        Assert.Equal("Marble Drift 2", (await s.Store.Catalogue(CatalogueScope.StudioWide)).First(a => a.Id == marble.Id).Title);
    }

    /// <summary>
    /// Several faults go into one submit, so a check that stopped at the first fault would fail
    /// here. After each refusal that concerns stored values, those values are compared too.
    /// </summary>
    [Fact]
    public async Task EveryFaultOfAForm_ShowsBesideItsField_AndTheFirstHasTheFocus()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        ILocator form = s.GameForm(SampleGame);
        // Two ways to break the same rule: 11 is whole but just above the range, and 2.5 is inside
        // the range but not whole.
        await form.GetByLabel("adspriority", new() { Exact = true }).FillAsync("11");
        await form.GetByLabel("zorvadspriority", new() { Exact = true }).FillAsync("2.5");
        await form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
        form = s.GameForm(SampleGame);
        await Expect(form.GetByRole(AriaRole.Alert)).ToHaveCountAsync(2);
        foreach (string member in new[] { "adspriority", "zorvadspriority" })
        {
            ILocator field = form.GetByLabel(member, new() { Exact = true });
            await Expect(field).ToHaveAttributeAsync("aria-invalid", "true");
            // The message is the field's description, so a screen reader reads it with the field.
            await Expect(field).ToHaveAccessibleDescriptionAsync(new Regex($"^{member} must be a whole number from 0 to 10\\."));
        }
        // A valid field on the same refused form must not be marked along with the faulty ones.
        await Expect(form.GetByLabel("ratepriority", new() { Exact = true })).Not.ToHaveAttributeAsync("aria-invalid", "true");
        await Expect(form.GetByLabel("adspriority", new() { Exact = true })).ToBeFocusedAsync();
        Assert.Equal((3, 2, 5), await s.EndpointPriorities(SampleGame));

        // The advert form, far down its page: each fault beside its field, and the page scrolled to the first.
        await s.Page.SetViewportSizeAsync(1280, 500);
        await s.Page.GotoAsync("console/houseads");
        ILocator add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" });
        // Three separate faults: an invisible control character (the bell, U+0007) in the title, a
        // store link where a package name belongs, and letters in the iOS id.
        await add.GetByLabel("Title").FillAsync("Bell\u0007Game");
        await add.GetByLabel("Store package name").FillAsync("market://details?id=io.x");
        await add.GetByLabel("iOS store id (optional)").FillAsync("12ab");
        await add.GetByRole(AriaRole.Button, new() { Name = "Add advert" }).ClickAsync();
        add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" });
        await Expect(add.GetByRole(AriaRole.Alert)).ToHaveCountAsync(3);
        await Expect(add.GetByLabel("Title")).ToHaveAccessibleDescriptionAsync(new Regex("^A title may not hold control or formatting characters\\."));
        await Expect(add.GetByLabel("Store package name")).ToHaveAccessibleDescriptionAsync(new Regex("^A package name is"));
        await Expect(add.GetByLabel("iOS store id (optional)")).ToHaveAttributeAsync("aria-invalid", "true");
        await Expect(add.GetByLabel("Title")).ToBeFocusedAsync();
        await Expect(add.GetByLabel("Title")).ToBeInViewportAsync();
        // The studio-wide catalogue starts with three adverts, so a count of three means that none
        // was added.
        Assert.Equal(3, (await s.Store.Catalogue(CatalogueScope.StudioWide)).Count);

        // The password form and the add-operator form likewise.
        await s.Page.GotoAsync("console/password");
        // The current password is left empty on purpose, which adds a third fault: "short" has 5
        // characters where 12 are needed, and "other" does not repeat it.
        await s.Page.GetByLabel("New password", new() { Exact = true }).FillAsync("short");
        await s.Page.GetByLabel("New password again").FillAsync("other");
        await s.Page.GetByRole(AriaRole.Button, new() { Name = "Set password" }).ClickAsync();
        // Given a list, the assertion wants exactly these three alerts, in this order and with
        // these full texts.
        await Expect(s.Page.GetByRole(AriaRole.Alert)).ToHaveTextAsync(["The current password is wrong.", "A password is at least 12 characters.", "The two new passwords differ."]);
        await Expect(s.Page.GetByLabel("Current password")).ToBeFocusedAsync();
        await s.SignOut();
        await s.SignIn(Admin, AdminPassword);
        await s.Page.GotoAsync("console/operators");
        ILocator op = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add an operator" });
        await op.GetByLabel("Name").FillAsync("no spaces please");
        await op.GetByLabel("Password").FillAsync("short");
        await op.GetByRole(AriaRole.Button, new() { Name = "Add operator" }).ClickAsync();
        op = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add an operator" });
        await Expect(op.GetByLabel("Name")).ToHaveAccessibleDescriptionAsync(new Regex("^An operator name is 1 to 64"));
        await Expect(op.GetByLabel("Password")).ToHaveAccessibleDescriptionAsync("A password is at least 12 characters.");
    }

    /// <summary>
    /// One table of cases takes a game, a video and an advert through the same steps: open the
    /// question, cancel, open it again, confirm.
    /// </summary>
    [Fact]
    public async Task Removing_AsksOnAPageOfItsOwn_AndCancelKeepsIt()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        // The first two cases need something to remove: a second game, and a video that this test
        // puts in no advert. Three bytes are enough for the video, since it is never played.
        await s.Store.SetGamePriorities("io.sinkhole.marbledrift", new Priorities(1, 1, 1), Editor);
        await s.Store.AddVideo("unused.mp4", new MemoryStream([1, 2, 3]), Editor);

        // The last item is a function and not a value because it is asked twice, once after Cancel
        // and once after Remove.
        foreach ((string page, string link, string heading, Func<Task<bool>> gone) in new (string, string, string, Func<Task<bool>>)[]
                 {
                     ("console/games", "Remove io.sinkhole.marbledrift", "Remove io.sinkhole.marbledrift?", async () => await s.Store.FindGame("io.sinkhole.marbledrift") is null),
                     ("console/houseads", "Remove video unused.mp4", "Remove the video unused.mp4?", async () => (await s.Store.Videos()).All(v => v.VideoName != "unused.mp4")),
                     ("console/houseads", "Remove Tile Tumble", "Remove the advert Tile Tumble?", async () => (await s.Store.Catalogue(CatalogueScope.StudioWide)).All(a => a.Title != "Tile Tumble")),
                 })
        {
            await s.Page.GotoAsync(page);
            await s.Page.GetByRole(AriaRole.Link, new() { Name = link }).ClickAsync();
            await Expect(s.Page.GetByRole(AriaRole.Heading, new() { Name = heading })).ToBeVisibleAsync();
            await s.Page.GetByRole(AriaRole.Link, new() { Name = "Cancel" }).ClickAsync();
            // Cancel must lead back to the page the link was on; the second click on that link
            // below relies on it.
            Assert.EndsWith(page, s.Page.Url);
            // Still there after the question was opened and cancelled, so following the link
            // removes nothing by itself.
            Assert.False(await gone());
            await s.Page.GetByRole(AriaRole.Link, new() { Name = link }).ClickAsync();
            await s.Page.GetByRole(AriaRole.Button, new() { Name = "Remove" }).ClickAsync();
            // Waiting for this message means the removal has been answered before the store is
            // read.
            await Expect(s.Page.GetByRole(AriaRole.Status)).ToContainTextAsync("Removed");
            Assert.True(await gone(), heading);
        }

        // A viewer is not asked: there is nothing they may remove.
        await s.SignOut();
        await s.SignIn(Viewer, ViewerPassword);
        // The address is opened directly, so the refusal does not depend on whether a viewer is
        // shown a link to it.
        IResponse? asked = await s.Page.GotoAsync($"console/remove?game={SampleGame}");
        Assert.Equal(404, asked!.Status);
    }
}
