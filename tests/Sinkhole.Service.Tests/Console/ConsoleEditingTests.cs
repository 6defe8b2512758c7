/*
 * Plays whole pieces of an operator's work through the console's pages, then checks the outcome in
 * the store, at the addresses the game calls, or in a second browser. Each test starts its own
 * ConsoleSession and signs in, so changes made in one do not feed another; only the launched
 * Chromium is shared. After a submit, the tests mostly wait for the page's status message before
 * they read the store or move on, because that message shows the request has been answered. Tests
 * about accounts open a second browser context, whose cookies are separate, to see what one
 * person's change does to another's session.
 */
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Sinkhole.Service.Store;
using static Microsoft.Playwright.Assertions;
using static Sinkhole.Service.Tests.Console.ConsoleSession;

namespace Sinkhole.Service.Tests.Console;

/// <summary>An operator at work in the console, in a real browser, and what the game's endpoints answer afterwards.</summary>
[Collection(ConsoleBrowserCollection.Name)]
public sealed class ConsoleEditingTests(ChromiumBrowser chromium)
{
    /// <summary>
    /// Follows one number through the system: from the form to the endpoint, then to the device
    /// preview and the history. The preview is read before the change as well, so the later text
    /// cannot have been there from the start.
    /// </summary>
    [Fact]
    public async Task ChangingAdsPriority_ReachesTheEndpoint_AndTheDevicePreviewShowsIt()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        // SignIn gives the HTTP status of the sign-in: 302 is the redirect after a correct
        // password.
        Assert.Equal(302, await s.SignIn(Editor, EditorPassword));
        Assert.EndsWith("/console/games", s.Page.Url);

        await s.Page.GetByRole(AriaRole.Link, new() { Name = "What a device receives" }).ClickAsync();
        // A locator is looked up again at each use, so this one also serves after the test has
        // left the page and come back.
        ILocator config = s.Page.GetByRole(AriaRole.Region, new() { Name = "Ads configuration" });
        await Expect(config.GetByRole(AriaRole.Status)).ToContainTextAsync("adspriority 2 (about half the time (5 in 10))");

        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Games" }).ClickAsync();
        ILocator form = s.GameForm(SampleGame);
        await form.GetByLabel("adspriority", new() { Exact = true }).FillAsync("1");
        await form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Saved the priorities of io.sinkhole.game.");
        await Expect(s.GameForm(SampleGame).GetByText("now 1: every time")).ToBeVisibleAsync();
        // The tuple is ratepriority, adspriority, zorvadspriority. Only the middle value moved,
        // from 2 to 1, so the save left its neighbours alone.
        Assert.Equal((3, 1, 5), await s.EndpointPriorities(SampleGame));

        await s.Page.GetByRole(AriaRole.Link, new() { Name = "What a device receives" }).ClickAsync();
        await Expect(config.GetByRole(AriaRole.Status)).ToContainTextAsync("The game reads one record with three integers");
        await Expect(config.GetByRole(AriaRole.Status)).ToContainTextAsync("adspriority 1 (every time)");
        await Expect(config.Locator("pre")).ToContainTextAsync("\"adspriority\":1");

        // The newest entry must name the signed-in operator and the game, whose subject is written
        // with a "game:" prefix, as in game:io.sinkhole.game.
        Change last = (await s.Store.History(1))[0];
        Assert.Equal((Editor, "game:" + SampleGame), (last.Who, last.Subject));
    }

    /// <summary>
    /// Follows one clip from the upload to the advert that names it, then to the preview, the
    /// catalogue and the download.
    /// </summary>
    [Fact]
    public async Task UploadedVideo_InANewHouseAdvert_IsWhatTheDeviceGets()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        string clip = await TestClips.Make("orbit_run.mp4");
        await s.Page.GetByRole(AriaRole.Link, new() { Name = "House adverts" }).ClickAsync();

        ILocator upload = s.Page.GetByRole(AriaRole.Form, new() { Name = "Upload a video" });
        await upload.GetByLabel("Video file").SetInputFilesAsync(clip);
        await upload.GetByRole(AriaRole.Button, new() { Name = "Upload and check" }).ClickAsync();
        // The wait also orders the steps: the clip must be stored before the advert form below can
        // offer it as a choice. The size and length shown are those of the clip made for the test.
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToContainTextAsync("orbit_run.mp4: h264 in MP4, 320x240, 24 fps, 1.0 s");

        // A title with markup is kept and shown as the text it is.
        const string Title = "<b>Orbit</b> Run & Co";
        ILocator add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" });
        await add.GetByLabel("Title").FillAsync(Title);
        await add.GetByLabel("Store package name").FillAsync("io.sinkhole.orbitrun");
        await add.GetByLabel("Video").SelectOptionAsync("orbit_run.mp4");
        await add.GetByRole(AriaRole.Button, new() { Name = "Add advert" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Added the advert.");
        ILocator list = s.Page.GetByRole(AriaRole.Table, new() { Name = "Studio-wide catalogue" });
        await Expect(list.GetByRole(AriaRole.Cell, new() { Name = Title, Exact = true })).ToBeVisibleAsync();
        // Had the title been written into the page as markup, its tags would have become a b
        // element. None may exist in the table.
        Assert.Equal(0, await list.Locator("b").CountAsync());

        // The preview plays the stored clip in the page.
        ILocator preview = list.GetByRole(AriaRole.Row).Filter(new() { HasText = "orbit_run.mp4" }).Locator("video");
        // The script answers with the width of the loaded video. If the metadata is already there
        // (readyState 1 or more), its event may have fired already and would not be heard, so the
        // width is returned at once. A clip that cannot be loaded gives -1, which fails the
        // comparison instead of waiting without end.
        double width = await preview.EvaluateAsync<double>("""
            v => new Promise(done => {
                if (v.readyState >= 1) { done(v.videoWidth); return; }
                v.addEventListener('loadedmetadata', () => done(v.videoWidth));
                v.addEventListener('error', () => done(-1));
                v.load();
            })
            """);
        Assert.Equal(320, width);

        await s.Page.GetByRole(AriaRole.Link, new() { Name = "What a device receives" }).ClickAsync();
        ILocator read = s.Page.GetByRole(AriaRole.Table, new() { Name = "Catalogue as the game reads it" });
        // The row is found by the clip's file name, so the title can be checked on its own
        // afterwards.
        ILocator row = read.GetByRole(AriaRole.Row).Filter(new() { HasText = "orbit_run.mp4" });
        await Expect(row).ToContainTextAsync("can show it");
        await Expect(row).ToContainTextAsync(Title);
        // Four is the three adverts the catalogue starts with plus the new one, and all four must
        // pass the game's checks.
        await Expect(s.Page.GetByRole(AriaRole.Region, new() { Name = "House-ad catalogue" }).GetByRole(AriaRole.Status))
            .ToContainTextAsync("The game reads a catalogue of 4 record(s); 4 of them pass");

        // The preview is the console's own account, so the game's addresses are asked too. The
        // list must name the clip, and the download must equal the uploaded file byte for byte,
        // which rules out any conversion on the way.
        string catalogue = await s.Service.Client.GetStringAsync(s.Service.BaseAddress + "ManageVideos/Services/ManageAds.php?appid=");
        Assert.Contains("\"videoname\":\"orbit_run.mp4\"", catalogue);
        byte[] served = await s.Service.Client.GetByteArrayAsync(s.Service.BaseAddress + "ManageVideos/AllIcons/orbit_run.mp4");
        Assert.Equal(await File.ReadAllBytesAsync(clip), served);
    }

    /// <summary>
    /// The work is done in one game's list while the studio-wide list holds adverts with the same
    /// titles. Counting the latter at the end shows that the two lists do not touch each other.
    /// </summary>
    [Fact]
    public async Task Advert_CanBeEditedMovedAndRemoved_InAGamesOwnList()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        await s.Page.GotoAsync("console/houseads");
        await s.Page.GetByRole(AriaRole.Navigation, new() { Name = "Catalogues" }).GetByRole(AriaRole.Link, new() { Name = SampleGame }).ClickAsync();

        ILocator add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add a house advert" });
        // Both adverts use videos that are already stored, so no upload is needed. They are added
        // in this order, which leaves Tile Tumble second.
        foreach ((string title, string package, string video) in new[] { ("Marble Drift", "io.sinkhole.marbledrift", "marble_drift.mp4"), ("Tile Tumble", "io.sinkhole.tiletumble", "tile_tumble.mp4") })
        {
            await add.GetByLabel("Title").FillAsync(title);
            await add.GetByLabel("Store package name").FillAsync(package);
            await add.GetByLabel("Video").SelectOptionAsync(video);
            await add.GetByRole(AriaRole.Button, new() { Name = "Add advert" }).ClickAsync();
            await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Added the advert.");
        }
        // Moving the second advert up turns Marble Drift, Tile Tumble into Tile Tumble, Marble
        // Drift.
        await s.Page.GetByRole(AriaRole.Button, new() { Name = "Move Tile Tumble up" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Moved the advert.");
        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Edit Marble Drift" }).ClickAsync();
        ILocator edit = s.Page.GetByRole(AriaRole.Form, new() { Name = "Edit house advert" });
        await edit.GetByLabel("Title").FillAsync("Marble Drift Deluxe");
        await edit.GetByRole(AriaRole.Button, new() { Name = "Save advert" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Saved the advert.");

        IReadOnlyList<HouseAd> own = await s.Store.Catalogue(CatalogueScope.Of(SampleGame));
        // The comparison covers order and content at once: the move held, the new title took the
        // place of the old one, and the list has nothing but the two adverts added here.
        Assert.Equal(["Tile Tumble", "Marble Drift Deluxe"], own.Select(a => a.Title));
        // The studio-wide catalogue still has its three adverts, so nothing was added to it by
        // mistake.
        Assert.Equal(3, (await s.Store.Catalogue(CatalogueScope.StudioWide)).Count);

        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Remove Tile Tumble" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Heading, new() { Name = "Remove the advert Tile Tumble?" })).ToBeVisibleAsync();
        await s.Page.GetByRole(AriaRole.Button, new() { Name = "Remove" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Removed the advert.");
        Assert.Equal(["Marble Drift Deluxe"], (await s.Store.Catalogue(CatalogueScope.Of(SampleGame))).Select(a => a.Title));
    }

    /// <summary>
    /// Takes adspriority from 2 to 7 and back. The undo is itself recorded as a change with its own
    /// number, so the history grows and the first change stays in it.
    /// </summary>
    [Fact]
    public async Task UndoInTheHistory_PutsTheOldValueBack_AsANewChange()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        await s.SignIn(Editor, EditorPassword);
        ILocator form = s.GameForm(SampleGame);
        await form.GetByLabel("adspriority", new() { Exact = true }).FillAsync("7");
        await form.GetByRole(AriaRole.Button, new() { Name = "Save" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Saved the priorities of io.sinkhole.game.");
        Assert.Equal((3, 7, 5), await s.EndpointPriorities(SampleGame));
        // The id is read before the undo, while this save is still the newest change. The button's
        // name and the messages below contain it.
        long changed = (await s.Store.History(1))[0].Id;

        await s.Page.GetByRole(AriaRole.Link, new() { Name = "History" }).ClickAsync();
        ILocator row = s.Page.GetByRole(AriaRole.Row).Filter(new() { HasText = "priorities of io.sinkhole.game" }).First;
        await Expect(row).ToContainTextAsync(Editor);
        await s.Page.GetByRole(AriaRole.Button, new() { Name = $"Undo change {changed}" }).ClickAsync();
        // The undone change's number is known, but the new one is not, so the pattern accepts any
        // digits for it.
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync(new Regex($"^Undid change #{changed} with change #\\d+\\.$"));
        Assert.Equal((3, 2, 5), await s.EndpointPriorities(SampleGame));
        // Row 0 holds the headings, so row 1 is the newest change, which must be the undo.
        await Expect(s.Page.GetByRole(AriaRole.Table, new() { Name = "Changes" }).GetByRole(AriaRole.Row).Nth(1)).ToContainTextAsync($"undo of #{changed}");
    }

    /// <summary>
    /// Two people are signed in at once: the admin in the session's page and olga in a context of
    /// her own. She signs in only once, so what her later reloads show comes from the admin's
    /// changes and not from a new sign-in.
    /// </summary>
    [Fact]
    public async Task AnOperatorAddedByAnAdmin_ChoosesTheirOwnPassword_AndFollowsRoleChangesAndRemovalAtOnce()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        // An editor changes values only: the accounts are an admin's.
        await s.SignIn(Editor, EditorPassword);
        await s.Page.GotoAsync("console/operators");
        // Counting does not wait for anything to appear, but the navigation above returns only
        // once the page has loaded, so zero is a real answer.
        Assert.Equal(0, await s.Page.GetByRole(AriaRole.Form, new() { Name = "Add an operator" }).CountAsync());
        await s.SignOut();

        await s.SignIn(Admin, AdminPassword);
        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Operators" }).ClickAsync();
        ILocator add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add an operator" });
        await add.GetByLabel("Name").FillAsync("olga");
        await add.GetByLabel("Role").SelectOptionAsync("viewer");
        // The first try fails on purpose: "short" has 5 characters and 12 are needed.
        await add.GetByLabel("Password").FillAsync("short");
        await add.GetByRole(AriaRole.Button, new() { Name = "Add operator" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Alert)).ToContainTextAsync("at least 12 characters");
        add = s.Page.GetByRole(AriaRole.Form, new() { Name = "Add an operator" });
        // Only the password is typed again. The name and role must have survived the refusal, or
        // the second try would not add olga as a viewer.
        await add.GetByLabel("Password").FillAsync("olga-long-password");
        await add.GetByRole(AriaRole.Button, new() { Name = "Add operator" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToContainTextAsync("Added the operator.");

        // The password an admin chose is replaced at its owner's first sign-in.
        await using IBrowserContext hers = await chromium.Browser.NewContextAsync(new() { BaseURL = s.Service.BaseAddress });
        IPage olga = await hers.NewPageAsync();
        await olga.GotoAsync("console/signin");
        await olga.GetByLabel("Name").FillAsync("olga");
        await olga.GetByLabel("Password").FillAsync("olga-long-password");
        await olga.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        await Expect(olga.GetByRole(AriaRole.Heading, new() { Name = "Choose your password" })).ToBeVisibleAsync();
        await olga.GetByLabel("Current password").FillAsync("olga-long-password");
        await olga.GetByLabel("New password", new() { Exact = true }).FillAsync("olga-own-password");
        await olga.GetByLabel("New password again").FillAsync("olga-own-password");
        await olga.GetByRole(AriaRole.Button, new() { Name = "Set password" }).ClickAsync();
        await olga.GotoAsync("console/games");
        Assert.EndsWith("/console/games", olga.Url);
        // A viewer may open the games page but gets no Save button on it; that button is how the
        // role change below is noticed.
        Assert.Equal(0, await olga.GetByRole(AriaRole.Button, new() { Name = "Save" }).CountAsync());

        // The admin's page is still the operators page from the add, so the form for olga is
        // already on it.
        ILocator change = s.Page.GetByRole(AriaRole.Form, new() { Name = "Change olga" });
        await change.GetByLabel("Role of olga").SelectOptionAsync("editor");
        await change.GetByRole(AriaRole.Button, new() { Name = "Set role" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToHaveTextAsync("Changed the role.");
        // A plain reload with the same cookie must show the editor's button, so the role is not
        // fixed at sign-in.
        await olga.ReloadAsync();
        await Expect(olga.GetByRole(AriaRole.Form, new() { Name = "Priorities of " + SampleGame }).GetByRole(AriaRole.Button, new() { Name = "Save" })).ToBeVisibleAsync();

        // Remove asks first, on a page of its own; Cancel leaves the account as it is.
        await s.Page.GotoAsync("console/operators");
        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Remove olga" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Heading, new() { Name = "Remove the operator olga?" })).ToBeVisibleAsync();
        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Cancel" }).ClickAsync();
        // The store is asked after Cancel, since a page that merely looks unchanged would not
        // prove that the account is still there.
        Assert.NotNull(await s.Store.FindOperator("olga"));
        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Remove olga" }).ClickAsync();
        await s.Page.GetByRole(AriaRole.Button, new() { Name = "Remove" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToContainTextAsync("Removed the operator");
        // The cookie is still in her browser, but the account behind it is gone, so the reload
        // ends at the sign-in page.
        await olga.ReloadAsync();
        Assert.Contains("/console/signin", olga.Url);
        Assert.Null(await s.Store.FindOperator("olga"));
    }

    /// <summary>
    /// Signs in with the password the service showed when it started, replaces it, then replaces it
    /// again while a second browser is signed in as the same operator.
    /// </summary>
    [Fact]
    public async Task FirstSignIn_WithTheOneTimePassword_AsksForANewOneFirst_AndANewPasswordEndsOtherSessions()
    {
        await using ConsoleSession s = await Start(chromium.Browser);
        // The service must have shown exactly one message. The password is the run of characters
        // without spaces after "one-time password"; if the wording changed, the match would give
        // an empty text and the sign-in would fail.
        string shown = Assert.Single(s.Service.Shown);
        string oneTime = Regex.Match(shown, "one-time password (\\S+)").Groups[1].Value;
        Assert.Contains(s.Service.BaseAddress + "console/", shown);

        await s.SignIn("admin", oneTime);
        await Expect(s.Page.GetByRole(AriaRole.Heading, new() { Name = "Choose your password" })).ToBeVisibleAsync();
        // Going straight to another page must not get round the new password: the request ends at
        // the password page.
        await s.Page.GotoAsync("console/games");
        Assert.EndsWith("/console/password", s.Page.Url);

        await s.Page.GetByLabel("Current password").FillAsync(oneTime);
        await s.Page.GetByLabel("New password", new() { Exact = true }).FillAsync("a-password-of-my-own");
        await s.Page.GetByLabel("New password again").FillAsync("a-password-of-my-own");
        await s.Page.GetByRole(AriaRole.Button, new() { Name = "Set password" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToContainTextAsync("Your new password is set.");
        await s.Page.GotoAsync("console/games");
        Assert.EndsWith("/console/games", s.Page.Url);

        // Another browser signed in as the same operator before the change is signed out by it.
        await s.Page.GetByRole(AriaRole.Link, new() { Name = "Password" }).ClickAsync();
        await using IBrowserContext elsewhere = await chromium.Browser.NewContextAsync(new() { BaseURL = s.Service.BaseAddress });
        IPage other = await elsewhere.NewPageAsync();
        await other.GotoAsync("console/signin");
        await other.GetByLabel("Name").FillAsync("admin");
        await other.GetByLabel("Password").FillAsync("a-password-of-my-own");
        await other.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // The second browser must be fully signed in before the password changes. Without this
        // wait, its landing on the sign-in page later could mean only that it had never got in.
        await other.WaitForURLAsync("**/console/games");
        await s.Page.GetByLabel("Current password").FillAsync("a-password-of-my-own");
        await s.Page.GetByLabel("New password", new() { Exact = true }).FillAsync("another-password-again");
        await s.Page.GetByLabel("New password again").FillAsync("another-password-again");
        await s.Page.GetByRole(AriaRole.Button, new() { Name = "Set password" }).ClickAsync();
        await Expect(s.Page.GetByRole(AriaRole.Status)).ToContainTextAsync("Your new password is set.");
        // The same address separates the two sessions: the other browser is sent to sign in, while
        // the one that made the change goes on working.
        await other.GotoAsync("console/games");
        Assert.Contains("/console/signin", other.Url);
        await s.Page.GotoAsync("console/games");
        Assert.EndsWith("/console/games", s.Page.Url);

        await s.SignOut();
        // The one-time password is refused with 401 and the latest one accepted with 302, so the
        // replacement holds for new sign-ins as well as for open sessions.
        Assert.Equal(401, await s.SignIn("admin", oneTime));
        Assert.Equal(302, await s.SignIn("admin", "another-password-again"));
        await Expect(s.Page.GetByRole(AriaRole.Heading, new() { Name = "Games", Exact = true })).ToBeVisibleAsync();
    }
}
